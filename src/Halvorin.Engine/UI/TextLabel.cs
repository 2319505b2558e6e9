using System.Numerics;
using Halvorin.Engine.Rendering;

namespace Halvorin.Engine.UI;

/// <summary>
/// Text in its rectangle: font size, colour, alignment, wrapping at the rectangle's width, line breaks, and the
/// game's rich colour tags (&lt;COLOR=#B84E00FF&gt;…&lt;/COLOR&gt;). Text that does not fit overflows; it is not cut.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string text = "";
    private string? laidText;
    private float laidSize;
    private float laidWidth;
    private bool laidWrap;
    private bool laidRich;
    private Func<string, float, float>? laidMeasurer;
    private List<TextLine> lines = new();

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;

    /// <summary>Distance between baselines as a factor of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>A soft dark copy under the text, for legibility over busy backgrounds.</summary>
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.55f);
    public Vector2 ShadowOffset { get; set; } = new(0, -2);

    /// <summary>The lines as laid out for the label's current rectangle.</summary>
    public IReadOnlyList<TextLine> Lines => LayoutFor(RectTransform?.LocalRect.Width ?? 0);

    public float PreferredWidth
    {
        get
        {
            float w = 0;
            foreach (var line in LayoutFor(0))
                w = Math.Max(w, line.Width);
            return w;
        }
    }

    public float PreferredHeight => Lines.Count * FontSize * LineSpacing;

    /// <summary>
    /// Keeps the text on one line and shrinks the font, down to <paramref name="minScale"/> of its size, until it fits
    /// the label's width: captions whose translation runs longer than the English one.
    /// </summary>
    public void ShrinkToFit(float minScale = 0.6f)
    {
        Wrap = false;
        float width = RectTransform?.LocalRect.Width ?? 0;
        float preferred = PreferredWidth;
        if (width <= 0 || preferred <= width)
            return;
        FontSize = MathF.Max(FontSize * minScale, FontSize * width / preferred);
    }

    private IReadOnlyList<TextLine> LayoutFor(float width)
    {
        bool wrap = Wrap && width > 0;
        if (laidText == text && laidSize == FontSize && laidWrap == wrap && laidRich == RichText &&
            (!wrap || laidWidth == width) && laidMeasurer == TextMetrics.Measurer)
            return lines;
        var spans = RichText ? UI.RichText.Parse(text) : [new TextSpan(text, null)];
        lines = TextLayout.Layout(spans, FontSize, width, wrap);
        laidText = text;
        laidSize = FontSize;
        laidWidth = width;
        laidWrap = wrap;
        laidRich = RichText;
        laidMeasurer = TextMetrics.Measurer;
        return lines;
    }

    public override void Emit(DrawList list, in DrawContext context)
    {
        if (text.Length == 0)
            return;
        var r = context.LocalRect;
        var laid = LayoutFor(r.Width);
        float lineHeight = FontSize * LineSpacing;
        float blockHeight = (laid.Count - 1) * lineHeight + FontSize;
        int col = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Center.Y + blockHeight * 0.5f,
            _ => r.Y + blockHeight,
        };
        var m = context.Matrix;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        float rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var baseColor = Final(context, Color);
        for (int li = 0; li < laid.Count; li++)
        {
            var line = laid[li];
            float x = col switch
            {
                0 => r.X,
                1 => r.Center.X - line.Width * 0.5f,
                _ => r.XMax - line.Width,
            };
            float y = top - li * lineHeight;
            foreach (var run in line.Runs)
            {
                var c = run.Color is { } rc ? Final(context, rc) : baseColor;
                var pos = Vector2.Transform(new Vector2(x, y), m);
                var shadow = ShadowColor.WithAlpha(ShadowColor.A * c.A);
                if (shadow.A > 0.01f)
                    list.AddText(run.Text, pos + Vector2.TransformNormal(ShadowOffset, m), FontSize * scale, shadow, rotation);
                list.AddText(run.Text, pos, FontSize * scale, c, rotation);
                x += TextMetrics.Measure(run.Text, FontSize);
            }
        }
    }
}
