/*
 * Exercises SharedPairing, which matches searches offered by several hosts. Offer may pair at
 * once, Sweep pairs those whose allowed rating gap has grown and drops silent hosts, and Take
 * hands a host its pairs along with the ids the queue does not hold. Client ids are meaningful
 * only together with their host's address. Time moves only through the fake clock, so waits and
 * leases are exact.
 */
using Halvorin.Server.Matchmaking;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server;

/// <summary>The pairing rule several hosts share (the cluster's pairing grain runs it), on a clock the test moves.</summary>
public sealed class SharedPairingTests
{
    private const string One = "10.0.0.1:1947", Two = "10.0.0.2:1947";
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));

    private static SharedSearch Search(int client, string? user, double rating = 1000) => new(client, user, rating, 0, 0);

    [Fact]
    public void Two_hosts_players_meet_on_the_host_of_the_one_who_waited_first_and_each_host_hears_its_own()
    {
        var pairing = new SharedPairing(clock);
        Assert.Null(pairing.Offer(One, Search(5, "ana")));
        // Makes ana the longer waiter, which decides that the room address is her host's.
        clock.Advance(TimeSpan.FromSeconds(1));
        var pair = pairing.Offer(Two, Search(5, "bob"));

        Assert.NotNull(pair);
        // Both clients have id 5, so each host must receive its own half of the pair, not the
        // other's.
        var one = Assert.Single(pairing.Take(One, [5]).Pairs);
        var two = Assert.Single(pairing.Take(Two, [5]).Pairs);
        Assert.Equal((pair.RoomName, pair.RoomName), (one.RoomName, two.RoomName));
        Assert.Equal((One, One), (one.RoomAddress, two.RoomAddress));
        Assert.NotEqual(one.IsTeam1, two.IsTeam1);
        Assert.Equal(one.IsTeam1 ? ("ana", "bob") : ("bob", "ana"), (pair.Team1UserId, pair.Team2UserId));
        // A pair is delivered once: after both hosts have taken theirs, nothing is left to hear or
        // to count.
        Assert.Empty(pairing.Take(One, []).Pairs);
        Assert.Equal(0, pairing.Count);
    }

    [Fact]
    public void The_same_player_searching_through_two_hosts_never_meets_itself_and_far_ratings_meet_once_their_gaps_widen()
    {
        var pairing = new SharedPairing(clock);
        Assert.Null(pairing.Offer(One, Search(1, "ana")));
        Assert.Null(pairing.Offer(Two, Search(1, "ana")));
        Assert.Null(pairing.Offer(Two, Search(2, "cy", 1400)));
        Assert.Empty(pairing.Sweep());

        for (int second = 0; second < 7; second++) // 100 + 50 x 7 = 450 >= 400; both hosts poll meanwhile
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Empty(pairing.Take(One, [1]).Pairs);
            Assert.Empty(pairing.Take(Two, [1, 2]).Pairs);
        }
        // Take alone has not paired them, even at the last poll; the sweep does.
        var made = Assert.Single(pairing.Sweep());
        Assert.Equal(["ana", "cy"], new[] { made.Team1UserId, made.Team2UserId }.Order());
        // The halves of this pair both came through the second host, so its one poll returns both.
        Assert.Equal([1, 2], pairing.Take(Two, [1, 2]).Pairs.Select(p => p.ClientId).Order());
        Assert.Equal(1, pairing.Count); // ana through the first host still waits
    }

    [Fact]
    public void A_withdrawn_client_takes_its_unheard_pair_with_it_so_a_later_client_with_its_id_does_not_get_it()
    {
        var pairing = new SharedPairing(clock);
        pairing.Offer(One, Search(3, "ana"));
        pairing.Offer(Two, Search(4, "bob"));
        // Equal ratings paired ana and bob at the offer, but no host has taken the result yet.
        pairing.Withdraw(Two, 4);
        pairing.Offer(Two, Search(4, "cy"));

        var two = pairing.Take(Two, [4]);
        Assert.Empty(two.Pairs);
        Assert.Empty(two.Unknown);
        // The one counted is cy; ana left the queue when she was paired.
        Assert.Equal(1, pairing.Count);
    }

    [Fact]
    public void A_host_that_stops_polling_is_taken_for_gone_and_a_poll_names_the_clients_the_queue_does_not_hold()
    {
        var pairing = new SharedPairing(clock);
        // Ratings 3000 apart keep the two from being paired, so only the lease can change the
        // count.
        pairing.Offer(One, Search(1, "ana", 0));
        pairing.Offer(Two, Search(2, "bob", 3000));
        clock.Advance(SharedPairing.HostLease - TimeSpan.FromSeconds(1));
        Assert.Empty(pairing.Take(Two, [2, 9]).Pairs);
        // The first host has now been silent for the lease plus one second, the second for only
        // two seconds since its poll.
        clock.Advance(TimeSpan.FromSeconds(2));

        pairing.Sweep();
        Assert.Equal(1, pairing.Count);
        Assert.Equal([1], pairing.Take(One, [1]).Unknown);
        Assert.Equal([9], pairing.Take(Two, [2, 9]).Unknown);
    }
}
