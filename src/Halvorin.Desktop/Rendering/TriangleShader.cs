namespace Halvorin.Desktop.Rendering;

/// <summary>
/// The vertex stage every triangle is drawn with (the engine's vertices as they are, virtual pixels with y up), and
/// the plain fragment stage: texture times vertex colour, as raylib's default shader does. Attribute names are raylib's,
/// which binds them to fixed locations; the tangent and second texture coordinate carry a material's glow colour and
/// its kind, pass and intensity.
/// </summary>
public static class TriangleShader
{
    // raylib binds these attribute names to these locations when it links a program.
    public const uint PositionLocation = 0, TexCoordLocation = 1, ColorLocation = 3, GlowLocation = 4, MaterialLocation = 5;

    public const string Vertex =
        """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform vec2 viewSize;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        // A material's values: kind * 4 + pass, intensity; and its glow colour.
        flat out vec2 fragMaterial;
        flat out vec4 fragGlow;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragMaterial = vertexTexCoord2;
            fragGlow = vertexTangent;
            gl_Position = vec4(vertexPosition / viewSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    public const string PlainFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;
}
