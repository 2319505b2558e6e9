using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Raylib_cs;
using EngineColor = Halvorin.Engine.Color;
using Material = Halvorin.Engine.Rendering.Material;
using RayColor = Raylib_cs.Color;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with raylib into a render texture of the virtual resolution, and shows that
/// letterboxed in the window. Sprite pixels are uploaded on first use and kept in <see cref="Sprite.RendererData"/>.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private const int VerticesPerChunk = 3 * 900;

    private readonly FrameDrawing frameDrawing = new();
    private readonly List<Texture2D> uploaded = new();
    private readonly Font font;
    private readonly bool ownsFont;
    private RenderTexture2D target;
    private readonly MaterialShaders shaders;

    public RaylibRenderer(int virtualWidth, int virtualHeight, Font font, bool ownsFont)
    {
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        this.font = font;
        this.ownsFont = ownsFont;
        target = Raylib.LoadRenderTexture(virtualWidth, virtualHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        shaders = new MaterialShaders(new RaylibShaderCompiler());
        shaders.LoadAll();
    }

    public int VirtualWidth { get; }
    public int VirtualHeight { get; }
    public DrawList List { get; } = new();

    public void Build(GameWorld world) => frameDrawing.Build(world, List);

    /// <summary>Text width in virtual pixels, as this renderer draws it.</summary>
    public float Measure(string text, float fontSize) => Raylib.MeasureTextEx(font, text, fontSize, Spacing(fontSize)).X;

    private static float Spacing(float fontSize) => FontMetrics.Spacing(fontSize);

    /// <summary>Builds the frame's draw list and draws it into the virtual screen.</summary>
    public void Render(GameWorld world)
    {
        frameDrawing.Build(world, List);
        Draw();
    }

    /// <summary>Draws the draw list as built into the virtual screen.</summary>
    public void Draw()
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRay(List.Background));
        Rlgl.DisableBackfaceCulling();
        // Colours blend by source alpha as usual, but the target's own alpha only grows toward 1: with the plain
        // blend a translucent shape lowers it, and showing the virtual screen would then darken that shape.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006); // SRC_ALPHA, ONE_MINUS_SRC_ALPHA, ONE, ONE_MINUS_SRC_ALPHA, ADD, ADD
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var vertices = List.Vertices;
        MaterialShader? active = null;
        Material? applied = null;
        foreach (var cmd in List.Commands)
        {
            var wanted = cmd.Kind == DrawCommandKind.Triangles && cmd.Material != null ? shaders.Find(cmd.Material.Shader) : null;
            if (!ReferenceEquals(wanted, active) || (wanted != null && cmd.Material != applied))
            {
                // What is batched so far was meant for the previous shader and uniforms.
                Rlgl.DrawRenderBatchActive();
                if (!ReferenceEquals(wanted, active))
                {
                    if (active != null)
                        Raylib.EndShaderMode();
                    if (wanted != null)
                        Raylib.BeginShaderMode(wanted.Shader);
                    active = wanted;
                }
                if (wanted != null)
                    SetUniforms(wanted, cmd.Material!);
                applied = cmd.Material;
            }
            if (cmd.Kind == DrawCommandKind.Text)
            {
                DrawText(cmd);
                continue;
            }
            if (cmd.Kind is DrawCommandKind.PushClip || cmd.Kind is DrawCommandKind.PopClip && cmd.Count > 0)
            {
                var r = cmd.Clip;
                Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(VirtualHeight - r.YMax),
                    (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                continue;
            }
            if (cmd.Kind is DrawCommandKind.PopClip)
            {
                Raylib.EndScissorMode();
                continue;
            }
            uint texture = cmd.Texture != null ? TextureFor(cmd.Texture).Id : Rlgl.GetTextureIdDefault();
            for (int start = cmd.Start; start < cmd.Start + cmd.Count; start += VerticesPerChunk)
            {
                int count = Math.Min(VerticesPerChunk, cmd.Start + cmd.Count - start);
                Rlgl.CheckRenderBatchLimit(count);
                // rlBegin resets the draw's texture when the mode changes, so bind it on both sides.
                Rlgl.SetTexture(texture);
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.SetTexture(texture);
                for (int i = start; i < start + count; i++)
                {
                    ref readonly var v = ref vertices[i];
                    var c = ToRay(v.Color);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, VirtualHeight - v.Position.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        if (active != null)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private static void SetUniforms(MaterialShader shader, Material material)
    {
        var s = shader.Shader;
        if (shader.TimeLocation >= 0)
            Raylib.SetShaderValue(s, shader.TimeLocation, material.Floats.GetValueOrDefault("time", Time.UnscaledTime), ShaderUniformDataType.Float);
        if (shader.IntensityLocation >= 0)
            Raylib.SetShaderValue(s, shader.IntensityLocation, material.Floats.GetValueOrDefault("intensity", 1f), ShaderUniformDataType.Float);
        if (shader.PassLocation >= 0)
            Raylib.SetShaderValue(s, shader.PassLocation, material.Floats.GetValueOrDefault("pass", 0f), ShaderUniformDataType.Float);
        if (shader.GlowColorLocation >= 0)
        {
            var c = material.Colors.GetValueOrDefault("glowColor", EngineColor.White);
            Raylib.SetShaderValue(s, shader.GlowColorLocation, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        }
    }

    private void DrawText(in DrawCommand cmd)
    {
        var position = new Vector2(cmd.TopLeft.X, VirtualHeight - cmd.TopLeft.Y);
        // The engine turns counter-clockwise with y up; raylib turns clockwise with y down.
        Raylib.DrawTextPro(font, cmd.Text!, position, Vector2.Zero, -cmd.Rotation, cmd.FontSize, Spacing(cmd.FontSize), ToRay(cmd.TextColor));
    }

    /// <summary>Shows the virtual screen in the window, scaled to fit. Call between BeginDrawing and EndDrawing.</summary>
    public void Present(Window.Letterbox box)
    {
        Raylib.ClearBackground(RayColor.Black);
        var source = new Rectangle(0, 0, VirtualWidth, -VirtualHeight);
        var dest = new Rectangle(box.OffsetX, box.OffsetY, VirtualWidth * box.Scale, VirtualHeight * box.Scale);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0, RayColor.White);
    }

    private unsafe Texture2D TextureFor(Sprite sprite)
    {
        if (sprite.RendererData is UploadedTexture t)
            return t.Texture;
        var pixels = sprite.Image.Pixels;
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = sprite.Image.Width,
                Height = sprite.Image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        uploaded.Add(texture);
        sprite.RendererData = new UploadedTexture(texture);
        return texture;
    }

    private static RayColor ToRay(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
            (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public void Dispose()
    {
        shaders.Dispose();
        foreach (var t in uploaded)
            Raylib.UnloadTexture(t);
        uploaded.Clear();
        Raylib.UnloadRenderTexture(target);
        if (ownsFont)
            Raylib.UnloadFont(font);
    }

    private sealed record UploadedTexture(Texture2D Texture);
}
