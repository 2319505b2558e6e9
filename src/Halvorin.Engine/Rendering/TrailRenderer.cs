using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>
/// A trail left behind by its object (a weapon tip's arc): the world positions of the last <see cref="Lifetime"/>
/// seconds, drawn as a tapering line that fades to <see cref="EndColor"/>.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector2 Position, float Time)> samples = new();
    private readonly List<Vector2> drawn = new();

    public float Lifetime { get; set; } = 0.15f;
    public float MinVertexDistance { get; set; } = 4;
    public float StartWidth { get; set; } = 18;
    public float EndWidth { get; set; } = 0;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public int SampleCount => samples.Count;

    public void Clear() => samples.Clear();

    protected override void OnEnable() => samples.Clear();

    protected override void LateUpdate()
    {
        float now = Time.GameTime;
        var p = Transform.Position;
        if (samples.Count == 0 || Vector2.Distance(samples[^1].Position, p) >= MinVertexDistance)
            samples.Add((p, now));
        else
            samples[^1] = (samples[^1].Position, now);
        int expired = 0;
        while (expired < samples.Count && now - samples[expired].Time > Lifetime)
            expired++;
        if (expired > 0)
            samples.RemoveRange(0, expired);
    }

    public override void Emit(DrawList list, in DrawContext context)
    {
        if (samples.Count < 2)
            return;
        // Newest point first, so the line starts wide at the object and thins out behind it.
        drawn.Clear();
        for (int i = samples.Count - 1; i >= 0; i--)
            drawn.Add(samples[i].Position);
        var tint = Color;
        var start = StartColor * tint;
        var end = EndColor * tint;
        list.AddPolyline(context.InUi ? context.Matrix : context.View,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(drawn), StartWidth, EndWidth,
            start.WithAlpha(start.A * context.Alpha), end.WithAlpha(end.A * context.Alpha));
    }
}
