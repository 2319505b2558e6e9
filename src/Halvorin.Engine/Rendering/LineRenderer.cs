/*
 * Keeps an editable list of points and emits it as one polyline with tinted, faded end colours;
 * size it with PositionCount before calling SetPosition, or replace everything with SetPositions.
 */
using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>A polyline whose colour and width run from start to end along its length.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector2> points = new();

    /// <summary>True: points are world positions; false: they are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float StartWidth { get; set; } = 4;
    public float EndWidth { get; set; } = 4;

    public IReadOnlyList<Vector2> Points => points;

    public int PositionCount
    {
        get => points.Count;
        set
        {
            // New points repeat the last one, so growing from 2 to 4 adds no visible length until
            // they are set.
            while (points.Count < value)
                points.Add(points.Count > 0 ? points[^1] : Vector2.Zero);
            if (points.Count > value)
                points.RemoveRange(value, points.Count - value);
        }
    }

    public void SetPosition(int index, Vector2 position) => points[index] = position;

    public Vector2 GetPosition(int index) => points[index];

    /// <summary>
    /// The old points are cleared before the sequence is read, so it must not be a view of Points.
    /// </summary>
    public void SetPositions(IEnumerable<Vector2> positions)
    {
        points.Clear();
        points.AddRange(positions);
    }

    public override void Emit(DrawList list, in DrawContext context)
    {
        if (points.Count < 2)
            return;
        // Under a canvas the element's matrix applies even when UseWorldSpace is true.
        var m = UseWorldSpace && !context.InUi ? context.View : context.Matrix;
        float a = context.Alpha;
        var tint = Color;
        list.AddPolyline(m, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), StartWidth, EndWidth,
            Fade(StartColor * tint, a), Fade(EndColor * tint, a), Loop);
    }

    /// <summary>
    /// Scales the existing alpha: 0.5 under a context alpha of 0.5 gives 0.25.
    /// </summary>
    private static Color Fade(Color c, float a) => c.WithAlpha(c.A * a);
}
