using System.Text.Json.Nodes;

namespace Halvorin.Authoring;

/// <summary>Shape parts as they are written in the skeleton files.</summary>
public static class Shape
{
    public static JsonObject Poly(string color, params float[] xy) =>
        new() { ["type"] = "polygon", ["color"] = color, ["points"] = Json.Points(xy) };

    public static JsonObject Ellipse(string color, float x, float y, float rx, float ry, float rotation = 0)
    {
        var o = new JsonObject { ["type"] = "ellipse", ["color"] = color, ["x"] = Json.R(x), ["y"] = Json.R(y), ["rx"] = Json.R(rx), ["ry"] = Json.R(ry) };
        if (rotation != 0)
            o["rotation"] = Json.R(rotation);
        return o;
    }

    public static JsonObject Capsule(string color, float x1, float y1, float x2, float y2, float r1, float r2) =>
        new()
        {
            ["type"] = "capsule",
            ["color"] = color,
            ["x1"] = Json.R(x1),
            ["y1"] = Json.R(y1),
            ["x2"] = Json.R(x2),
            ["y2"] = Json.R(y2),
            ["r1"] = Json.R(r1),
            ["r2"] = Json.R(r2),
        };

    /// <summary>Several parts in one attachment, drawn in order.</summary>
    public static JsonObject Group(params JsonObject?[] parts)
    {
        var arr = new JsonArray();
        foreach (var p in parts)
        {
            if (p != null)
                arr.Add(p);
        }
        return new JsonObject { ["type"] = "shape", ["parts"] = arr };
    }

    /// <summary>A blade or bar of <paramref name="width"/> along x from <paramref name="from"/> to a point at <paramref name="to"/>.</summary>
    public static JsonObject Blade(string color, float from, float to, float width, float tipLength, float curve = 0)
    {
        float h = width / 2, body = to - tipLength;
        return Poly(color,
            from, -h,
            (from + body) / 2, -h + curve * 0.5f,
            body, -h + curve,
            to, curve * 0.6f,
            body, h + curve,
            (from + body) / 2, h + curve * 0.5f,
            from, h);
    }

    /// <summary>A straight band across a limb at <paramref name="x"/> (bracelets, wraps, rings).</summary>
    public static JsonObject Band(string color, float x, float width, float halfHeight, float slant = 0) =>
        Poly(color, x - width / 2 - slant, -halfHeight, x + width / 2 - slant, -halfHeight, x + width / 2 + slant, halfHeight, x - width / 2 + slant, halfHeight);
}
