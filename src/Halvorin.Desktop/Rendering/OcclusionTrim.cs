using System.Numerics;
using Halvorin.Engine.Rendering;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// Leaves out of a frame's pictures the parts that opaque pictures drawn later cover whole: the sky behind the land,
/// a far layer behind a near one. Those pixels would be painted over with the same result, and on a software
/// rasteriser every textured pixel costs. Only axis-aligned quads of one colour are cut, along whole pixels of what
/// covers them, so every pixel left is drawn by the same quad edges as before; a cut quad keeps its texture mapping,
/// its pieces' coordinates interpolated from its corners.
/// </summary>
public sealed class OcclusionTrim
{
    /// <summary>Cover smaller than this (in pixels, either way) is not worth the pieces it cuts.</summary>
    public const int MinCover = 8;

    /// <summary>Pieces any quad may fall into, and one more for each this many pixels of it.</summary>
    public const int MaxPieces = 16, PixelsPerPiece = 4096;

    /// <summary>A quad smaller than this (in pixels) is drawn whole: what covers hide of it pays less than the looking.</summary>
    public const int MinCutArea = 32 * 1024;

    /// <summary>The largest covers over a quad that cut it; the rest save too little for the time they take.</summary>
    public const int MaxCovers = 32;

    private const int BandHeight = 32;

    private readonly List<Cover> covers = new();
    private readonly List<int>[] bands = Enumerable.Range(0, 64).Select(_ => new List<int>()).ToArray();
    private readonly List<(float X0, float Y0, float X1, float Y1)> pieces = new();
    private readonly List<(float X0, float Y0, float X1, float Y1)> next = new();
    private readonly List<int> candidates = new();
    private readonly Comparison<int> largestFirst;
    private int[] seen = new int[256];
    private int quadStamp;
    private int lastCoverCommand = -1;
    private int viewWidth, viewHeight;

    public OcclusionTrim() => largestFirst = (x, y) => Area(covers[y]).CompareTo(Area(covers[x]));

    /// <summary>Whole pixels [X0, X1) × [Y0, Y1) an opaque quad of command <see cref="Command"/> paints.</summary>
    private readonly record struct Cover(int X0, int Y0, int X1, int Y1, int Command);

    /// <summary>The opaque quads of the list, outside any clip, that cover enough to count.</summary>
    public void FindCovers(IReadOnlyList<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices, int viewWidth, int viewHeight)
    {
        covers.Clear();
        lastCoverCommand = -1;
        this.viewWidth = viewWidth;
        this.viewHeight = viewHeight;
        foreach (var band in bands)
            band.Clear();
        int clipDepth = 0;
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            if (cmd.Kind == DrawCommandKind.PushClip)
                clipDepth++;
            else if (cmd.Kind == DrawCommandKind.PopClip)
                clipDepth = cmd.Count;
            if (clipDepth > 0 || cmd.Kind != DrawCommandKind.Triangles || cmd.Material != null || cmd.Count % 6 != 0
                || !(cmd.Opaque || cmd.Texture is { IsOpaque: true }))
                continue;
            for (int q = cmd.Start; q < cmd.Start + cmd.Count; q += 6)
            {
                if (Box(vertices.Slice(q, 6), out var min, out var max) && OpaqueCorners(vertices.Slice(q, 6)))
                {
                    // The pixels whose centres lie inside, within the view.
                    int x0 = Math.Max(0, (int)MathF.Floor(min.X - 0.5f) + 1), x1 = Math.Min(viewWidth, (int)MathF.Ceiling(max.X - 0.5f));
                    int y0 = Math.Max(0, (int)MathF.Floor(min.Y - 0.5f) + 1), y1 = Math.Min(viewHeight, (int)MathF.Ceiling(max.Y - 0.5f));
                    if (x1 - x0 < MinCover || y1 - y0 < MinCover)
                        continue;
                    covers.Add(new Cover(x0, y0, x1, y1, c));
                    lastCoverCommand = c;
                    for (int b = y0 / BandHeight; b <= Math.Min(bands.Length - 1, (y1 - 1) / BandHeight); b++)
                        bands[b].Add(covers.Count - 1);
                }
            }
        }
    }

    /// <summary>
    /// The quads of command <paramref name="index"/> with what later covers hide cut away, appended to
    /// <paramref name="output"/>; false (and nothing appended) when the command is not cut: not a run of
    /// one-coloured axis-aligned quads, or nothing covers it.
    /// </summary>
    public bool Cut(int index, in DrawCommand cmd, ReadOnlySpan<DrawVertex> vertices, List<DrawVertex> output)
    {
        if (index >= lastCoverCommand || cmd.Kind != DrawCommandKind.Triangles || cmd.Material != null || cmd.Texture == null
            || cmd.Count % 6 != 0 || cmd.Count == 0)
            return false;
        int first = output.Count;
        bool cut = false;
        for (int q = cmd.Start; q < cmd.Start + cmd.Count; q += 6)
        {
            var quad = vertices.Slice(q, 6);
            if (!Box(quad, out var min, out var max) || !OneColour(quad))
            {
                output.RemoveRange(first, output.Count - first);
                return false;
            }
            pieces.Clear();
            pieces.Add((min.X, min.Y, max.X, max.Y));
            bool worth = max.X > 0 && max.Y > 0 && min.X < viewWidth && min.Y < viewHeight
                && (max.X - min.X) * (max.Y - min.Y) >= MinCutArea;
            if (!worth || !SubtractCovers(index, min, max))
            {
                foreach (var v in quad)
                    output.Add(v);
                continue;
            }
            cut = true;
            foreach (var p in pieces)
                AddPiece(quad, min, max, p, output);
        }
        if (!cut)
            output.RemoveRange(first, output.Count - first);
        return cut;
    }

    /// <summary>
    /// Cuts the pieces by the covers of later commands that overlap them, the largest <see cref="MaxCovers"/> in
    /// turn; a cover that would leave more pieces than the quad's size is worth is passed over. True when any cut.
    /// </summary>
    private bool SubtractCovers(int index, Vector2 min, Vector2 max)
    {
        candidates.Clear();
        quadStamp++;
        if (seen.Length < covers.Count)
            Array.Resize(ref seen, Math.Max(covers.Count, seen.Length * 2));
        int b0 = Math.Clamp((int)MathF.Floor(min.Y) / BandHeight, 0, bands.Length - 1);
        int b1 = Math.Clamp((int)MathF.Ceiling(max.Y) / BandHeight, 0, bands.Length - 1);
        for (int b = b0; b <= b1; b++)
        {
            foreach (int i in bands[b])
            {
                var c = covers[i];
                // A cover spanning several bands is met in each; it counts once.
                if (c.Command > index && c.X0 < max.X && c.X1 > min.X && c.Y0 < max.Y && c.Y1 > min.Y && seen[i] != quadStamp)
                {
                    seen[i] = quadStamp;
                    candidates.Add(i);
                }
            }
        }
        if (candidates.Count == 0)
            return false;
        candidates.Sort(largestFirst);
        // A quad the size of the view may fall into a few hundred pieces; a small one into a few.
        int budget = MaxPieces + (int)((max.X - min.X) * (max.Y - min.Y) / PixelsPerPiece);
        bool any = false;
        for (int k = 0; k < Math.Min(candidates.Count, MaxCovers); k++)
        {
            var c = covers[candidates[k]];
            if (pieces.Count + Added(c) <= budget)
                any |= Subtract(c);
        }
        return any;
    }

    private static long Area(Cover c) => (long)(c.X1 - c.X0) * (c.Y1 - c.Y0);

    /// <summary>How many more pieces there would be after cutting by the cover (each piece it overlaps falls into up to four).</summary>
    private int Added(Cover c)
    {
        int added = 0;
        foreach (var p in pieces)
        {
            if (c.X0 >= p.X1 || c.X1 <= p.X0 || c.Y0 >= p.Y1 || c.Y1 <= p.Y0)
                continue;
            added += (p.Y0 < c.Y0 ? 1 : 0) + (p.Y1 > c.Y1 ? 1 : 0) + (p.X0 < c.X0 ? 1 : 0) + (p.X1 > c.X1 ? 1 : 0) - 1;
        }
        return added;
    }

    /// <summary>Replaces each piece the cover overlaps by what is left of it: the rows below and above, then the sides.</summary>
    private bool Subtract(Cover c)
    {
        bool any = false;
        next.Clear();
        foreach (var p in pieces)
        {
            if (c.X0 >= p.X1 || c.X1 <= p.X0 || c.Y0 >= p.Y1 || c.Y1 <= p.Y0)
            {
                next.Add(p);
                continue;
            }
            any = true;
            float y0 = MathF.Max(p.Y0, c.Y0), y1 = MathF.Min(p.Y1, c.Y1);
            if (p.Y0 < c.Y0)
                next.Add((p.X0, p.Y0, p.X1, c.Y0));
            if (p.Y1 > c.Y1)
                next.Add((p.X0, c.Y1, p.X1, p.Y1));
            if (p.X0 < c.X0)
                next.Add((p.X0, y0, c.X0, y1));
            if (p.X1 > c.X1)
                next.Add((c.X1, y0, p.X1, y1));
        }
        pieces.Clear();
        pieces.AddRange(next);
        return any;
    }

    /// <summary>One piece as a quad in the list's corner order, its texture coordinates where the whole quad has them.</summary>
    private static void AddPiece(ReadOnlySpan<DrawVertex> quad, Vector2 min, Vector2 max, (float X0, float Y0, float X1, float Y1) p,
        List<DrawVertex> output)
    {
        var color = quad[0].Color;
        // The corners' texture coordinates are a function of position alone (an axis-aligned, unrotated mapping).
        Vector2 uvMin = UvAt(quad, min), uvMax = UvAt(quad, max);
        Vector2 Uv(float x, float y) => new(
            uvMin.X + (x - min.X) / (max.X - min.X) * (uvMax.X - uvMin.X),
            uvMin.Y + (y - min.Y) / (max.Y - min.Y) * (uvMax.Y - uvMin.Y));
        var bl = new DrawVertex(new Vector2(p.X0, p.Y0), Uv(p.X0, p.Y0), color);
        var br = new DrawVertex(new Vector2(p.X1, p.Y0), Uv(p.X1, p.Y0), color);
        var tr = new DrawVertex(new Vector2(p.X1, p.Y1), Uv(p.X1, p.Y1), color);
        var tl = new DrawVertex(new Vector2(p.X0, p.Y1), Uv(p.X0, p.Y1), color);
        output.Add(bl);
        output.Add(br);
        output.Add(tr);
        output.Add(bl);
        output.Add(tr);
        output.Add(tl);
    }

    /// <summary>The texture coordinate of the quad's corner at <paramref name="corner"/>.</summary>
    private static Vector2 UvAt(ReadOnlySpan<DrawVertex> quad, Vector2 corner)
    {
        foreach (var v in quad)
        {
            if (v.Position == corner)
                return v.Uv;
        }
        return quad[0].Uv;
    }

    /// <summary>
    /// The box of a quad in the list's corner order (bottom-left, bottom-right, top-right; bottom-left, top-right,
    /// top-left, or the same mirrored) when it is axis-aligned and its texture runs along its sides.
    /// </summary>
    private static bool Box(ReadOnlySpan<DrawVertex> v, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (v[0].Position != v[3].Position || v[2].Position != v[4].Position || v[0].Uv != v[3].Uv || v[2].Uv != v[4].Uv)
            return false;
        DrawVertex a = v[0], b = v[1], c = v[2], d = v[5];
        bool sides = a.Position.Y == b.Position.Y && b.Position.X == c.Position.X && c.Position.Y == d.Position.Y && d.Position.X == a.Position.X
            && a.Uv.Y == b.Uv.Y && b.Uv.X == c.Uv.X && c.Uv.Y == d.Uv.Y && d.Uv.X == a.Uv.X;
        if (!sides || a.Position.X == b.Position.X || a.Position.Y == d.Position.Y)
            return false;
        min = Vector2.Min(a.Position, c.Position);
        max = Vector2.Max(a.Position, c.Position);
        return true;
    }

    private static bool OneColour(ReadOnlySpan<DrawVertex> quad)
    {
        for (int i = 1; i < 6; i++)
        {
            if (quad[i].Color != quad[0].Color)
                return false;
        }
        return true;
    }

    private static bool OpaqueCorners(ReadOnlySpan<DrawVertex> quad)
    {
        foreach (var v in quad)
        {
            if (!OpaqueSpans.FullAlpha(v.Color.A))
                return false;
        }
        return true;
    }
}
