using Halvorin.Engine.Rendering;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// Splits a run of triangles into stretches that are fully opaque and stretches that are not. An opaque stretch
/// drawn without blending shows the same pixels for less work (a software rasteriser then neither reads what lies
/// under it nor blends), so one big enough to pay for a draw of its own gets one; smaller ones stay blended.
/// </summary>
public static class OpaqueSpans
{
    /// <summary>Pixels an opaque stretch must cover to be drawn on its own.</summary>
    public const float MinimumArea = 4096;

    /// <summary>
    /// The stretches of <paramref name="count"/> vertices from <paramref name="start"/> (whole triangles), in order,
    /// with whether each is drawn blended; neighbours never share a blend state.
    /// </summary>
    public static void Split(ReadOnlySpan<DrawVertex> vertices, int start, int count, List<(int Start, int Count, bool Blend)> spans)
    {
        spans.Clear();
        int end = start + count - count % 3;
        int t = start;
        while (t < end)
        {
            int from = t;
            bool opaque = IsOpaque(vertices, t);
            float area = 0;
            while (t < end && IsOpaque(vertices, t) == opaque)
            {
                if (opaque)
                    area += Area(vertices, t);
                t += 3;
            }
            Add(spans, from, t - from, !opaque || area < MinimumArea);
        }
        if (end < start + count)
            Add(spans, end, start + count - end, true);
    }

    private static void Add(List<(int Start, int Count, bool Blend)> spans, int start, int count, bool blend)
    {
        if (spans.Count > 0 && spans[^1].Blend == blend)
            spans[^1] = (spans[^1].Start, spans[^1].Count + count, blend);
        else
            spans.Add((start, count, blend));
    }

    /// <summary>All three corners at full alpha as the GPU gets them (a byte of 255): the whole triangle is.</summary>
    private static bool IsOpaque(ReadOnlySpan<DrawVertex> v, int t) =>
        FullAlpha(v[t].Color.A) && FullAlpha(v[t + 1].Color.A) && FullAlpha(v[t + 2].Color.A);

    /// <summary>The colour packing rounds alpha to a byte; this is the range that becomes 255.</summary>
    public static bool FullAlpha(float a) => a * 255 + 0.5f >= 255;

    private static float Area(ReadOnlySpan<DrawVertex> v, int t)
    {
        var a = v[t].Position;
        var b = v[t + 1].Position;
        var c = v[t + 2].Position;
        return MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
    }
}
