using System.Numerics;
using Halvorin.Engine.Rendering;

namespace Halvorin.Engine.UI;

/// <summary>
/// Text in its rectangle: font size, colour, alignment, wrapping at the rectangle's width, line breaks, and the
/// game's rich colour tags (&lt;COLOR=#B84E00FF&gt;…&lt;/COLOR&gt;). Text that does not fit overflows; it is not cut,
/// unless <see cref="AutoShrink"/> draws it smaller until it fits.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string text = "";
    private string? laidText;
    private float laidSize;
    private float laidWidth;
    private float laidHeight;
    private bool laidShrink;
    private float laidMinShrink;
    private float drawnSize;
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

    /// <summary>
    /// Draws the text smaller, down to <see cref="MinShrink"/> of <see cref="FontSize"/>, whenever it would not fit the
    /// rectangle (wider than it on one line, or, wrapping, more lines than it is tall): a caption whose translation or
    /// value runs longer than the English one. The text is measured again whenever it changes.
    /// </summary>
    public bool AutoShrink { get; set; }

    public float MinShrink { get; set; } = 0.55f;

    /// <summary>The lines as laid out for the label's current rectangle.</summary>
    public IReadOnlyList<TextLine> Lines => LayoutFor(RectTransform?.LocalRect ?? default);

    /// <summary>The font size the text is drawn at: <see cref="FontSize"/>, or less when it was shrunk to fit.</summary>
    public float DrawnFontSize
    {
        get
        {
            LayoutFor(RectTransform?.LocalRect ?? default);
            return drawnSize;
        }
    }

    /// <summary>Height of the laid-out lines, from the top of the first to the baseline's foot of the last.</summary>
    public float BlockHeight
    {
        get
        {
            var laid = Lines;
            return (laid.Count - 1) * drawnSize * LineSpacing + drawnSize;
        }
    }

    public float PreferredWidth
    {
        get
        {
            float w = 0;
            var spans = RichText ? UI.RichText.Parse(text) : [new TextSpan(text, null)];
            foreach (var line in TextLayout.Layout(spans, FontSize, 0, false))
                w = Math.Max(w, line.Width);
            return w;
        }
    }

    public float PreferredHeight => Lines.Count * drawnSize * LineSpacing;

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

    private IReadOnlyList<TextLine> LayoutFor(Rect rect)
    {
        float width = rect.Width;
        bool wrap = Wrap && width > 0;
        bool shrink = AutoShrink && width > 0;
        if (laidText == text && laidSize == FontSize && laidWrap == wrap && laidRich == RichText &&
            (!wrap || laidWidth == width) && laidMeasurer == TextMetrics.Measurer && laidShrink == shrink &&
            (!shrink || (laidWidth == width && laidHeight == rect.Height && laidMinShrink == MinShrink)))
            return lines;
        var spans = RichText ? UI.RichText.Parse(text) : [new TextSpan(text, null)];
        float size = FontSize;
        lines = TextLayout.Layout(spans, size, width, wrap);
        if (shrink)
        {
            float floor = FontSize * Math.Clamp(MinShrink, 0.1f, 1f);
            while (!Fits(lines, size, rect) && size > floor)
            {
                size = MathF.Max(floor, size * 0.95f);
                lines = TextLayout.Layout(spans, size, width, wrap);
            }
        }
        drawnSize = size;
        laidText = text;
        laidSize = FontSize;
        laidWidth = width;
        laidHeight = rect.Height;
        laidWrap = wrap;
        laidRich = RichText;
        laidShrink = shrink;
        laidMinShrink = MinShrink;
        laidMeasurer = TextMetrics.Measurer;
        return lines;
    }

    private bool Fits(List<TextLine> laid, float size, Rect rect)
    {
        foreach (var line in laid)
        {
            if (line.Width > rect.Width + 0.5f)
                return false;
        }
        // One line is allowed the rectangle's height whatever the font's size; more must stack inside it.
        return laid.Count <= 1 || (laid.Count - 1) * size * LineSpacing + size <= rect.Height + 0.5f;
    }

    public override void Emit(DrawList list, in DrawContext context)
    {
        if (text.Length == 0)
            return;
        var r = context.LocalRect;
        var laid = LayoutFor(r);
        float fontSize = drawnSize;
        float lineHeight = fontSize * LineSpacing;
        float blockHeight = (laid.Count - 1) * lineHeight + fontSize;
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
                    list.AddText(run.Text, pos + Vector2.TransformNormal(ShadowOffset, m), fontSize * scale, shadow, rotation);
                list.AddText(run.Text, pos, fontSize * scale, c, rotation);
                x += TextMetrics.Measure(run.Text, fontSize);
            }
        }
    }
}
