/*
 * Builds small worlds, renders them into a DrawList and checks the vertices that come out. The
 * world is constructed before its objects, which are never handed to it and yet are drawn by
 * Build(world, list). One test reads colours to learn the drawing order, the other reads x
 * positions to learn where a scaled skeleton lands on the screen.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;
using Halvorin.Tests.Animation;

namespace Halvorin.Tests.UI;

public class WorldDrawingTests
{
    [Fact]
    public void WorldDrawsBySortingOrderThenDepthThenHierarchy()
    {
        var world = new GameWorld();
        ShapeRenderer Shape(string name, int order, float z, float red)
        {
            var s = new GameObject(name).AddComponent<ShapeRenderer>();
            s.SortingOrder = order;
            s.Transform.Z = z;
            s.Color = new Color(red, 0, 0);
            return s;
        }
        // Created as front, far, near but expected as far, near, front: order 0 comes before 5,
        // and within order 0 the larger Z (50) is drawn first.
        Shape("front", 5, 0, 0.9f);
        Shape("far", 0, 50, 0.5f);
        Shape("near", 0, 0, 0.1f);
        var list = new DrawList();
        new FrameDrawing().Build(world, list);
        var reds = list.Commands.Select(c => list.Vertices[c.Start].Color.R).ToArray();
        // Shapes merge into one untextured run; read each shape's first vertex in order instead.
        var firsts = Enumerable.Range(0, list.VertexCount / 6).Select(i => list.Vertices[i * 6].Color.R).ToArray();
        Assert.Equal(new[] { 0.5f, 0.1f, 0.9f }, firsts, new ToleranceComparer());
        Assert.Single(reds);
    }

    [Fact]
    public void SkeletonDrawsItsAttachmentsThroughItsTransform()
    {
        var world = new GameWorld();
        new GameObject("Main Camera").AddComponent<Camera>();
        var go = new GameObject("Fighter");
        go.Transform.LocalScale = new Vector2(100, 100);
        var skeleton = go.AddComponent<SkeletonRenderer>();
        skeleton.Initialize(AnimationFixture.Load());
        world.Step(1 / 60f);
        var list = new DrawList();
        new FrameDrawing().Build(world, list);
        // With the radius the capsule spans 0.9 to 2.1, so 90 to 210 after scaling and 730 to 850
        // on screen.
        var xs = list.Vertices.ToArray().Select(v => v.Position.X).ToArray();
        // The body capsule runs from x 1 to 2 with radius 0.1 in skeleton space: 100..200 world, centred at 640.
        Assert.InRange(xs.Min(), 728, 742);
        Assert.InRange(xs.Max(), 838, 852);
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-3f;
        /// <summary>
        /// One constant hash keeps the rule that equal values share a hash, which a tolerance would
        /// otherwise break.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
