using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Platform;

namespace Halvorin.Tests.Animation;

/// <summary>
/// The state sets what its first clip keys straight from the setup pose instead of resetting every bone first, and
/// poses a clip whose timelines share their keys all at once: the pose must be the same numbers, bit for bit, as
/// resetting everything and applying each track timeline by timeline (the fight is replayed from its seed, so a
/// last-bit difference in a bone would be a different fight).
/// </summary>
public class PoseOverSetupTests
{
    private static readonly string[] Moves = { "SwordAttack0_0", "BlinkerRun", "FistIdle0", "GotHitSide1", "AxeAttack0_2", "SwordIdle0" };

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void PoseEqualsResetThenApplyOnTheFighter(int move, bool overlay)
    {
        _ = new GameWorld(new GameContext { Resources = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "content")) });
        var data = SkeletonData.Shared("Skeletons/Fighter")!;
        var posed = new Skeleton(data);
        var reference = new Skeleton(data);
        var state = new AnimationState(data) { DefaultMix = 0.2f };
        state.SetAnimation(0, Moves[move], true);
        state.AddAnimation(0, Moves[(move + 1) % Moves.Length], true, 0.3f);
        if (overlay)
            state.SetAnimation(1, "GotHitUp0", false)!.EndTime = TrackEntry.Forever;
        for (int frame = 0; frame < 90; frame++)
        {
            state.Update(1 / 60f);
            // Leave last frame's values behind where the reset would have cleared them.
            foreach (var bone in posed.Bones)
            {
                bone.Rotation += 1000.25f;
                if (frame % 7 == 3)
                {
                    // Something outside the animation moves and scales bones now and then: the next pose undoes it.
                    bone.X += 0.5f;
                    bone.ScaleY *= 1.5f;
                }
            }
            // A slot tinted from outside (a hit flash) is back to its setup colour at the next pose.
            if (frame % 5 == 2)
                posed.Slots[frame % posed.Slots.Count].Color = new Color(1, 0.2f, 0.2f, 0.5f);
            state.Apply(posed);
            ApplyByResetting(state, reference);
            AssertSamePose(reference, posed);
            posed.FlipX = frame % 3 == 1;
            posed.UpdateWorldTransform();
            AssertWorldTransforms(posed);
        }
    }

    [Fact]
    public void EveryFighterAnimationCrossFadedFromTheLastPosesTheSame()
    {
        _ = new GameWorld(new GameContext { Resources = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "content")) });
        var data = SkeletonData.Shared("Skeletons/Fighter")!;
        var posed = new Skeleton(data);
        var reference = new Skeleton(data);
        var state = new AnimationState(data) { DefaultMix = 0.1f };
        foreach (var clip in data.Animations.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            state.SetAnimation(0, clip.Name, true);
            for (int frame = 0; frame < 12; frame++)
            {
                state.Update(1 / 30f);
                state.Apply(posed);
                ApplyByResetting(state, reference);
                AssertSamePose(reference, posed);
            }
        }
    }

    [Fact]
    public void AClipPosedAtOnceGivesEachTimelinesOwnNumbers()
    {
        _ = new GameWorld(new GameContext { Resources = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "content")) });
        var data = SkeletonData.Shared("Skeletons/Fighter")!;
        Assert.True(data.Animations.Count(c => c.PosedAtOnce) > data.Animations.Count / 2);
        // Keys the content files never have: a repeated time, a stepped key, a colour, a second timeline on one value.
        float[] times = { 0, 0.25f, 0.25f, 0.7f, 1 };
        Curve[] curves = { Curve.EaseIn, Curve.Stepped, Curve.Linear, Curve.BackOut };
        var clip = new AnimationClip("Made", 1.2f, new Timeline[]
        {
            new RotateTimeline(1, times, new[] { 10f, -170f, 200f, 725.5f, 3f }, curves),
            new TranslateTimeline(0, times, new[] { 0f, 0, 1.5f, -2, 0.1f, 0.3f, 7, 7, 0, 0 }, curves),
            new ScaleTimeline(2, times, new[] { 1f, 1, 0.5f, 2, 1.25f, 1, -1, 1, 1, 3 }, curves),
            new ColorTimeline(0, times, Enumerable.Range(0, 20).Select(i => (i % 7) / 6f).ToArray(), curves),
            new RotateTimeline(1, times, new[] { -30f, 30, 90, 0, 45 }, curves),
        }, Array.Empty<AnimationEvent>());
        Assert.True(clip.PosedAtOnce);
        var posed = new Skeleton(data);
        var reference = new Skeleton(data);
        foreach (float time in new[] { -0.5f, 0, 0.1f, 0.25f, 0.3f, 0.69f, 0.7f, 0.95f, 1, 1.1f, float.NaN })
        {
            foreach (float alpha in new[] { 1f, 0.35f })
            {
                ApplyEachTimeline(clip, reference, time, alpha);
                clip.Apply(posed, time, alpha);
                AssertSamePose(reference, posed);
            }
        }
    }

    /// <summary>Each bone's world matrix and origin, bit for bit, as its parent's composed with its own rotation and scale.</summary>
    private static void AssertWorldTransforms(Skeleton skeleton)
    {
        var world = new (float A, float B, float C, float D, float X, float Y)[skeleton.Bones.Count];
        float flip = skeleton.FlipX ? -1 : 1;
        for (int b = 0; b < skeleton.Bones.Count; b++)
        {
            var bone = skeleton.Bones[b];
            float r = bone.Rotation * MathF.PI / 180f;
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            float la = cos * bone.ScaleX, lb = -sin * bone.ScaleY, lc = sin * bone.ScaleX, ld = cos * bone.ScaleY;
            if (bone.Parent is not { } parent)
            {
                world[b] = (la * flip, lb * flip, lc, ld, bone.X * flip, bone.Y);
            }
            else
            {
                var p = world[parent.Data.Index];
                world[b] = (p.A * la + p.B * lc, p.A * lb + p.B * ld, p.C * la + p.D * lc, p.C * lb + p.D * ld,
                    p.A * bone.X + p.B * bone.Y + p.X, p.C * bone.X + p.D * bone.Y + p.Y);
            }
            Assert.Equal(Bits(world[b]), Bits((bone.A, bone.B, bone.C, bone.D, bone.WorldX, bone.WorldY)));
        }
    }

    private static int[] Bits((float A, float B, float C, float D, float X, float Y) m) =>
        new[] { m.A, m.B, m.C, m.D, m.X, m.Y }.Select(BitConverter.SingleToInt32Bits).ToArray();

    private static void AssertSamePose(Skeleton reference, Skeleton posed)
    {
        for (int b = 0; b < posed.Bones.Count; b++)
        {
            var (p, r) = (posed.Bones[b], reference.Bones[b]);
            Assert.Equal((r.X, r.Y, r.Rotation, r.ScaleX, r.ScaleY), (p.X, p.Y, p.Rotation, p.ScaleX, p.ScaleY));
        }
        for (int s = 0; s < posed.Slots.Count; s++)
            Assert.Equal(reference.Slots[s].Color, posed.Slots[s].Color);
    }

    /// <summary>The plain way: every bone and slot colour back to the setup pose, then every track in order.</summary>
    private static void ApplyByResetting(AnimationState state, Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        skeleton.SetSlotColorsToSetupPose();
        foreach (var entry in state.Tracks)
        {
            if (entry == null || entry.Animation.Timelines.Count == 0)
                continue;
            if (entry.MixingFrom is { } from && entry.MixDuration > 0)
            {
                ApplyEachTimeline(from.Animation, skeleton, from.AnimationTime, 1);
                ApplyEachTimeline(entry.Animation, skeleton, entry.AnimationTime, MathF.Min(1, entry.MixTime / entry.MixDuration));
            }
            else
            {
                ApplyEachTimeline(entry.Animation, skeleton, entry.AnimationTime, 1);
            }
        }
    }

    // Timeline by timeline, each sampling its own keys: what a clip posed at once must match.
    private static void ApplyEachTimeline(AnimationClip clip, Skeleton skeleton, float time, float alpha)
    {
        foreach (var timeline in clip.Timelines)
            timeline.Apply(skeleton, time, alpha);
    }
}
