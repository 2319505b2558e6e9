using Halvorin.Server.Players;
using Halvorin.Server.WebHook;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server;

/// <summary>
/// A duel's result while the player store does not answer (a cluster whose silo was just killed): it is asked
/// again each second and rated once when the store answers, and given up, logged, after the store's patience.
/// </summary>
public sealed class DuelWebHookTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CountingClock clock = new();
    private readonly LineCollector lines = new();
    private readonly ILoggerFactory logging;
    private readonly IPlayerStore stored;
    private readonly FlakyStore store;

    public DuelWebHookTests()
    {
        logging = LoggerFactory.Create(b => b.AddProvider(lines));
        stored = SqlitePlayerStore.Open(folder.File("players.db"));
        store = new FlakyStore(stored);
        stored.SignIn("ana", null, "Ana");
        stored.SignIn("bo", null, "Bo");
    }

    public void Dispose()
    {
        store.Dispose();
        logging.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(int.MaxValue, false)]
    public async Task A_result_waits_for_the_store_and_is_rated_once(int refusals, bool rated)
    {
        var sink = new Counter();
        var hook = new DuelWebHook(store, sink, logging.CreateLogger("test"), clock);
        store.RefusalsLeft = refusals;
        var outcome = new DuelOutcome("room-1", "ana", "bo", 12, 7);

        var result = hook.FinalScoresAsync(outcome);
        var waited = TimeSpan.Zero;
        int seen = 0;
        while (true)
        {
            // Each retry runs on the pool once its delay is over: move the clock only once the hook waits on it again.
            Assert.True(SpinWait.SpinUntil(() => clock.Timers > seen || result.IsCompleted, Waits.WorkerMs));
            if (result.IsCompleted)
                break;
            seen = clock.Timers;
            Assert.True(waited <= DuelWebHook.StorePatience, "the hook kept waiting past its patience");
            clock.Advance(TimeSpan.FromSeconds(1));
            waited += TimeSpan.FromSeconds(1);
        }

        Assert.Equal(rated, await result);
        Assert.Equal(rated ? 1 : 0, sink.Count);
        Assert.Equal((rated ? 1 : 0, rated ? 1 : 0), (stored.Find("ana")!.Duels, stored.Find("bo")!.Duels));
        Assert.True(stored.Find("ana")!.Mu > 25 == rated);
        Assert.Equal(rated ? 0 : 1, lines.Count("not rated: the player store did not answer"));
        if (rated)
        {
            // A result forwarded again (a retry whose first write did land) changes nothing.
            Assert.False(await hook.FinalScoresAsync(outcome));
            Assert.Equal(1, stored.Find("ana")!.Duels);
        }
    }

    /// <summary>Counts the timers made on it: a delay the hook waits on.</summary>
    private sealed class CountingClock : FakeTimeProvider
    {
        private int timers;

        public int Timers => Volatile.Read(ref timers);

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // Counted once the timer is filed: counted before, the test could move the clock past a timer not yet
            // on it, which then waited a second from the moved time and was never fired.
            var timer = base.CreateTimer(callback, state, dueTime, period);
            Interlocked.Increment(ref timers);
            return timer;
        }
    }

    private sealed class Counter : IDuelResultSink
    {
        public int Count { get; private set; }

        public Task DuelFinishedAsync(DuelOutcome outcome)
        {
            Count++;
            return Task.CompletedTask;
        }
    }

    /// <summary>A store that does not answer the next <see cref="RefusalsLeft"/> reads and writes.</summary>
    private sealed class FlakyStore(IPlayerStore inner) : IPlayerStore
    {
        private int asked;

        public int RefusalsLeft { get; set; }

        public int Asked => Volatile.Read(ref asked);

        private void Answer()
        {
            Interlocked.Increment(ref asked);
            if (RefusalsLeft > 0)
            {
                RefusalsLeft--;
                throw new StoreUnavailableException("no answer", new TimeoutException());
            }
        }

        public Task<SignInResult> SignInAsync(string userId, string? secret, string name) => inner.SignInAsync(userId, secret, name);

        public Task<bool> VerifySecretAsync(string userId, string secret) => inner.VerifySecretAsync(userId, secret);

        public Task<PlayerRecord?> FindAsync(string userId)
        {
            Answer();
            return inner.FindAsync(userId);
        }

        public Task<bool> RecordDuelAsync(DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2)
        {
            Answer();
            return inner.RecordDuelAsync(outcome, team1, team2);
        }

        public void Dispose() => inner.Dispose();
    }
}
