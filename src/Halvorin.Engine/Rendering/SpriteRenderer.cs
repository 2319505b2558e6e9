using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, around the sprite's pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Drawn size in local units; null uses the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    public Vector2 DrawSize => Size ?? (Sprite != null ? new Vector2(Sprite.Width, Sprite.Height) : Vector2.Zero);

    /// <summary>The sprite's rectangle in the object's own space.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = DrawSize;
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            if (FlipX)
                pivot.X = 1 - pivot.X;
            if (FlipY)
                pivot.Y = 1 - pivot.Y;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>World-space bounds of the drawn sprite (axis-aligned).</summary>
    public Rect Bounds => LocalRect.Transform(Transform.WorldMatrix);

    public override void Emit(DrawList list, in DrawContext context)
    {
        if (Sprite == null)
            return;
        var color = Color.WithAlpha(Color.A * context.Alpha);
        if (color.A <= 0)
            return;
        var rect = LocalRect;
        if (Sprite.ContentBlocks is { } blocks)
        {
            EmitBlocks(list, context.Matrix, rect, color, blocks);
            return;
        }
        var uv = new Rect(0, 0, 1, 1);
        // Wide layers are mostly empty sky above or below their shapes: leave out the clear rows, they only cost fill.
        var (top, bottom) = Sprite.ContentRows;
        int height = Sprite.Image.Height;
        if (bottom <= top)
            return;
        if (top > 0 || bottom < height)
        {
            float ft = (float)top / height, fb = (float)bottom / height;
            uv = new Rect(0, ft, 1, fb - ft);
            rect = FlipY
                ? new Rect(rect.X, rect.Y + ft * rect.Height, rect.Width, (fb - ft) * rect.Height)
                : new Rect(rect.X, rect.YMax - fb * rect.Height, rect.Width, (fb - ft) * rect.Height);
        }
        list.AddSprite(context.Matrix, Sprite, rect, color, uv, FlipX, FlipY);
    }

    /// <summary>
    /// Each block of the picture's content as its own quad, where it lies in the whole sprite's rectangle; the opaque
    /// ones first, marked so (the blocks never overlap, so their order shows nowhere).
    /// </summary>
    private void EmitBlocks(DrawList list, in Matrix3x2 m, Rect rect, Color color, IReadOnlyList<PixelRect> blocks)
    {
        float w = Sprite!.Image.Width, h = Sprite.Image.Height;
        int opaque = Sprite.OpaqueBlockCount;
        for (int i = 0; i < blocks.Count; i++)
        {
            list.Opaque = i < opaque;
            var b = blocks[i];
            float u0 = b.X0 / w, u1 = b.X1 / w, v0 = b.Y0 / h, v1 = b.Y1 / h;
            float x0 = FlipX ? 1 - u1 : u0, x1 = FlipX ? 1 - u0 : u1;
            // Image rows run down from the top; local y runs up (unless flipped).
            float y0 = FlipY ? v0 : 1 - v1, y1 = FlipY ? v1 : 1 - v0;
            var local = new Rect(rect.X + x0 * rect.Width, rect.Y + y0 * rect.Height, (x1 - x0) * rect.Width, (y1 - y0) * rect.Height);
            list.AddSprite(m, Sprite, local, color, new Rect(u0, v0, u1 - u0, v1 - v0), FlipX, FlipY);
        }
        list.Opaque = false;
    }
}
