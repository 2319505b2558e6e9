/*
 * Checks that FramePacer hands out short waits that never add up to more than one frame, even when
 * the clock jumps, stalls or runs backwards. Each test drives the pacer with a SteppedClock and
 * plays the part of the sleeping window through WaitOutFrame, which asks for waits until it gets
 * zero. StartFrame is used where each frame is timed by itself, NextOnSchedule where a late loop
 * may catch up.
 */
using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class FramePacerTests
{
    private static readonly TimeSpan Frame = FramePacer.FrameAt(60);
    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(2);

    public static TheoryData<string> Clocks => new() { "steady", "back an hour", "forward an hour", "stands still", "held up between reads", "back a little each read" };

    /// <summary>
    /// Turns a case name into what the clock does at its reads. The two jumps happen once, at the
    /// read numbered 3 counting from zero; the last two cases shift the clock at every read; steady
    /// and stands still need no script.
    /// </summary>
    private static void Script(SteppedClock clock, string kind)
    {
        clock.OnRead = kind switch
        {
            "back an hour" => (c, read) => { if (read == 3) c.Now -= TimeSpan.FromHours(1); }
            ,
            "forward an hour" => (c, read) => { if (read == 3) c.Now += TimeSpan.FromHours(1); }
            ,
            "held up between reads" => (c, _) => c.Now += TimeSpan.FromMilliseconds(1.5),
            "back a little each read" => (c, _) => c.Now -= TimeSpan.FromMilliseconds(3),
            _ => null,
        };
    }

    /// <summary>Sleeps out a frame as the window does; the clock moves by what was slept unless it stands still.</summary>
    private static List<TimeSpan> WaitOutFrame(FramePacer pacer, SteppedClock clock, bool clockMoves)
    {
        var waits = new List<TimeSpan>();
        for (var wait = pacer.NextWait(Step); wait > TimeSpan.Zero; wait = pacer.NextWait(Step))
        {
            waits.Add(wait);
            // Turns a pacer that never reaches zero into a failed test instead of a hung run.
            Assert.True(waits.Count < 1000, "the frame's wait never ended");
            if (clockMoves)
                clock.Now += wait;
        }
        return waits;
    }

    [Theory]
    [MemberData(nameof(Clocks))]
    public void EveryWaitIsWithinOneStepAndAFrameWaitsOneFrameAtMostWhateverTheClockDoes(string kind)
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        Script(clock, kind);
        for (int frame = 0; frame < 5; frame++)
        {
            pacer.StartFrame(Frame);
            var waits = WaitOutFrame(pacer, clock, clockMoves: kind != "stands still");
            // The lower bound of one tick rules out zero and negative waits in the list.
            Assert.All(waits, w => Assert.InRange(w, TimeSpan.FromTicks(1), Step));
            Assert.True(waits.Sum(w => w.Ticks) <= Frame.Ticks, $"{kind}: frame {frame} waited {TimeSpan.FromTicks(waits.Sum(w => w.Ticks))}");
            // Only here must the waits fill the frame exactly. A stopped clock never shows that
            // time has passed, so the total has to come out right without its help.
            if (kind is "steady" or "stands still")
                Assert.Equal(Frame.Ticks, waits.Sum(w => w.Ticks));
        }
    }

    [Fact]
    public void AFrameThatRanLongWaitsNothing()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        pacer.StartFrame(Frame);
        // The frame's work took 1.5 ms longer than the frame itself, so nothing is left to wait
        // for.
        clock.Now += Frame + TimeSpan.FromMilliseconds(1.5);
        Assert.Equal(TimeSpan.Zero, pacer.NextWait(Step));
    }

    [Fact]
    public void FlatOutNeverWaits()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        // A rate of zero means no pacing, so the first wait asked for is already zero.
        pacer.StartFrame(FramePacer.FrameAt(0));
        Assert.Equal(TimeSpan.Zero, pacer.NextWait(Step));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(600_000, 1)] // ten minutes stalled: the backlog is let go, not run flat out
    public void OnScheduleALateLoopCatchesUpOnlyASmallBacklog(int framesLate, int framesMadeUp)
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        // Ten punctual frames set up a running schedule before the delay is put in.
        for (int i = 0; i < 10; i++)
        {
            pacer.NextOnSchedule(Frame);
            WaitOutFrame(pacer, clock, clockMoves: true);
        }
        clock.Now += Frame * framesLate;
        int withoutWait = 0;
        // Five frames beyond the expected backlog show that waiting starts again once it is made
        // up.
        for (int i = 0; i < framesMadeUp + 5; i++)
        {
            pacer.NextOnSchedule(Frame);
            var waits = WaitOutFrame(pacer, clock, clockMoves: true);
            Assert.True(waits.Sum(w => w.Ticks) <= Frame.Ticks);
            if (waits.Count == 0)
                withoutWait++;
        }
        // One frame of slack either way: 3 late frames may give 2 to 4 without a wait, and the
        // huge stall only 0 to 2.
        Assert.InRange(withoutWait, framesMadeUp - 1, framesMadeUp + 1);
    }

    [Fact]
    public void OnScheduleAClockThatWentBackWaitsOneFrameAtMost()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        pacer.NextOnSchedule(Frame);
        clock.Now -= TimeSpan.FromHours(1);
        pacer.NextOnSchedule(Frame);
        var waits = WaitOutFrame(pacer, clock, clockMoves: true);
        // The schedule now lies an hour ahead of the clock, yet the wait must be above zero and no
        // longer than one frame.
        Assert.InRange(waits.Sum(w => w.Ticks), 1, Frame.Ticks);
    }
}
