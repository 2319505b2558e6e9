/*
 * Runs SkeletonRenderer on the fixture skeleton and inspects the vertices and commands it writes
 * to a DrawList. Make builds the renderer and an empty list; a test then sets skin, tint or glow,
 * calls Advance to move the animation, and calls Emit to draw. Glow is checked by comparing vertex
 * counts with a plain drawing and by reading the pass number in each command's material. The last
 * test looks only at how the clock advances.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Animation;

public class SkeletonRendererTests
{
    private static (SkeletonRenderer Renderer, DrawList List) Make()
    {
        // The world is created before the GameObject, which is handed no reference to it.
        new GameWorld();
        var renderer = new GameObject("Fighter").AddComponent<SkeletonRenderer>();
        renderer.Initialize(AnimationFixture.Load());
        return (renderer, new DrawList());
    }

    private static void Emit(SkeletonRenderer r, DrawList list)
    {
        // Clearing first makes the vertex counts and commands belong to this drawing alone, so
        // tests can compare one Emit with the next.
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
        // Triangles holds three entries per triangle and one vertex is emitted for each, so the
        // hat's single triangle adds 3.
        Assert.Equal(body.Triangles.Length + 3, list.VertexCount);
        // The hat is drawn last, so the final vertex is its own. The tint (0.5, 1, 1) halves its
        // red and leaves green and blue at zero.
        var hatColor = list.Vertices[^1].Color;
        Assert.Equal(new Color(0.5f, 0, 0), hatColor);
        float rightmost = list.Vertices.ToArray().Max(v => v.Position.X);

        r.Flip = true;
        r.Advance(0.016f);
        Emit(r, list);
        // Mirroring about x = 0 turns the furthest right point into the furthest left one with the
        // opposite sign.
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
        // Two halo layers of the region's two triangles and the aura's quad; a sprite gets no pass over it.
        Assert.Equal(plain + 12 + 6, list.VertexCount);
        // Glow is still "gold" here: with no slots listed, the halo and aura must vanish and the
        // count return to the plain one.
        r.GlowSlots.Clear();
        Emit(r, list);
        Assert.Equal(plain, list.VertexCount);
    }

    [Fact]
    public void AGlowingWeaponCarriesItsMaterialInThreePassesAndAPlainOneNone()
    {
        var (r, list) = Make();
        r.Skeleton!.SetSkin("staff1");
        r.Advance(0.016f);
        Emit(r, list);
        Assert.All(list.Commands, c => Assert.Null(c.Material));
        int plain = list.VertexCount;

        r.Glow = "electric";
        // The caller's material has an intensity but no pass or glow colour. The pass materials
        // checked below must carry that intensity together with the values the renderer adds.
        var own = new Material("electric");
        own.Floats["intensity"] = 0.5f;
        r.Material = own;
        Emit(r, list);
        var vertices = list.Vertices.ToArray();
        var glowing = list.Commands.Where(c => c.Material != null).ToList();
        Assert.All(glowing, c => Assert.Equal("electric", c.Material!.Shader));
        Assert.Equal(new[] { SkeletonRenderer.HaloPass, SkeletonRenderer.AuraPass, SkeletonRenderer.OverPass },
            glowing.Select(c => c.Material!.Floats["pass"]));
        Assert.All(glowing, c => Assert.Equal(0.5f, c.Material!.Floats["intensity"]));
        Assert.Equal(SkeletonRenderer.GlowColor("electric"), glowing[0].Material!.Colors["glowColor"]);
        // The pass over the weapon comes after the weapon itself and is clear, so a renderer without the shader
        // shows only the halo (the aura is clear too).
        var over = glowing[2];
        var order = list.Commands.ToList();
        // The expected order is aura, weapon, over pass: the over pass sits two commands after the
        // aura, and the command between them has no material because it is the weapon itself.
        Assert.Equal(order.IndexOf(glowing[1]) + 2, order.IndexOf(over));
        Assert.Null(order[order.IndexOf(over) - 1].Material);
        Assert.All(vertices.AsSpan(over.Start, over.Count).ToArray(), v => Assert.Equal(0, v.Color.A));
        Assert.All(vertices.AsSpan(glowing[0].Start, glowing[0].Count).ToArray(), v => Assert.True(v.Color.A > 0));
        // The shader's coordinates run along the staff from 0 to 1, across it from its middle line.
        var overUv = vertices.AsSpan(over.Start, over.Count).ToArray().Select(v => v.Uv).ToList();
        Assert.Equal(0, overUv.Min(uv => uv.Y), 3);
        Assert.Equal(1, overUv.Max(uv => uv.Y), 3);
        // X is not stretched to the 0 to 1 range as Y is: it reaches only 0.03 to either side of
        // the middle line.
        Assert.Equal(0.03f, overUv.Max(uv => MathF.Abs(uv.X)), 3);
        // On top of the plain drawing come 12 halo vertices, 6 for the aura quad and 6 for the
        // over pass.
        Assert.Equal(plain + 12 + 6 + 6, list.VertexCount);
    }

    [Fact]
    public void ARendererThatShadesTheGlowGetsNoHaloOnlyItsShaderDiscards()
    {
        var (r, list) = Make();
        r.Skeleton!.SetSkin("staff1");
        r.Glow = "electric";
        r.Advance(0.016f);
        Emit(r, list);
        int withHalo = list.VertexCount;
        // Naming the shader here tells the renderer that this list's consumer can shade it, so the
        // 12 halo vertices are left out while the aura and over passes stay.
        list.ShadedMaterials = new HashSet<string> { "electric" };
        Emit(r, list);
        var passes = list.Commands.Where(c => c.Material != null).Select(c => c.Material!.Floats["pass"]).ToArray();
        Assert.Equal(new[] { SkeletonRenderer.AuraPass, SkeletonRenderer.OverPass }, passes);
        Assert.Equal(withHalo - 12, list.VertexCount);
    }

    [Fact]
    public void PausedOrScaledClocksSlowTheAnimation()
    {
        var (r, _) = Make();
        var entry = r.State!.SetAnimation(0, "Swing", true)!;
        r.TimeScale = 0.5f;
        // At half speed 0.4 seconds advance the entry by 0.2; the same step while paused must add
        // nothing.
        r.Advance(0.4f);
        Assert.Equal(0.2f, entry.Time, 4);
        r.Paused = true;
        r.Advance(0.4f);
        Assert.Equal(0.2f, entry.Time, 4);
    }
}
