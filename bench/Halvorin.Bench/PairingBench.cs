using BenchmarkDotNet.Attributes;
using Halvorin.Server.Matchmaking;

namespace Halvorin.Bench;

/// <summary>
/// The matchmaking server's pairing. <see cref="ArrivalWithTenThousandWaiting"/>: 10,000 clients wait, spread too
/// far apart to meet, and each arrival pairs with the one nearest its rating (a new client refills the queue).
/// <see cref="TenThousandArriveAtOnce"/>: a burst of 10,000 clients with ratings from 0 to 2,000 into an empty queue.
/// Pairs per second = operations per second for the first, 5,000 / time for the second.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PairingBench
{
    private const int Waiting = 10_000;
    private const int Arrivals = 1_000;
    private const double Spacing = 10_000;
    private MatchmakingQueue queue = null!;
    private Random random = null!;
    private int nextId;

    [GlobalSetup(Target = nameof(ArrivalWithTenThousandWaiting))]
    public void SetupWaiting()
    {
        queue = new MatchmakingQueue();
        random = new Random(7);
        for (int i = 0; i < Waiting; i++)
            queue.Add(new QueueEntry(++nextId, "u" + nextId, i * Spacing, 0, 0), 0);
    }

    [Benchmark(OperationsPerInvoke = Arrivals)]
    public int ArrivalWithTenThousandWaiting()
    {
        int paired = 0;
        for (int i = 0; i < Arrivals; i++)
        {
            int slot = random.Next(Waiting);
            var opponent = queue.Add(new QueueEntry(++nextId, "u" + nextId, slot * Spacing + 40, 1, 0), 1);
            if (opponent is not null)
            {
                paired++;
                queue.Add(new QueueEntry(++nextId, "u" + nextId, opponent.Rating, 1, 0), 1);
            }
        }
        return paired;
    }

    [Benchmark]
    public int TenThousandArriveAtOnce()
    {
        var burst = new MatchmakingQueue();
        var rng = new Random(11);
        int paired = 0;
        for (int i = 0; i < Waiting; i++)
            if (burst.Add(new QueueEntry(i + 1, "b" + i, rng.NextDouble() * 2000, 0, 0), 0) is not null)
                paired++;
        return paired;
    }
}
