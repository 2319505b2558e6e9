/*
 * Times the per-frame work of skeletal animation without opening a window. Setup builds the
 * fighters once for each value of Fighters, and Frame then advances, poses and transforms them in
 * turn. Their states carry over from one call to the next, so the animations run on through the
 * whole measurement instead of restarting. EmitOneFighter works on a renderer of its own and a
 * reused draw list, so its work does not grow with Fighters.
 */
using BenchmarkDotNet.Attributes;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Platform;
using Halvorin.Engine.Rendering;

namespace Halvorin.Bench;

/// <summary>
/// One frame of fighter animation: the state advances (with a queued idle and a track-1 reaction on some), the
/// skeleton is posed and its world transforms are updated. One fighter, and a screenful of 40.
/// </summary>
public class AnimationBench
{
    private readonly List<(Skeleton Skeleton, AnimationState State)> fighters = new();
    private SkeletonRenderer? renderer;
    private readonly DrawList drawList = new();

    [Params(1, 40)]
    public int Fighters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        // The instance is dropped, so only what its construction sets up matters; that happens
        // before the skeleton data is asked for.
        _ = new GameWorld(new GameContext { Resources = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "content")) });
        var data = SkeletonData.Shared("Skeletons/Fighter") ?? throw new InvalidOperationException("no fighter skeleton");
        string[] moves = { "SwordAttack0_0", "BlinkerRun", "FistIdle0", "GotHitSide1", "AxeAttack0_2" };
        // The index varies the load in a repeatable way: fighter 4 gets AxeAttack0_2, unflipped
        // and looping, with the track 1 reaction, and starts 0.148 s in.
        for (int i = 0; i < Fighters; i++)
        {
            var skeleton = new Skeleton(data) { FlipX = i % 2 == 1 };
            skeleton.SetSkin("saltsteelSabre");
            var state = new AnimationState(data);
            state.SetAnimation(0, moves[i % moves.Length], i % 3 != 0);
            state.AddAnimation(0, "SwordIdle0", true, 0.8f);
            if (i % 4 == 0)
                state.SetAnimation(1, "GotHitUp0", false)!.EndTime = TrackEntry.Forever;
            state.Update(i * 0.037f);
            fighters.Add((skeleton, state));
        }
        var o = new GameObject("Fighter");
        renderer = o.AddComponent<SkeletonRenderer>();
        renderer.Initialize(data);
        renderer.Skeleton!.SetSkin("saltsteelSabre");
        renderer.State!.SetAnimation(0, "SwordIdle0", true);
    }

    [Benchmark]
    public float Frame()
    {
        float x = 0;
        foreach (var (skeleton, state) in fighters)
        {
            state.Update(1 / 60f);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            // Summing a value from the last bone gives the benchmark a result that depends on the
            // posed skeletons.
            x += skeleton.Bones[^1].WorldX;
        }
        return x;
    }

    /// <summary>Building one fighter's triangles for the draw list.</summary>
    [Benchmark]
    public int EmitOneFighter()
    {
        // Without the clear, vertices would pile up over calls and the count would no longer be
        // one fighter's.
        drawList.Clear();
        renderer!.Emit(drawList, new DrawContext(System.Numerics.Matrix3x2.CreateScale(100), System.Numerics.Matrix3x2.Identity, default, 1, false));
        return drawList.VertexCount;
    }
}
