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
}
