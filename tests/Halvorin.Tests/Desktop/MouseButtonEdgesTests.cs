using System.Numerics;
using Halvorin.Desktop.Window;
using Halvorin.Engine;

namespace Halvorin.Tests.Desktop;

public class MouseButtonEdgesTests
{
    private static readonly Vector2 At = new(640, 215);

    private static string Phases(List<Touch> touches) => string.Join(" ", touches.Select(t => t.Phase));

    [Theory]
    // A click whose press and release came in one poll: raylib's state is up again, the raw events keep both.
    [InlineData(false, new[] { true, false }, true, "Began Ended")]
    [InlineData(false, new[] { true, false, true, false }, true, "Began Ended Began Ended")]
    // A press over another window is that window's; its release ends nothing.
    [InlineData(false, new[] { true, false }, false, "")]
    // Without raw events only a change of state counts: that click is gone.
    [InlineData(false, null, true, "")]
    [InlineData(true, null, true, "Began")]
    public void EveryPressAndReleaseOfOnePollCounts(bool stateDown, bool[]? raw, bool inside, string expected)
    {
        var edges = new MouseButtonEdges();
        var touches = new List<Touch>();
        edges.Sample(stateDown, raw, inside, At, At, 0, touches);
        Assert.Equal(expected, Phases(touches));
        Assert.All(touches, t => Assert.Equal(At, t.Position));
        Assert.Equal(expected.EndsWith("Began"), edges.Down);
    }

    [Fact]
    public void ARawSourceThatMissedAReleaseIsOverruledByTheButtonStateSoTheFingerLifts()
    {
        var edges = new MouseButtonEdges();
        var touches = new List<Touch>();
        edges.Sample(true, [true], true, At, At, 0, touches);
        // raylib saw the release; the raw one never came.
        edges.Sample(false, [], true, At, At, 0.1, touches);
        edges.Sample(false, [], true, At, At, 0.2, touches);
        Assert.True(edges.Down);
        edges.Sample(false, [], true, At, At, 0.1 + MouseButtonEdges.DisagreementSeconds + 0.01, touches);
        Assert.False(edges.Down);
        Assert.Equal("Began Ended", Phases(touches));
    }

    [Fact]
    public void APressOutsideThePictureBeginsNothingEvenWhenDraggedIn()
    {
        var edges = new MouseButtonEdges();
        var touches = new List<Touch>();
        edges.Sample(true, [true], true, null, At, 0, touches);
        edges.Sample(true, [], true, At, At, 1, touches);
        edges.Sample(true, [], true, At, At, 2, touches);
        edges.Sample(false, [false], true, At, At, 3, touches);
        Assert.Empty(touches);
        Assert.False(edges.Down);
    }
}
