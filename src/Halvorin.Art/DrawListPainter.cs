using System.Numerics;
using System.Runtime.InteropServices;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using SkiaSharp;

namespace Halvorin.Art;

/// <summary>
/// Paints a frame's draw list into an image on the CPU with Skia, the way the desktop renderer draws it on the GPU:
/// triangles with their corner colours, textured ones tinted by them, straight alpha blending, clips. Materials are
/// drawn plainly (as a renderer without their shader does) and text lines are left out. The list is drawn larger
/// and reduced, which smooths the edges without seams between neighbouring triangles.
/// </summary>
public static class DrawListPainter
{
    /// <summary>Draws the part <paramref name="view"/> (virtual pixels, y up) of the list into a new image.</summary>
    /// <param name="under">
    /// A picture of the final size the list is drawn over (its background colour then ignored): a large smooth
    /// backdrop painted once at the final size costs far less than drawn enlarged with the rest.
    /// </param>
    public static RgbaImage Paint(DrawList list, Rect view, int width, int height, int supersample = 3, RgbaImage? under = null)
    {
        supersample = Math.Clamp(supersample, 1, 4);
        int bigWidth = width * supersample, bigHeight = height * supersample;
        var bigInfo = new SKImageInfo(bigWidth, bigHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var big = SKSurface.Create(bigInfo) ?? throw new InvalidOperationException("Skia could not make a surface.");
        var canvas = big.Canvas;
        canvas.Clear(under == null ? ToSk(list.Background) : SKColors.Transparent);
        float sx = bigWidth / view.Width, sy = bigHeight / view.Height;
        SKPoint Map(Vector2 p) => new((p.X - view.X) * sx, (view.YMax - p.Y) * sy);

        var textures = new Dictionary<Sprite, (SKImage Image, SKShader Shader)>();
        using var paint = new SKPaint { IsAntialias = false, Color = SKColors.White, BlendMode = SKBlendMode.SrcOver };
        var vertices = list.Vertices;
        try
        {
            foreach (var command in list.Commands)
            {
                switch (command.Kind)
                {
                    case DrawCommandKind.PushClip:
                        canvas.Save();
                        var min = Map(new Vector2(command.Clip.X, command.Clip.YMax));
                        var max = Map(new Vector2(command.Clip.XMax, command.Clip.Y));
                        canvas.ClipRect(new SKRect(min.X, min.Y, max.X, max.Y));
                        break;
                    case DrawCommandKind.PopClip:
                        canvas.Restore();
                        break;
                    case DrawCommandKind.Triangles when command.Count >= 3:
                        var run = vertices.Slice(command.Start, command.Count - command.Count % 3);
                        var positions = new SKPoint[run.Length];
                        var colors = new SKColor[run.Length];
                        SKPoint[]? texs = null;
                        (SKImage Image, SKShader Shader) texture = default;
                        if (command.Texture is { } sprite)
                        {
                            if (!textures.TryGetValue(sprite, out texture))
                                textures[sprite] = texture = Upload(sprite.Image);
                            texs = new SKPoint[run.Length];
                        }
                        for (int i = 0; i < run.Length; i++)
                        {
                            positions[i] = Map(run[i].Position);
                            colors[i] = ToSk(run[i].Color);
                            if (texs != null)
                                texs[i] = new SKPoint(run[i].Uv.X * texture.Image!.Width, run[i].Uv.Y * texture.Image.Height);
                        }
                        using (var mesh = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, texs, colors))
                        {
                            paint.Shader = texs != null ? texture.Shader : null;
                            // A texture is tinted by the corner colours; a flat run takes them as they are.
                            canvas.DrawVertices(mesh, texs != null ? SKBlendMode.Modulate : SKBlendMode.Dst, paint);
                        }
                        break;
                }
            }
        }
        finally
        {
            paint.Shader = null;
            foreach (var (image, shader) in textures.Values)
            {
                shader.Dispose();
                image.Dispose();
            }
        }

        using var snapshot = big.Snapshot();
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = new RgbaImage(width, height);
        var handle = GCHandle.Alloc(result.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            if (under == null)
            {
                if (!snapshot.ScalePixels(pixmap, new SKSamplingOptions(SKCubicResampler.Mitchell)))
                    throw new InvalidOperationException("Skia could not reduce the picture.");
                return result;
            }
            using var small = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException("Skia could not make a surface.");
            using (var backdrop = SKImage.FromPixelCopy(info, under.Pixels))
                small.Canvas.DrawImage(backdrop, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear));
            using (var reduced = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul)))
            {
                if (!snapshot.ScalePixels(reduced.PeekPixels(), new SKSamplingOptions(SKCubicResampler.Mitchell)))
                    throw new InvalidOperationException("Skia could not reduce the picture.");
                using var image = SKImage.FromBitmap(reduced);
                small.Canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest));
            }
            if (!small.ReadPixels(info, pixmap.GetPixels(), width * 4, 0, 0))
                throw new InvalidOperationException("Skia could not read the picture back.");
        }
        finally
        {
            handle.Free();
        }
        return result;
    }

    private static (SKImage, SKShader) Upload(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var sk = SKImage.FromPixelCopy(info, image.Pixels) ?? throw new InvalidOperationException("Skia could not take a texture.");
        return (sk, sk.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear)));
    }

    private static SKColor ToSk(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
