namespace Halvorin.Art;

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
    private static readonly AsyncLocal<ArtBackend?> current = new();
    private static readonly Lazy<string?> skiaFault = new(ProbeSkia);

    /// <summary>
    /// What the game paints with unless told otherwise: Skia paints a fresh process's whole set 13-19 % sooner and
    /// the pictures match ours (our own rasteriser is still quicker once warmed up, which a start never is).
    /// </summary>
    public const ArtBackend Default = ArtBackend.Skia;

    /// <summary>The painting job's backend; canvases made outside one (tests, the dump's sheets) use our own.</summary>
    public static ArtBackend Current => current.Value ?? ArtBackend.Own;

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

    /// <summary>
    /// The backend to paint with: <paramref name="wanted"/>, or our own when Skia's native library cannot be loaded
    /// here (then <paramref name="fault"/> says why).
    /// </summary>
    public static ArtBackend Usable(ArtBackend wanted, out string? fault)
    {
        fault = wanted == ArtBackend.Skia ? skiaFault.Value : null;
        return fault == null ? wanted : ArtBackend.Own;
    }

    private static string? ProbeSkia()
    {
        try
        {
            var canvas = new Canvas(2, 2, backend: ArtBackend.Skia);
            canvas.Fill(VectorPath.Circle(1, 1, 1), Paint.Solid(Halvorin.Engine.Color.White));
            return canvas.PixelAt(0, 0).W > 0 ? null : "Skia painted nothing";
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException or InvalidOperationException)
        {
            return ex.Message;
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
