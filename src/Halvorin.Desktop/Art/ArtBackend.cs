namespace Halvorin.Desktop.Art;

/// <summary>Which rasteriser paints the shapes of a <see cref="Canvas"/>.</summary>
public enum ArtBackend
{
    /// <summary>Our own exact-area rasteriser and box blur, in managed code.</summary>
    Own,

    /// <summary>SkiaSharp draws paths, strokes, gradients and blurs straight into the canvas's pixels.</summary>
    Skia,
}

/// <summary>
/// The backend new canvases take. It flows with the painting job (into its parallel loops), so two art sources with
/// different backends can paint side by side.
/// </summary>
public static class ArtBackends
{
    private static readonly AsyncLocal<ArtBackend> current = new();

    public static ArtBackend Current => current.Value;

    /// <summary>Runs <paramref name="paint"/> with canvases made by <paramref name="backend"/>.</summary>
    public static T With<T>(ArtBackend backend, Func<T> paint)
    {
        var previous = current.Value;
        current.Value = backend;
        try
        {
            return paint();
        }
        finally
        {
            current.Value = previous;
        }
    }

    /// <summary>Reads "own" or "skia" (any case).</summary>
    public static bool TryParse(string? text, out ArtBackend backend)
    {
        foreach (var known in Enum.GetValues<ArtBackend>())
            if (string.Equals(text, known.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                backend = known;
                return true;
            }
        backend = ArtBackend.Own;
        return false;
    }
}
