using System.Text.Json;

namespace Halvorin.Engine.Animation;

/// <summary>
/// The body's mask ("_MaskTex"): a colour for body slots and markings drawn over them (stripes, paint, veins).
/// Shipped as "Textures/" + id, a small JSON document, so it needs no image files.
/// </summary>
public sealed class SkinMask
{
    public SkinMask(string name, IReadOnlyDictionary<string, Color> colors, IReadOnlyDictionary<string, ShapeAttachment> marks)
    {
        Name = name;
        Colors = colors;
        Marks = marks;
    }

    public string Name { get; }

    /// <summary>Colour that replaces the body colour of a slot, by slot name.</summary>
    public IReadOnlyDictionary<string, Color> Colors { get; }

    /// <summary>Shapes drawn over a slot's attachment, in that slot's bone space, by slot name.</summary>
    public IReadOnlyDictionary<string, ShapeAttachment> Marks { get; }

    public static SkinMask Load(string text, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{name}: {ex.Message}", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{name}: the document is not an object");
            var colors = new Dictionary<string, Color>();
            var marks = new Dictionary<string, ShapeAttachment>();
            var root = doc.RootElement;
            if (root.TryGetProperty("colors", out var c) && c.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in c.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(p.Value.GetString(), out var color))
                        colors[p.Name] = color;
                }
            }
            if (root.TryGetProperty("marks", out var m) && m.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in m.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        continue;
                    var parts = p.Value.EnumerateArray().Select(SkeletonJson.ReadPart).OfType<ShapePart>().ToList();
                    if (parts.Count > 0)
                        marks[p.Name] = new ShapeAttachment(name + "/" + p.Name, parts);
                }
            }
            return new SkinMask(name, colors, marks);
        }
    }

    /// <summary>The mask at a resource path, cached; null when missing or unreadable (logged once).</summary>
    public static SkinMask? FromResource(string path) => ContentCache<SkinMask>.Current.GetOrLoad(path, Read);

    private static SkinMask? Read(string path)
    {
        var text = Resources.LoadText(path);
        if (text == null)
            return null;
        try
        {
            return Load(text, path);
        }
        catch (FormatException ex)
        {
            Debug.Log("Skin mask unreadable: " + ex.Message);
            return null;
        }
    }
}
