/*
 * Keeps a ring of counts, each stamped with its slot number: Add restarts an entry when its stamp
 * is old, and Total skips outdated stamps, so no timer clears anything.
 */
namespace Halvorin.Server.Monitoring;

/// <summary>Events counted in slots of a fixed length; the total covers the last few slots (the current one included).</summary>
public sealed class SlidingCount
{
    private readonly TimeProvider clock;
    private readonly long slotTicks;
    private readonly long[] counts;
    private readonly long[] slotOf;
    private readonly object gate = new();

    public SlidingCount(TimeProvider clock, TimeSpan slot, int slots)
    {
        this.clock = clock;
        slotTicks = slot.Ticks;
        counts = new long[slots];
        slotOf = new long[slots];
        Array.Fill(slotOf, -1);
    }

    private long Now => clock.GetUtcNow().UtcTicks / slotTicks;

    public void Add(long amount = 1)
    {
        long now = Now;
        int i = (int)(now % counts.Length);
        lock (gate)
        {
            // With 10 entries, slot 1007 lands on entry 7, last used by slot 997, which has just
            // left the window.
            if (slotOf[i] != now)
            {
                slotOf[i] = now;
                counts[i] = 0;
            }
            counts[i] += amount;
        }
    }

    public long Total()
    {
        long now = Now, sum = 0;
        lock (gate)
        {
            // At slot 1007 with 10 entries, stamps 998 to 1007 count; idle entries keep stale
            // counts, so the stamp decides.
            for (int i = 0; i < counts.Length; i++)
                if (slotOf[i] > now - counts.Length && slotOf[i] <= now)
                    sum += counts[i];
        }
        return sum;
    }
}
