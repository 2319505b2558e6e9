/*
 * Feeds JSON that parses but holds values of the wrong kind to SkeletonData.Load and
 * SkinMask.Load. Where the top level is an object, the valid neighbours of a bad entry must
 * survive; where it is an array or a number, loading must throw FormatException.
 */
using Halvorin.Engine.Animation;

namespace Halvorin.Tests.Animation;

/// <summary>Well-formed JSON of the wrong shape loses only the entry it is in, never the whole skeleton.</summary>
public class MalformedSkeletonTests
{
    /// <summary>
    /// A fragment without outer braces, which the test adds. Each list puts a bad entry (7, "Body",
    /// 3) before a good one, so a loader that stopped at the first bad entry would lose root, Body
    /// or the ellipse.
    /// </summary>
    private const string Body = """
        "bones": [ 7, { "name": "root" } ],
        "slots": [ "Body", { "name": "Body", "bone": "root" } ],
        "skins": { "default": { "Body": { "b": { "type": "shape", "parts": [ 3, { "type": "ellipse", "rx": 1 } ] } } } }
        """;

    [Theory]
    [InlineData("""{ "bones": { "root": [ 1 ] } }""")]
    [InlineData("""{ "slots": { "Body": 5 } }""")]
    [InlineData("""{ "bones": { "root": { "rotate": [ 1, { "time": 0.5, "angle": 10 } ] } } }""")]
    [InlineData("""{ "slots": { "Body": { "attachment": [ "b" ] } }, "events": [ 2 ] }""")]
    public void AWrongShapedEntryIsSkipped(string walk)
    {
        var data = SkeletonData.Load("{" + Body + ", \"animations\": { \"Walk\": " + walk + " } }", "odd");
        Assert.NotNull(data.FindBone("root"));
        Assert.NotNull(data.FindSlot("Body"));
        Assert.NotNull(data.DefaultSkin!.GetAttachment(data.FindSlot("Body")!.Index, "b"));
        Assert.NotNull(data.FindAnimation("Walk"));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("5")]
    public void ADocumentThatIsNotAnObjectIsAFormatError(string text)
    {
        Assert.Throws<FormatException>(() => SkeletonData.Load(text, "odd"));
        Assert.Throws<FormatException>(() => SkinMask.Load(text, "odd"));
    }

    [Fact]
    public void AMaskWithAWrongShapedMarkKeepsTheRest()
    {
        // The number 1 comes before a valid ellipse under the same key, so "Body" stays in Marks
        // only if the list is read past it.
        var mask = SkinMask.Load("""{ "colors": { "Body": "#FF0000" }, "marks": { "Body": [ 1, { "type": "ellipse", "rx": 1 } ] } }""", "odd");
        Assert.True(mask.Colors.ContainsKey("Body"));
        Assert.True(mask.Marks.ContainsKey("Body"));
    }
}
