using System.Text;
using System.Text.RegularExpressions;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// Joins the material fragment shaders into one program that also draws plain triangles, so a weapon and the passes
/// of its glow, of whatever kind, go out as one run instead of one draw per material. Each source keeps
/// its own code: its functions get a prefix, and the uniforms a material set (intensity, glowColor, pass) become
/// values the vertex carries. A vertex's kind picks the code: 0 plain, n the n-th source.
/// </summary>
public static partial class GlowShaderComposer
{
    /// <summary>The uniforms every source may declare that stay uniforms in the joined program.</summary>
    private static readonly string[] Shared = ["in vec2 fragTexCoord;", "in vec4 fragColor;", "uniform sampler2D texture0;",
        "uniform vec4 colDiffuse;", "uniform float time;", "uniform float intensity;", "uniform vec4 glowColor;",
        "uniform float pass;", "out vec4 finalColor;", "#version 330"];

    public static string Compose(IReadOnlyList<string> sources)
    {
        var text = new StringBuilder();
        text.AppendLine("#version 330");
        text.AppendLine("in vec2 fragTexCoord;");
        text.AppendLine("in vec4 fragColor;");
        text.AppendLine("flat in vec2 fragMaterial;");
        text.AppendLine("flat in vec4 fragGlow;");
        text.AppendLine("uniform sampler2D texture0;");
        text.AppendLine("uniform vec4 colDiffuse;");
        text.AppendLine("uniform float time;");
        text.AppendLine("out vec4 finalColor;");
        text.AppendLine("float intensity;");
        text.AppendLine("vec4 glowColor;");
        text.AppendLine("float pass;");
        for (int i = 0; i < sources.Count; i++)
            text.AppendLine(Body(sources[i], Prefix(i)));
        text.AppendLine("void main()");
        text.AppendLine("{");
        text.AppendLine("    int kind = int(fragMaterial.x / 4.0 + 0.01);");
        text.AppendLine("    if (kind == 0)");
        text.AppendLine("    {");
        text.AppendLine("        finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;");
        text.AppendLine("        return;");
        text.AppendLine("    }");
        text.AppendLine("    pass = fragMaterial.x - float(kind) * 4.0;");
        text.AppendLine("    intensity = fragMaterial.y;");
        text.AppendLine("    glowColor = fragGlow;");
        for (int i = 0; i < sources.Count; i++)
            text.AppendLine($"    {(i == 0 ? "" : "else ")}if (kind == {i + 1}) {Prefix(i)}main();");
        text.AppendLine("}");
        return text.ToString();
    }

    private static string Prefix(int index) => "m" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_";

    /// <summary>A source without its declarations, every function of its own renamed with the prefix.</summary>
    private static string Body(string source, string prefix)
    {
        var lines = source.Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => !Shared.Contains(l.Trim()));
        string body = string.Join('\n', lines);
        foreach (Match m in FunctionDefinition().Matches(body).Cast<Match>().ToList())
            body = Regex.Replace(body, $@"\b{m.Groups[1].Value}\b(?=\s*\()", prefix + m.Groups[1].Value);
        return body;
    }

    [GeneratedRegex(@"^\s*(?:float|int|bool|void|vec[234])\s+(\w+)\s*\(", RegexOptions.Multiline)]
    private static partial Regex FunctionDefinition();
}
