using System.Collections.Frozen;
using System.Numerics;
using System.Runtime.InteropServices;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Raylib_cs;
using EngineColor = Halvorin.Engine.Color;
using Material = Halvorin.Engine.Rendering.Material;
using RayColor = Raylib_cs.Color;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with OpenGL through rlgl: the frame's vertices (and the glyph quads of its text) go
/// up as one vertex buffer, and each run of the list is one draw of a slice of it. At the window's native size the
/// frame is drawn straight into the back buffer; otherwise into a render texture of the virtual resolution that is
/// blitted letterboxed. Sprite pixels are uploaded on first use and kept in <see cref="Sprite.RendererData"/>.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int FloatType = 0x1406, UnsignedByteType = 0x1401;

    private readonly FrameDrawing frameDrawing = new();
    private readonly List<Texture2D> uploaded = new();
    private readonly FontSet fonts;
    private readonly Shader plain;
    private readonly int plainViewSize;
    private readonly Shader glow;
    private readonly int glowViewSize, glowTimeLocation = -1;
    private readonly Dictionary<string, int> glowKinds = new();
    private GpuVertex[] gpu = new GpuVertex[8192];
    private readonly FramebufferBlit? blit;
    private RenderTexture2D target;
    private bool hasTarget;
    private uint vao, vbo;
    private int vboBytes;
    // Glyph quads of the frame's text, drawn from the buffer after the list's own vertices.
    private DrawVertex[] textVertices = new DrawVertex[4096];
    private int textCount;
    private (int Start, int Count, uint Texture)[] textRuns = new (int, int, uint)[64];
    private readonly List<(int Start, int Count, bool Blend)> spans = new();
    // What later opaque pictures hide, cut out of the pictures under them: per command its pieces' slice, if cut.
    private readonly OcclusionTrim occlusion = new();
    private readonly List<DrawVertex> cutVertices = new();
    private (int Start, int Count)[] cuts = new (int, int)[64];

    public RaylibRenderer(int virtualWidth, int virtualHeight, FontSet fonts)
    {
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        this.fonts = fonts;
        plain = Raylib.LoadShaderFromMemory(TriangleShader.Vertex, TriangleShader.PlainFragment);
        plainViewSize = Raylib.GetShaderLocation(plain, "viewSize");
        PrepareShader(plain);
        (glow, glowKinds) = LoadGlow(out glowViewSize, out glowTimeLocation);
        List.ShadedMaterials = glowKinds.Keys.ToFrozenSet();
        blit = FramebufferBlit.TryCreate();
        CreateBuffer(1 << 20);
    }

    public int VirtualWidth { get; }
    public int VirtualHeight { get; }
    public DrawList List { get; } = new();

    /// <summary>True when the last frame went straight into the back buffer.</summary>
    public bool DrewDirectly { get; private set; }

    /// <summary>Draw calls the last frame made (each a slice of its one vertex buffer).</summary>
    public int DrawCalls { get; private set; }

    public void Build(GameWorld world) => frameDrawing.Build(world, List);

    /// <summary>Text width in virtual pixels, as this renderer draws it.</summary>
    public float Measure(string text, float fontSize) => fonts.Measure(text, fontSize, Spacing(fontSize));

    private static float Spacing(float fontSize) => FontMetrics.Spacing(fontSize);

    /// <summary>
    /// Begins the window's frame and draws the draw list as built into it, fitted into <paramref name="box"/>. The
    /// caller may read the window's pixels, then ends the frame with EndDrawing.
    /// </summary>
    public void DrawFrame(Window.Letterbox box)
    {
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        DrewDirectly = windowWidth == VirtualWidth && windowHeight == VirtualHeight && box.Scale == 1 && box.OffsetX == 0 && box.OffsetY == 0;
        if (DrewDirectly)
        {
            Raylib.BeginDrawing();
            DrawList();
            return;
        }
        EnsureTarget();
        Raylib.BeginTextureMode(target);
        DrawList();
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RayColor.Black);
        int x0 = (int)MathF.Round(box.OffsetX), x1 = (int)MathF.Round(box.OffsetX + VirtualWidth * box.Scale);
        int yTop = (int)MathF.Round(box.OffsetY), yBottom = (int)MathF.Round(box.OffsetY + VirtualHeight * box.Scale);
        if (blit != null)
        {
            Rlgl.DrawRenderBatchActive();
            blit.ToWindow(target.Id, VirtualWidth, VirtualHeight, x0, windowHeight - yBottom, x1, windowHeight - yTop);
        }
        else
        {
            var source = new Rectangle(0, 0, VirtualWidth, -VirtualHeight);
            var dest = new Rectangle(box.OffsetX, box.OffsetY, VirtualWidth * box.Scale, VirtualHeight * box.Scale);
            Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0, RayColor.White);
        }
    }

    private void EnsureTarget()
    {
        if (hasTarget)
            return;
        target = Raylib.LoadRenderTexture(VirtualWidth, VirtualHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    private void DrawList()
    {
        var commands = List.Commands;
        var vertices = List.Vertices;
        DrawCalls = 0;
        BuildText(commands);
        CutHidden(commands, vertices);
        Upload(commands, vertices);

        if (!CoversView(commands, vertices))
            Raylib.ClearBackground(ToRay(List.Background));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Colours blend by source alpha as usual, but the target's own alpha only grows toward 1: with the plain
        // blend a translucent shape lowers it, and showing the virtual screen would then darken that shape.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006); // SRC_ALPHA, ONE_MINUS_SRC_ALPHA, ONE, ONE_MINUS_SRC_ALPHA, ADD, ADD
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        uint active = 0;
        if (glowTimeLocation >= 0)
        {
            Use(glow, glowViewSize, ref active);
            float time = Time.UnscaledTime;
            Rlgl.SetUniform(glowTimeLocation, &time, (int)ShaderUniformDataType.Float, 1);
        }
        uint whiteTexture = Rlgl.GetTextureIdDefault();
        bool blending = true;
        var run = default(Run);
        int listCount = vertices.Length;
        for (int index = 0; index < commands.Count; index++)
        {
            var cmd = commands[index];
            switch (cmd.Kind)
            {
                case DrawCommandKind.PushClip:
                case DrawCommandKind.PopClip when cmd.Count > 0:
                    {
                        Flush(ref run, ref active, ref blending);
                        var r = cmd.Clip;
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                        continue;
                    }
                case DrawCommandKind.PopClip:
                    Flush(ref run, ref active, ref blending);
                    Rlgl.DisableScissorTest();
                    continue;
                case DrawCommandKind.Text:
                    {
                        var text = textRuns[index];
                        if (text.Count > 0)
                            Append(ref run, new Run(false, text.Texture, true, listCount + text.Start, text.Count), ref active, ref blending);
                        continue;
                    }
                default:
                    if (cmd.Count == 0)
                        continue;
                    // Glows go through the joined program, and so does a weapon piece drawn between two of its glow's
                    // passes, so a weapon and its glow are one draw. Other plain triangles keep the plain program: on a
                    // software rasteriser every pixel of the joined one pays for all the glow code.
                    bool joined = IsGlow(cmd) || (cmd.Texture == null && cmd.Material == null
                        && index > 0 && IsGlow(commands[index - 1]) && index + 1 < commands.Count && IsGlow(commands[index + 1]));
                    uint texture = cmd.Texture != null ? TextureFor(cmd.Texture).Id : whiteTexture;
                    if (joined || cmd.Material != null || (cmd.Texture is { IsOpaque: false } && !cmd.Opaque))
                    {
                        var (start, count) = cuts[index].Count > 0 ? (listCount + textCount + cuts[index].Start, cuts[index].Count) : (cmd.Start, cmd.Count);
                        bool nearest = !joined && cmd.Material == null && cmd.Texture != null
                            && PixelGrid.Aligned(cuts[index].Count > 0 ? CollectionsMarshal.AsSpan(cutVertices).Slice(cuts[index].Start, count) : vertices.Slice(start, count),
                                cmd.Texture.Width, cmd.Texture.Height);
                        Append(ref run, new Run(joined, texture, true, start, count, nearest), ref active, ref blending);
                        continue;
                    }
                    bool cut = cuts[index].Count > 0;
                    var source = cut ? CollectionsMarshal.AsSpan(cutVertices) : vertices;
                    int from = cut ? cuts[index].Start : cmd.Start, to = cut ? listCount + textCount + from : from;
                    int length = cut ? cuts[index].Count : cmd.Count;
                    bool aligned = cmd.Texture != null && PixelGrid.Aligned(source.Slice(from, length), cmd.Texture.Width, cmd.Texture.Height);
                    OpaqueSpans.Split(source, from, length, spans);
                    foreach (var (start, count, blend) in spans)
                        Append(ref run, new Run(false, texture, blend, start - from + to, count, aligned), ref active, ref blending);
                    continue;
            }
        }
        Flush(ref run, ref active, ref blending);
        SetBlending(true, ref blending);
        Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Each texture's filter as last set: bilinear, as uploaded, until a pixel-for-pixel run asks for the nearest texel.</summary>
    private readonly Dictionary<uint, bool> nearestFilter = new();

    private void SetFilter(uint texture, bool nearest)
    {
        if (nearestFilter.GetValueOrDefault(texture) == nearest)
            return;
        int filter = nearest ? 0x2600 : 0x2601; // GL_NEAREST, GL_LINEAR
        Rlgl.TextureParameters(texture, 0x2800, filter); // GL_TEXTURE_MAG_FILTER
        Rlgl.TextureParameters(texture, 0x2801, filter); // GL_TEXTURE_MIN_FILTER
        nearestFilter[texture] = nearest;
    }

    /// <summary>Grows the open run by the next slice when they draw alike and touch, else draws it and starts anew.</summary>
    private void Append(ref Run run, Run next, ref uint active, ref bool blending)
    {
        if (run.Count > 0 && run.Joined == next.Joined && run.Texture == next.Texture && run.Blend == next.Blend
            && run.Nearest == next.Nearest && run.Start + run.Count == next.Start)
        {
            run.Count += next.Count;
            return;
        }
        Flush(ref run, ref active, ref blending);
        run = next;
    }

    private bool IsGlow(in DrawCommand cmd) =>
        cmd.Kind == DrawCommandKind.Triangles && cmd.Material != null && glowKinds.ContainsKey(cmd.Material.Shader);

    /// <summary>A slice of the frame's vertex buffer drawn with one program, texture and blend state.</summary>
    private record struct Run(bool Joined, uint Texture, bool Blend, int Start, int Count, bool Nearest = false);

    private void Flush(ref Run run, ref uint active, ref bool blending)
    {
        if (run.Count == 0)
            return;
        if (run.Joined)
            Use(glow, glowViewSize, ref active);
        else
            Use(plain, plainViewSize, ref active);
        SetBlending(run.Blend, ref blending);
        SetFilter(run.Texture, run.Nearest);
        Rlgl.EnableTexture(run.Texture);
        RlglNative.DrawVertexArray(run.Start, run.Count);
        DrawCalls++;
        run = default;
    }

    /// <summary>
    /// The program for glows: every material shader that compiles on its own; without any, the
    /// plain program (materials then draw plainly, as a missing shader always did).
    /// </summary>
    private (Shader, Dictionary<string, int>) LoadGlow(out int viewSize, out int time)
    {
        var kinds = new Dictionary<string, int>();
        var sources = new List<string>();
        using (var shaders = new MaterialShaders(new RaylibShaderCompiler()))
        {
            shaders.LoadAll();
            foreach (var (name, path) in MaterialShaders.Sources)
            {
                if (shaders.Find(name) != null && Resources.LoadText(path) is { } source)
                {
                    sources.Add(source);
                    kinds[name] = sources.Count;
                }
            }
        }
        var joined = Raylib.LoadShaderFromMemory(TriangleShader.Vertex, GlowShaderComposer.Compose(sources));
        if (!Raylib.IsShaderValid(joined))
        {
            Debug.Log("The joined triangle shader did not compile: weapon glows draw plainly");
            viewSize = plainViewSize;
            time = -1;
            kinds.Clear();
            return (plain, kinds);
        }
        PrepareShader(joined);
        viewSize = Raylib.GetShaderLocation(joined, "viewSize");
        time = Raylib.GetShaderLocation(joined, "time");
        return (joined, kinds);
    }

    private void Use(Shader shader, int viewSizeLocation, ref uint active)
    {
        if (active == shader.Id)
            return;
        Rlgl.EnableShader(shader.Id);
        var size = new Vector2(VirtualWidth, VirtualHeight);
        if (viewSizeLocation >= 0)
            Rlgl.SetUniform(viewSizeLocation, &size, (int)ShaderUniformDataType.Vec2, 1);
        active = shader.Id;
    }

    /// <summary>Shaders are drawn outside raylib's batch, so they get what its batch would have set.</summary>
    private static void PrepareShader(Shader shader)
    {
        int diffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
        if (diffuse >= 0)
            Raylib.SetShaderValue(shader, diffuse, Vector4.One, ShaderUniformDataType.Vec4);
        int sampler = Raylib.GetShaderLocation(shader, "texture0");
        if (sampler >= 0)
            Raylib.SetShaderValue(shader, sampler, 0, ShaderUniformDataType.Sampler2D);
    }

    private static void SetBlending(bool wanted, ref bool blending)
    {
        if (wanted == blending)
            return;
        if (wanted)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        blending = wanted;
    }

    /// <summary>
    /// The first thing drawn is opaque over the whole view (a sky picture, its two tiles side by side, or a flat
    /// backdrop): clearing under it is wasted fill.
    /// </summary>
    private bool CoversView(IReadOnlyList<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices)
    {
        if (commands.Count == 0 || commands[0].Kind != DrawCommandKind.Triangles || commands[0].Material != null
            || commands[0].Texture is { IsOpaque: false } || commands[0].Count < 6)
            return false;
        var first = vertices.Slice(commands[0].Start, commands[0].Count);
        if (QuadBox(first) is not { } a)
            return false;
        if (a.Min.X <= 0 && a.Min.Y <= 0 && a.Max.X >= VirtualWidth && a.Max.Y >= VirtualHeight)
            return true;
        if (first.Length < 12 || QuadBox(first[6..]) is not { } b)
            return false;
        if (b.Min.X < a.Min.X)
            (a, b) = (b, a);
        return a.Min.Y <= 0 && b.Min.Y <= 0 && a.Max.Y >= VirtualHeight && b.Max.Y >= VirtualHeight
            && a.Min.X <= 0 && a.Max.X >= b.Min.X && b.Max.X >= VirtualWidth;
    }

    /// <summary>The box of the quad the first six vertices make, when it is axis-aligned and fully opaque.</summary>
    private static (Vector2 Min, Vector2 Max)? QuadBox(ReadOnlySpan<DrawVertex> v)
    {
        // A quad as the list writes it: bottom-left, bottom-right, top-right, then bottom-left, top-right, top-left.
        if (v[0].Position != v[3].Position || v[2].Position != v[4].Position)
            return null;
        Vector2 p0 = v[0].Position, p1 = v[1].Position, p2 = v[2].Position, p3 = v[5].Position;
        if (p0.Y != p1.Y || p1.X != p2.X || p2.Y != p3.Y || p3.X != p0.X)
            return null;
        for (int i = 0; i < 6; i++)
        {
            if (!OpaqueSpans.FullAlpha(v[i].Color.A))
                return null;
        }
        return (Vector2.Min(p0, p2), Vector2.Max(p0, p2));
    }

    private void BuildText(IReadOnlyList<DrawCommand> commands)
    {
        textCount = 0;
        if (textRuns.Length < commands.Count)
            textRuns = new (int, int, uint)[Math.Max(commands.Count, textRuns.Length * 2)];
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind != DrawCommandKind.Text)
                continue;
            int start = textCount;
            var atlas = fonts.For(cmd.FontSize);
            AppendText(cmd, atlas);
            textRuns[i] = (start, textCount - start, atlas.Texture.Id);
        }
    }

    /// <summary>The glyph quads of one line, placed the way raylib's DrawTextPro places them.</summary>
    private void AppendText(in DrawCommand cmd, Font atlas)
    {
        var metrics = fonts.Metrics;
        string text = cmd.Text!;
        float size = cmd.FontSize;
        float advanceScale = size / metrics.BaseSize, glyphScale = size / atlas.BaseSize, spacing = Spacing(size);
        float angle = cmd.Rotation * MathF.PI / 180f, cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float invW = 1f / atlas.Texture.Width, invH = 1f / atlas.Texture.Height;
        int pad = atlas.GlyphPadding;
        var origin = cmd.TopLeft;
        var color = cmd.TextColor;
        // Local layout runs right and down from the top-left; the engine's y is up and turns counter-clockwise.
        Vector2 At(float x, float y) => origin + new Vector2(x * cos + y * sin, x * sin - y * cos);
        float penX = 0, penY = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            if (codepoint == '\n')
            {
                penY += size + 2;
                penX = 0;
                continue;
            }
            if (codepoint != ' ' && codepoint != '\t')
            {
                int g = fonts.GlyphIndex(codepoint);
                var rec = atlas.Recs[g];
                var info = atlas.Glyphs[g];
                float x0 = penX + (info.OffsetX - pad) * glyphScale, y0 = penY + (info.OffsetY - pad) * glyphScale;
                float x1 = x0 + (rec.Width + 2 * pad) * glyphScale, y1 = y0 + (rec.Height + 2 * pad) * glyphScale;
                float u0 = (rec.X - pad) * invW, v0 = (rec.Y - pad) * invH;
                float u1 = (rec.X + rec.Width + pad) * invW, v1 = (rec.Y + rec.Height + pad) * invH;
                if (textCount + 6 > textVertices.Length)
                    Array.Resize(ref textVertices, textVertices.Length * 2);
                var s = textVertices.AsSpan(textCount, 6);
                s[0] = new DrawVertex(At(x0, y1), new Vector2(u0, v1), color);
                s[1] = new DrawVertex(At(x1, y1), new Vector2(u1, v1), color);
                s[2] = new DrawVertex(At(x1, y0), new Vector2(u1, v0), color);
                s[3] = s[0];
                s[4] = s[2];
                s[5] = new DrawVertex(At(x0, y0), new Vector2(u0, v0), color);
                textCount += 6;
            }
            int m = fonts.GlyphIndex(codepoint);
            int advance = metrics.Glyphs[m].AdvanceX;
            penX += (advance == 0 ? metrics.Recs[m].Width : advance) * advanceScale + spacing;
        }
    }

    /// <summary>Cuts out of each picture what opaque pictures drawn after it cover; the pieces go after the text.</summary>
    private void CutHidden(IReadOnlyList<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices)
    {
        cutVertices.Clear();
        if (cuts.Length < commands.Count)
            cuts = new (int, int)[Math.Max(commands.Count, cuts.Length * 2)];
        Array.Clear(cuts, 0, commands.Count);
        occlusion.FindCovers(commands, vertices, VirtualWidth, VirtualHeight);
        for (int i = 0; i < commands.Count; i++)
        {
            int start = cutVertices.Count;
            if (occlusion.Cut(i, commands[i], vertices, cutVertices))
                cuts[i] = (start, cutVertices.Count - start);
        }
    }

    private void Upload(IReadOnlyList<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices)
    {
        int total = vertices.Length + textCount + cutVertices.Count;
        if (gpu.Length < total)
            Array.Resize(ref gpu, Math.Max(total, gpu.Length * 2));
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            if (cmd.Kind != DrawCommandKind.Triangles || cmd.Count == 0)
                continue;
            var (kind, pass, intensity, glowColor) = MaterialValues(cmd.Material);
            var material = new Vector2(kind * 4 + pass, intensity);
            uint glowPacked = Pack(glowColor);
            for (int i = cmd.Start; i < cmd.Start + cmd.Count; i++)
            {
                ref readonly var v = ref vertices[i];
                gpu[i] = new GpuVertex(v.Position, v.Uv, Pack(v.Color), glowPacked, material);
            }
        }
        for (int i = 0; i < textCount; i++)
        {
            ref readonly var v = ref textVertices[i];
            gpu[vertices.Length + i] = new GpuVertex(v.Position, v.Uv, Pack(v.Color), 0, default);
        }
        // Cut pieces: only plain pictures are cut, so they carry no material.
        for (int i = 0; i < cutVertices.Count; i++)
        {
            var v = cutVertices[i];
            gpu[vertices.Length + textCount + i] = new GpuVertex(v.Position, v.Uv, Pack(v.Color), Pack(EngineColor.White), new Vector2(0, 1));
        }
        int bytes = total * GpuVertex.Size;
        if (bytes > vboBytes)
        {
            RlglNative.UnloadVertexArray(vao);
            RlglNative.UnloadVertexBuffer(vbo);
            CreateBuffer(Math.Max(vboBytes * 2, bytes));
        }
        if (bytes > 0)
        {
            fixed (GpuVertex* data = gpu)
                Rlgl.UpdateVertexBuffer(vbo, data, bytes, 0);
        }
    }

    /// <summary>What the joined program needs of a material: its kind (0 plain), pass, intensity and glow colour.</summary>
    private (int Kind, float Pass, float Intensity, EngineColor Glow) MaterialValues(Material? material)
    {
        if (material == null || !glowKinds.TryGetValue(material.Shader, out int kind))
            return (0, 0, 1, EngineColor.White);
        return (kind, material.Floats.GetValueOrDefault("pass", 0f), material.Floats.GetValueOrDefault("intensity", 1f),
            material.Colors.GetValueOrDefault("glowColor", EngineColor.White));
    }

    private static uint Pack(EngineColor c)
    {
        static uint Byte(float v) => (uint)(Math.Clamp(v, 0, 1) * 255 + 0.5f);
        return Byte(c.R) | Byte(c.G) << 8 | Byte(c.B) << 16 | Byte(c.A) << 24;
    }

    private void CreateBuffer(int bytes)
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, bytes, true);
        int stride = GpuVertex.Size;
        Attribute(TriangleShader.PositionLocation, 2, FloatType, false, stride, 0);
        Attribute(TriangleShader.TexCoordLocation, 2, FloatType, false, stride, 8);
        Attribute(TriangleShader.ColorLocation, 4, UnsignedByteType, true, stride, 16);
        Attribute(TriangleShader.GlowLocation, 4, UnsignedByteType, true, stride, 20);
        Attribute(TriangleShader.MaterialLocation, 2, FloatType, false, stride, 24);
        Rlgl.DisableVertexArray();
        vboBytes = bytes;

        static void Attribute(uint location, int size, int type, bool normalized, int stride, int offset)
        {
            Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute(location);
        }
    }

    /// <summary>One vertex as the GPU reads it: colours as bytes, as raylib's own batch sends them.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private readonly record struct GpuVertex(Vector2 Position, Vector2 Uv, uint Color, uint Glow, Vector2 Material)
    {
        public const int Size = 32;
    }

    private Texture2D TextureFor(Sprite sprite)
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
        // The texture holds the pixels now; the sprite's copy would only take memory (megabytes for a background).
        sprite.ReleasePixels();
        return texture;
    }

    private static RayColor ToRay(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
            (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public void Dispose()
    {
        Raylib.UnloadShader(plain);
        if (glow.Id != plain.Id)
            Raylib.UnloadShader(glow);
        RlglNative.UnloadVertexArray(vao);
        RlglNative.UnloadVertexBuffer(vbo);
        foreach (var t in uploaded)
            Raylib.UnloadTexture(t);
        uploaded.Clear();
        if (hasTarget)
            Raylib.UnloadRenderTexture(target);
        fonts.Dispose();
    }

    private sealed record UploadedTexture(Texture2D Texture);
}
