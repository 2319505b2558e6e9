using System.Numerics;
using Halvorin.Engine.Rendering;

namespace Halvorin.Engine.UI;

/// <summary>
/// A sprite or a plain (optionally rounded, graded, outlined) panel filling its rectangle, with a fill amount for
/// gauges. Without a sprite it draws a flat shape in <see cref="Graphic.Color"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>Horizontal: fills from the right. Vertical: from the top.</summary>
    public bool FillFromEnd { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounded corners of a sprite-less panel; half the smaller side makes a circle or a pill.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Colour at the top edge of a sprite-less panel (a vertical gradient); null keeps it flat.</summary>
    public Color? TopColor { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>A darker base under the panel that makes it look raised; a held button sinks into it.</summary>
    public float ShadowDepth { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.45f);

    /// <summary>Sizes the element to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
            return;
        var rt = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.SetSize(new Vector2(Sprite.Width, Sprite.Height));
    }

    public override void Emit(DrawList list, in DrawContext context)
    {
        var r = context.LocalRect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        var color = Final(context, Color);
        if (color.A <= 0.002f)
            return;
        var m = context.Matrix;
        if (ShadowDepth > 0)
        {
            // The base stays put while a held button's face sinks towards it.
            float sink = Math.Min(context.PressDepth, ShadowDepth);
            var shadow = ShadowColor.WithAlpha(ShadowColor.A * color.A);
            var sr = new Rect(r.X, r.Y - ShadowDepth + sink, r.Width, r.Height);
            if (CornerRadius > 0)
                list.AddRoundedRect(m, sr, CornerRadius, shadow, shadow);
            else
                list.AddRect(m, sr, shadow);
        }
        if (Sprite != null && PreserveAspect)
            r = Fit(r, Sprite.Width / Math.Max(1, Sprite.Height));

        if (FillMethod == FillMethod.Radial360)
        {
            EmitRadial(list, m, r, color);
            return;
        }
        var uv = new Rect(0, 0, 1, 1);
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * fillAmount;
            if (w <= 0)
                return;
            r = FillFromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : r with { Width = w };
            uv = FillFromEnd ? new Rect(1 - fillAmount, 0, fillAmount, 1) : new Rect(0, 0, fillAmount, 1);
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * fillAmount;
            if (h <= 0)
                return;
            r = FillFromEnd ? new Rect(r.X, r.YMax - h, r.Width, h) : r with { Height = h };
            uv = FillFromEnd ? new Rect(0, 0, 1, fillAmount) : new Rect(0, 1 - fillAmount, 1, fillAmount);
        }

        if (Sprite != null)
        {
            list.AddSprite(m, Sprite, r, color, uv);
            return;
        }
        var top = TopColor is { } t ? Final(context, t) : color;
        if (CornerRadius > 0)
            list.AddRoundedRect(m, r, CornerRadius, color, top);
        else
            list.AddRect(m, r, color, top);
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            Span<Vector2> pts = stackalloc Vector2[DrawList.MaxRoundedRectPoints];
            list.AddOutline(m, pts[..DrawList.RoundedRectPoints(r, CornerRadius, pts)], OutlineWidth, Final(context, OutlineColor));
        }
    }

    private void EmitRadial(DrawList list, in Matrix3x2 m, Rect r, Color color)
    {
        if (fillAmount <= 0)
            return;
        var c = r.Center;
        var half = r.Size * 0.5f;
        bool round = Sprite == null && CornerRadius >= Math.Min(r.Width, r.Height) * 0.5f - 0.5f;
        int steps = Math.Max(3, (int)(64 * fillAmount));
        Span<Vector2> pts = stackalloc Vector2[steps + 2];
        pts[0] = c;
        float sweep = fillAmount * MathF.Tau * (FillClockwise ? -1 : 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2 + sweep * i / steps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A round gauge follows the ellipse; a square one follows the rectangle's edge.
            float k = round ? 1 : 1 / Math.Max(Math.Abs(d.X), Math.Abs(d.Y));
            pts[i + 1] = c + d * half * k;
        }
        var sprite = Sprite;
        // The fan around the centre is convex only piecewise: emit it as triangles from the centre.
        for (int i = 1; i < pts.Length - 1; i++)
        {
            if (sprite == null)
            {
                list.AddTriangle(Vector2.Transform(pts[0], m), Vector2.Transform(pts[i], m), Vector2.Transform(pts[i + 1], m), color);
                continue;
            }
            ReadOnlySpan<Vector2> tri = [pts[0], pts[i], pts[i + 1]];
            list.AddConvex(m, tri, color, sprite, r);
        }
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
