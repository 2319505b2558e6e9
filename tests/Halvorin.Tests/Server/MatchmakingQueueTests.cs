/*
 * Checks how the matchmaking queue pairs players by rating, with time passed in as plain seconds.
 * Add either returns an opponent at once, taking both out of the queue, or leaves the newcomer
 * waiting. Sweep looks again at those who wait, because the allowed gap widens with time.
 */
using Halvorin.Server.Matchmaking;

namespace Halvorin.Tests.Server;

public sealed class MatchmakingQueueTests
{
    [Theory]
    [InlineData(1000, 1090, 0, 0, true)]      // within the starting gap
    [InlineData(1000, 1300, 0, 0, false)]     // too far apart at first
    [InlineData(1000, 1300, 4.1, 0, true)]    // the gap widens with waiting
    [InlineData(1000, 1300, 0, 1, true)]      // a priority turn-away counts as time waited
    public void Pairs_when_the_ratings_are_within_the_wider_allowed_gap(double first, double second, double waited, int priority, bool pairs)
    {
        var queue = new MatchmakingQueue();
        queue.Add(new QueueEntry(1, "a", first, 0, priority), 0);

        // The newcomer has waited for nothing, so a gap of 300 passes after 4.1 seconds only
        // through the first player's wider allowance.
        var opponent = queue.Add(new QueueEntry(2, "b", second, waited, 0), waited);

        Assert.Equal(pairs, opponent is not null);
        Assert.Equal(pairs ? 0 : 2, queue.Count);
    }

    [Fact]
    public void The_nearest_allowed_rating_is_chosen()
    {
        var queue = new MatchmakingQueue();
        queue.Add(new QueueEntry(1, "a", 900, 0, 0), 0);
        queue.Add(new QueueEntry(2, "b", 1330, 0, 0), 0);
        queue.Add(new QueueEntry(3, "c", 1060, 0, 0), 0);

        // The distances from 1040 are 140, 290 and 20, so client 3 wins although it was added
        // last.
        Assert.Equal(3, queue.Add(new QueueEntry(4, "d", 1040, 0, 0), 0)!.ClientId);
    }

    [Fact]
    public void A_player_is_never_paired_with_itself()
    {
        var queue = new MatchmakingQueue();
        queue.Add(new QueueEntry(1, "same", 1000, 0, 0), 0);

        Assert.Null(queue.Add(new QueueEntry(2, "same", 1000, 0, 0), 0));
        var pairs = new List<(QueueEntry, QueueEntry)>();
        // Equal ratings and a minute of waiting would pair any two players; only the shared id
        // keeps these apart.
        queue.Sweep(60, pairs);
        Assert.Empty(pairs);
    }

    [Fact]
    public void A_sweep_pairs_those_whose_gap_has_widened_and_each_only_once()
    {
        var queue = new MatchmakingQueue();
        queue.Add(new QueueEntry(1, "a", 1000, 0, 0), 0);
        queue.Add(new QueueEntry(2, "b", 1400, 0, 0), 0);
        queue.Add(new QueueEntry(3, "c", 1800, 0, 0), 0);
        var pairs = new List<(QueueEntry First, QueueEntry Second)>();

        queue.Sweep(1, pairs);
        Assert.Empty(pairs);
        // By 7 seconds a gap of 400 is allowed, which fits a with b and b with c. Since b can be
        // used only once, c stays waiting.
        queue.Sweep(7, pairs);

        var pair = Assert.Single(pairs);
        Assert.Equal((1, 2), (pair.First.ClientId, pair.Second.ClientId));
        Assert.Equal(3, Assert.Single(queue.Waiting).ClientId);
    }
}
