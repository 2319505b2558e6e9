/*
 * Checks how AnimationState plays, queues, blends and stops animations on numbered tracks. Update
 * moves the time forward and raises Start and Event; Apply then writes the resulting pose to a
 * Skeleton, so bone angles are read after Apply. The tests build both objects from
 * AnimationFixture through Make, and RecordEvents collects the fired events as short strings. Most
 * expected values follow from Swing ending at 90 degrees, Raise holding 40 and the unposed arm
 * standing at 0.
 */
using Halvorin.Engine;
using Halvorin.Engine.Animation;

namespace Halvorin.Tests.Animation;

public class AnimationStateTests
{
    /// <summary>
    /// A mix of 0 makes a new animation take over at once, so no test sees a blend unless it sets
    /// DefaultMix itself. Skeleton and state share the same data.
    /// </summary>
    private static (Skeleton Skeleton, AnimationState State) Make()
    {
        var data = AnimationFixture.Load();
        return (new Skeleton(data), new AnimationState(data) { DefaultMix = 0 });
    }

    private static List<string> RecordEvents(AnimationState state)
    {
        var fired = new List<string>();
        // Name and number are joined, so the event "tick" with int 1 is recorded as "tick1".
        state.Event += (_, e) => fired.Add(e.Name + e.Int);
        return fired;
    }

    [Theory]
    [InlineData(new[] { 1 / 60f }, 60, new[] { "start0", "tick1", "tock2" })]
    [InlineData(new[] { 0.4f, 0.4f }, 1, new[] { "start0", "tick1", "tock2" })]
    // One step over a whole cycle and a half still reports each event of each cycle once.
    [InlineData(new[] { 1.5f }, 1, new[] { "start0", "tick1", "tock2", "start0", "tick1" })]
    public void LoopingEventsFireOncePerCycleHoweverLongTheSteps(float[] steps, int repeat, string[] expected)
    {
        // With two steps of 0.4 s, the first passes 0 and 0.25 and the second passes 0.75. The
        // single step of 1.5 s passes the whole first cycle and then the 0 and 0.25 of the second.
        var (_, state) = Make();
        var fired = RecordEvents(state);
        state.SetAnimation(0, "Loop", true);
        for (int r = 0; r < repeat; r++)
        {
            foreach (var step in steps)
                state.Update(step);
        }
        Assert.Equal(expected, fired);
    }

    [Theory]
    [InlineData(1 / 60f, 1f)]
    [InlineData(1 / 60f, 0.7f)]
    [InlineData(0.33f, 0.7f)]
    [InlineData(5f, 1f)]
    public void KeptPoseEventsFireExactlyOnceAtAnyTimeScale(float step, float timeScale)
    {
        var (_, state) = Make();
        var fired = RecordEvents(state);
        state.TimeScale = timeScale;
        // Must be attached before SetAnimation, which raises Start. Holding the entry keeps it on
        // the track long after its 1.2 s, where a repeated event would show up.
        state.Start += e => e.EndTime = TrackEntry.Forever;
        state.SetAnimation(0, "Pose", false);
        // Even at a scale of 0.7, six seconds make 4.2 s of animation, well past the last event.
        // With a step of 5 s the first update passes both events at once and the second must add
        // none.
        for (float t = 0; t < 6; t += step)
            state.Update(step);
        Assert.Equal(new[] { "block1", "block0" }, fired);
        Assert.NotNull(state.GetCurrent(0));
    }

    [Fact]
    public void EndTimeDecidesBetweenLeavingTheTrackAndHoldingTheLastFrame()
    {
        var (skeleton, state) = Make();
        state.SetAnimation(0, "Swing", false);
        // Swing lasts 1 s. Without a longer EndTime the entry leaves the track, and Apply puts the
        // arm back to its setup angle of 0.
        state.Update(1.01f);
        state.Apply(skeleton);
        Assert.Null(state.GetCurrent(0));
        Assert.Equal(0, skeleton.FindBone("arm")!.Rotation, 3);

        state.SetAnimation(0, "Swing", false)!.EndTime = TrackEntry.Forever;
        state.Update(30f);
        state.Apply(skeleton);
        Assert.Equal("Swing", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(90, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.25f, 0.75f)]
    public void QueuedAnimationStartsAfterItsDelay(float delay, float expectedStart)
    {
        // A positive delay counts from the start of the previous entry. Zero or less counts from
        // its end: Swing lasts 1 s, so -0.25 means 0.75 s.
        var (_, state) = Make();
        state.SetAnimation(0, "Swing", false);
        state.AddAnimation(0, "Loop", true, delay);
        float clock = 0, started = -1;
        state.Start += e =>
        {
            if (e.Animation.Name == "Loop")
                started = clock;
        };
        const float step = 0.01f;
        while (clock < 2 && started < 0)
        {
            // The clock is moved before Update, so the Start handler reads the time at the end of
            // the current frame.
            clock += step;
            state.Update(step);
        }
        // It starts on the first frame that reaches the delay.
        Assert.InRange(started, expectedStart - 1e-4f, expectedStart + step + 1e-4f);
        // The queued entry starts with the overshoot of the frame already played.
        Assert.InRange(state.GetCurrent(0)!.Time, 0, step);
    }

    [Fact]
    public void AddOnAnEmptyTrackWaitsForTheDelay()
    {
        var (_, state) = Make();
        state.AddAnimation(1, "Swing", false, 0.5f);
        state.Update(0.4f);
        // The track may be empty or hold something else while it waits; it just must not be Swing
        // yet.
        Assert.NotEqual("Swing", state.GetCurrent(1)?.Animation.Name);
        state.Update(0.2f);
        Assert.Equal("Swing", state.GetCurrent(1)!.Animation.Name);
        // The two updates make 0.6 s, so the entry begins 0.1 s in and the overshoot is not lost.
        Assert.Equal(0.1f, state.GetCurrent(1)!.Time, 3);
    }

    [Fact]
    public void ShortCrossFadeBlendsTheOutgoingPoseIntoTheNewOne()
    {
        var (skeleton, state) = Make();
        state.DefaultMix = 0.2f;
        state.SetAnimation(0, "Swing", false)!.EndTime = TrackEntry.Forever;
        state.Update(2f); // arm at 90
        state.SetAnimation(0, "Raise", true); // arm at 40
        state.Update(0.1f);
        state.Apply(skeleton);
        // Halfway through the 0.2 s mix the arm is midway between 90 and 40, which is 65.
        Assert.Equal(65, skeleton.FindBone("arm")!.Rotation, 1);
        // This brings the mix to 0.25 s, past its end, so the outgoing entry is released and the
        // arm is at exactly 40.
        state.Update(0.15f);
        state.Apply(skeleton);
        Assert.Equal(40, skeleton.FindBone("arm")!.Rotation, 3);
        Assert.Null(state.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void TimeScalesOfStateAndEntryMultiply()
    {
        var (_, state) = Make();
        state.TimeScale = 0.5f;
        var entry = state.SetAnimation(0, "Loop", true)!;
        entry.TimeScale = 1.2f;
        state.Update(1f);
        // 1 s times 0.5 times 1.2 gives 0.6 s.
        Assert.Equal(0.6f, entry.Time, 4);
    }

    [Fact]
    public void HigherTracksOverrideLowerOnesAndClearTracksStopsEverything()
    {
        var (skeleton, state) = Make();
        state.SetAnimation(0, "Swing", false)!.EndTime = TrackEntry.Forever;
        state.SetAnimation(1, "Raise", true);
        state.Update(1f);
        state.Apply(skeleton);
        // Track 0 has the arm at 90, but track 1 is applied after it and wins with 40.
        Assert.Equal(40, skeleton.FindBone("arm")!.Rotation, 3);
        state.ClearTrack(1);
        // No Update is needed: clearing takes effect with the next Apply, which brings out track 0
        // again.
        state.Apply(skeleton);
        Assert.Equal(90, skeleton.FindBone("arm")!.Rotation, 3);
        state.ClearTracks();
        state.Apply(skeleton);
        Assert.Equal(0, skeleton.FindBone("arm")!.Rotation, 3);
        Assert.All(state.Tracks, t => Assert.Null(t));
    }

    [Fact]
    public void UnknownAnimationIsLoggedOnceAndTheCurrentPoseStays()
    {
        var (_, state) = Make();
        using var log = new LogCapture();
        var current = state.SetAnimation(0, "Swing", true);
        Assert.Null(state.SetAnimation(0, "NoSuchMove", false));
        Assert.Null(state.AddAnimation(0, "NoSuchMove", false, 0));
        Assert.Same(current, state.GetCurrent(0));
        // Two failed requests for the same name leave one line, so a call repeated in each frame
        // does not flood the log.
        Assert.Single(log.Lines, l => l.Contains("\"NoSuchMove\""));
    }

    [Fact]
    public void HandlersMayChangeTheStateFromInsideCallbacks()
    {
        var (_, state) = Make();
        state.Start += e => e.EndTime = TrackEntry.Forever;
        state.Event += (_, e) =>
        {
            // Pose fires "block" with 1 at 0.5 s and with 0 at 1.2 s. The second one replaces the
            // entry while Update is still reporting its events.
            if (e.Name == "block" && e.Int != 1)
                state.SetAnimation(0, "Loop", true);
        };
        state.SetAnimation(0, "Pose", true);
        // 120 steps make two seconds, enough to pass the event at 1.2 s and to go on updating the
        // new entry.
        for (int i = 0; i < 120; i++)
            state.Update(1 / 60f);
        Assert.Equal("Loop", state.GetCurrent(0)!.Animation.Name);
    }
}
