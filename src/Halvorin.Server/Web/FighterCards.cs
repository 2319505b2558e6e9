using System.Globalization;
using Halvorin.Art;

namespace Halvorin.Server.Web;

/// <summary>
/// Fighter cards as PNG, painted once per loadout and kept (the most recently used <see cref="MaxKept"/>). Painting
/// is CPU work: at most <see cref="Painters"/> run at once and at most <see cref="MaxWaiting"/> wait; a request past
/// that is told to come back, so a crawler walking every player cannot take the server's cores.
/// </summary>
public sealed class FighterCards
{
    public const int MaxKept = 1024;
    public const int MaxWaiting = 32;

    // Made at the first card: a game serving its own services on loopback seldom shows one.
    private readonly Lazy<FighterCardPainter> painter;
    private readonly SemaphoreSlim painting;
    private readonly Dictionary<string, LinkedListNode<(string Loadout, Task<byte[]> Png)>> kept = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Loadout, Task<byte[]> Png)> recent = new();
    private readonly object gate = new();
    private int waiting;

    public FighterCards(string contentDir)
    {
        painter = new Lazy<FighterCardPainter>(() => new FighterCardPainter(contentDir));
        Painters = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        painting = new SemaphoreSlim(Painters);
    }

    public int Painters { get; }

    /// <summary>Cards painted since the start (not served from the cache).</summary>
    public int Painted { get; private set; }

    /// <summary>A short stable tag of a loadout's picture, for addresses and ETags.</summary>
    public static string VersionOf(string loadout)
    {
        ulong hash = 14695981039346656037;
        foreach (char ch in "card1:" + loadout)
            hash = (hash ^ ch) * 1099511628211;
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>The card's PNG, or null when too many are being painted already.</summary>
    public Task<byte[]>? Get(string loadout)
    {
        lock (gate)
        {
            if (kept.TryGetValue(loadout, out var node))
            {
                if (!node.Value.Png.IsFaulted)
                {
                    recent.Remove(node);
                    recent.AddFirst(node);
                    return node.Value.Png;
                }
                recent.Remove(node);
                kept.Remove(loadout);
            }
            if (waiting >= MaxWaiting)
                return null;
            waiting++;
            var png = Task.Run(() => Paint(loadout));
            kept[loadout] = recent.AddFirst((loadout, png));
            while (kept.Count > MaxKept && recent.Last is { } oldest)
            {
                recent.RemoveLast();
                kept.Remove(oldest.Value.Loadout);
            }
            return png;
        }
    }

    private async Task<byte[]> Paint(string loadout)
    {
        await painting.WaitAsync().ConfigureAwait(false);
        try
        {
            var png = PngWriter.Encode(painter.Value.Paint(loadout));
            lock (gate)
                Painted++;
            return png;
        }
        finally
        {
            painting.Release();
            lock (gate)
                waiting--;
        }
    }

    /// <summary>The page backdrop: one of the game's painted backgrounds, at half size.</summary>
    public byte[] Backdrop() => PngWriter.Encode(ArtDump.Shrink(painter.Value.Background(0), 2));
}
