/*
 * Rounds floats to four decimals, turns colours into hex strings and saves node trees as text.
 * Write hands the tree to the recursive Pretty, which breaks up only what is too long for one
 * line.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Halvorin.Authoring;

public static class Json
{
    /// <summary>Rounded for small, stable files.</summary>
    public static JsonNode R(float v) => JsonValue.Create(MathF.Round(v * 10000) / 10000)!;

    /// <summary>
    /// Keeps the numbers in one flat array in the order given; R turns 0.33333 into 0.3333.
    /// </summary>
    public static JsonArray Points(params float[] xy)
    {
        var a = new JsonArray();
        foreach (var v in xy)
            a.Add(R(v));
        return a;
    }

    public static void Write(string path, JsonNode node)
    {
        // WriteAllText does not create folders, so this comes first; path must contain a folder
        // part.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var sb = new StringBuilder();
        Pretty(node, sb, 0);
        File.WriteAllText(path, sb.Append('\n').ToString());
    }

    /// <summary>Indented, but anything that fits on a line stays on one line (keys read as rows).</summary>
    private static void Pretty(JsonNode? node, StringBuilder sb, int depth)
    {
        // The limit counts indentation but not the key before the value: at depth 2, up to 136
        // characters stay on one line. A plain value is never split.
        var compact = node?.ToJsonString() ?? "null";
        if (compact.Length + depth * 2 <= 140 || node is JsonValue || node == null)
        {
            sb.Append(compact);
            return;
        }
        string pad = new(' ', (depth + 1) * 2);
        if (node is JsonObject obj)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (var (key, value) in obj)
            {
                sb.Append(pad).Append(JsonSerializer.Serialize(key)).Append(": ");
                Pretty(value, sb, depth + 1);
                sb.Append(++i < obj.Count ? ",\n" : "\n");
            }
            sb.Append(' ', depth * 2).Append('}');
        }
        else if (node is JsonArray arr)
        {
            sb.Append("[\n");
            for (int i = 0; i < arr.Count; i++)
            {
                sb.Append(pad);
                Pretty(arr[i], sb, depth + 1);
                sb.Append(i + 1 < arr.Count ? ",\n" : "\n");
            }
            sb.Append(' ', depth * 2).Append(']');
        }
    }

    /// <summary>
    /// Channels are clamped to 0 to 1, then scaled to a byte: Hex(1, 0.5f, 0) gives #FF8000FF, as
    /// 127.5 rounds to the even 128.
    /// </summary>
    public static string Hex(float r, float g, float b, float a = 1) =>
        string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}");

    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
