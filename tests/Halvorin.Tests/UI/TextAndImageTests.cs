/*
 * Covers the path from tagged text to drawn lines, and how an Image is sized. RichText.Parse turns
 * a string into coloured spans, and TextLayout.Layout breaks those spans into lines of runs that
 * keep their colours. The image tests read the result from the draw list or the RectTransform. UI
 * objects join the world created just before them, so a GameWorld comes first there.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;

namespace Halvorin.Tests.UI;

public class TextAndImageTests
{
    /// <summary>
    /// Each case gives the text, the expected pieces and their colours, null meaning no colour of
    /// its own. Colours nest: in the second case c is green and d returns to the outer red. Six
    /// digits gain a full alpha of FF. A lone &lt; stays as text while the b tags vanish without
    /// splitting the span. An unreadable colour leaves its opening tag in the text, and a closing
    /// tag with nothing to close still ends the span.
    /// </summary>
    public static TheoryData<string, string[], string?[]> TagCases => new()
    {
        { "LVL3 <COLOR=#B84E00FF>Sword</COLOR>", ["LVL3 ", "Sword"], [null, "#B84E00FF"] },
        { "a<color=#FF000080>b<COLOR=#00FF00>c</color>d</COLOR>e", ["a", "b", "c", "d", "e"], [null, "#FF000080", "#00FF00FF", "#FF000080", null] },
        { "x < y <b>bold</b>", ["x < y bold"], [null] },
        { "<COLOR=nonsense>kept</COLOR>", ["<COLOR=nonsense>kept"], [null] },
        { "stray</COLOR> end", ["stray", " end"], [null, null] },
    };

    [Theory]
    [MemberData(nameof(TagCases))]
    public void RichTagsSplitTextIntoColouredSpans(string text, string[] pieces, string?[] colours)
    {
        var spans = RichText.Parse(text);
        Assert.Equal(pieces, spans.Select(s => s.Text));
        Assert.Equal(colours, spans.Select(s => s.Color?.ToHex()));
    }

    [Fact]
    public void LayoutBreaksAtNewlinesAndWrapsAtWords()
    {
        _ = new GameWorld(); // no measurer: 0.55 em per character, 10 px at size 18.18
        // Dividing by the 0.55 em estimate makes each character 10 px wide, so the widths below
        // can be counted in characters.
        float size = 10 / 0.55f;
        var spans = RichText.Parse("one two <COLOR=#B84E00FF>three</COLOR>\nfour");
        // 80 px hold eight characters: "one two" takes 70 px, and adding " three" would make 130,
        // so the coloured word moves to its own line. The newline breaks with or without wrapping.
        var lines = TextLayout.Layout(spans, size, 80, wrap: true);
        Assert.Equal(["one two", "three", "four"], lines.Select(l => l.PlainText));
        Assert.Equal("#B84E00FF", lines[1].Runs[0].Color?.ToHex());
        var unwrapped = TextLayout.Layout(spans, size, 80, wrap: false);
        Assert.Equal(["one two three", "four"], unwrapped.Select(l => l.PlainText));
        // A word too long for any line is cut where it reaches the width: 50 px take five
        // characters, so twelve become 5, 5 and 2.
        var longWord = TextLayout.Layout(RichText.Parse("abcdefghijkl"), size, 50, wrap: true);
        Assert.Equal(["abcde", "fghij", "kl"], longWord.Select(l => l.PlainText));
    }

    /// <summary>
    /// Values below 0 and NaN become 0 and values above 1 become 1, as the property reads back. The
    /// drawn width follows: 0.25 of 200 px ends at x = 50.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClampedAndSetsTheDrawnWidth(float amount, float expected)
    {
        var world = new GameWorld();
        var canvas = UiFactory.Canvas("C");
        var img = UiFactory.Element("Gauge", canvas, Vector2.Zero, Vector2.Zero, new Vector2(200, 20)).AddComponent<Image>();
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = amount;
        Assert.Equal(expected, img.FillAmount);
        var list = new DrawList();
        new FrameDrawing().Build(world, list);
        // An empty gauge may draw no vertices, and Max throws on an empty sequence, so that case
        // counts as width 0. The gauge starts at x 0, so its rightmost vertex equals its width.
        float drawn = list.VertexCount == 0 ? 0 : list.Vertices.ToArray().Max(v => v.Position.X);
        Assert.Equal(200 * expected, drawn, 3);
    }

    [Fact]
    public void SetNativeSizeTakesTheSpriteSizeWhateverTheAnchors()
    {
        var world = new GameWorld();
        var canvas = UiFactory.Canvas("C");
        var go = new GameObject("Icon", canvas);
        // Stretched anchors tie the size to the parent, here with 10 px margins, so a plain size
        // setting would not give 64×32; SetNativeSize has to allow for the anchors.
        go.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        var img = go.AddComponent<Image>();
        img.Sprite = new Sprite("icon", new RgbaImage(64, 32));
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), go.GetComponent<RectTransform>()!.Size);
        GC.KeepAlive(world);
    }
}
