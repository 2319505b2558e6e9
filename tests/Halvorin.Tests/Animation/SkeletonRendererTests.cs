using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Animation;

public class SkeletonRendererTests
{
    private static (SkeletonRenderer Renderer, DrawList List) Make()
    {
        new GameWorld();
        var renderer = new GameObject("Fighter").AddComponent<SkeletonRenderer>();
        renderer.Initialize(AnimationFixture.Load());
        return (renderer, new DrawList());
    }

    private static void Emit(SkeletonRenderer r, DrawList list)
    {
        list.Clear();
        r.Emit(list, new DrawContext(Matrix3x2.CreateScale(100), Matrix3x2.Identity, default, 1, false));
    }

    [Fact]
    public void EveryShapeTriangleIsEmittedTintedAndMirroredWithTheSkeleton()
    {
        var (r, list) = Make();
        r.Skeleton!.SetAttachment("Hat", "Items/hat1");
        r.Color = new Color(0.5f, 1, 1);
        r.Advance(0.016f);
        Emit(r, list);
        var body = r.Skeleton.FindSlot("Body")!.Attachment!;
        Assert.Equal(body.Triangles.Length + 3, list.VertexCount);
        var hatColor = list.Vertices[^1].Color;
        Assert.Equal(new Color(0.5f, 0, 0), hatColor);
        float rightmost = list.Vertices.ToArray().Max(v => v.Position.X);

        r.Flip = true;
        r.Advance(0.016f);
        Emit(r, list);
        Assert.Equal(-rightmost, list.Vertices.ToArray().Min(v => v.Position.X), 2);
    }

    [Fact]
    public void AGlowAddsAHaloBehindTheWeaponSlotsOnly()
    {
        var (r, list) = Make();
        r.Skeleton!.SetSkin("sword1");
        r.Advance(0.016f);
        Emit(r, list);
        int plain = list.VertexCount;
        r.Glow = "gold";
        Emit(r, list);
        // Two halo layers of the region's two triangles.
        Assert.Equal(plain + 12, list.VertexCount);
        r.GlowSlots.Clear();
        Emit(r, list);
        Assert.Equal(plain, list.VertexCount);
    }

    [Fact]
    public void PausedOrScaledClocksSlowTheAnimation()
    {
        var (r, _) = Make();
        var entry = r.State!.SetAnimation(0, "Swing", true)!;
        r.TimeScale = 0.5f;
        r.Advance(0.4f);
        Assert.Equal(0.2f, entry.Time, 4);
        r.Paused = true;
        r.Advance(0.4f);
        Assert.Equal(0.2f, entry.Time, 4);
    }
}
