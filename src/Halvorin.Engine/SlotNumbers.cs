namespace Halvorin.Engine;

/// <summary>Hands each registry type its slot number, once per process (type identity, not game state).</summary>
internal static class SlotNumbers
{
    private static int last = -1;

    public static int Next() => Interlocked.Increment(ref last);
}
