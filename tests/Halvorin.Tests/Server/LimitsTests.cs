/*
 * Checks the server's limits from the command line down to the objects that enforce them: the
 * parsed --limit values, the rate per address, the account gate, the condensed traffic log and the
 * matchmaking tickets. Each test builds the one object it needs, with no running server or
 * network. Time is handed in, either as a fake clock moved by hand or as a plain argument, so
 * refills, intervals and expiry take no real waiting.
 */
using System.Net;
using Halvorin.Server;
using Halvorin.Server.Limits;
using Halvorin.Server.Players;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server;

public sealed class LimitsTests
{
    /// <summary>
    /// Two distinct clients: what A uses up must not count against B, and a ticket issued to A must
    /// not work from B.
    /// </summary>
    private static readonly IPAddress A = IPAddress.Parse("203.0.113.1");
    private static readonly IPAddress B = IPAddress.Parse("203.0.113.2");

    /// <summary>
    /// The third row gives --limit twice and checks the second name, so a later --limit must still
    /// be read after an earlier one.
    /// </summary>
    [Theory]
    [InlineData("--limit rooms=5", "rooms", 5)]
    [InlineData("--limit connections-per-address=0", "connections-per-address", 0)]
    [InlineData("--limit sign-in-seconds=12 --limit rooms-per-player=2", "rooms-per-player", 2)]
    public void A_limit_is_set_by_name(string line, string name, int expected)
    {
        Assert.True(ServerOptions.TryParse(line.Split(' '), out var options, out _, out string? error), error);
        var l = options.Limits;
        // The last arm catches the remaining names, so a new row with another limit needs its own
        // arm or it is compared with RoomsPerPlayer.
        int actual = name switch
        {
            "rooms" => l.Rooms,
            "connections-per-address" => l.ConnectionsPerAddress,
            _ => l.RoomsPerPlayer,
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The lowest value allowed depends on the limit: rooms may be 0, while http-connections has to
    /// be at least 1.
    /// </summary>
    [Theory]
    [InlineData("--limit nonsense=3", "'nonsense' is not a limit")]
    [InlineData("--limit rooms=many", "--limit rooms: give a whole number from 0")]
    [InlineData("--limit http-connections=0", "--limit http-connections: give a whole number from 1")]
    public void A_bad_limit_is_named(string line, string expected)
    {
        Assert.False(ServerOptions.TryParse(line.Split(' '), out _, out _, out string? error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Off_lifts_the_per_address_limits_and_keeps_the_http_host_bounded_and_help_shows_each_default()
    {
        Assert.True(ServerOptions.TryParse(["--limit", "off"], out var options, out _, out _));
        var defaults = new ServerLimits();
        // "off" sets the first four to 0 but leaves the two HTTP limits at their defaults, so that
        // host stays bounded.
        Assert.Equal((0, 0, 0, 0, defaults.HttpConnections, defaults.HttpBodyBytes),
            (options.Limits.AccountsPerMinute, options.Limits.ConnectionsPerAddress, options.Limits.SignInSeconds, options.Limits.Rooms,
                options.Limits.HttpConnections, options.Limits.HttpBodyBytes));
        Assert.Contains("connections-per-address=64", ServerOptions.Help, StringComparison.Ordinal);
        Assert.Contains("accounts-per-minute=30", ServerOptions.Help, StringComparison.Ordinal);
    }

    [Fact]
    public void An_address_gets_its_burst_then_the_steady_rate_and_another_address_its_own()
    {
        var clock = new FakeTimeProvider();
        // 60 a minute is one take a second. The burst covers three takes, the fourth fails, and
        // one second later exactly one more passes.
        var limit = new AddressRateLimit(perMinute: 60, burst: 3, clock);

        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(_ => limit.TryTake(A)).ToArray());
        Assert.True(limit.TryTake(B));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal([true, false], new[] { limit.TryTake(A), limit.TryTake(A) });
    }

    [Fact]
    public void A_vouched_practice_account_passes_an_address_that_used_its_share()
    {
        // With 2 a minute the first creation already uses up what the address may take at once, so
        // "b" fails while the clock stands still.
        var gate = new AccountGate(perMinute: 2, new FakeTimeProvider());
        Assert.True(gate.TryCreate("a", A));
        Assert.False(gate.TryCreate("b", A));
        // Vouching lets this one id past the used-up address, and only once: the same id is
        // refused on its second try.
        gate.Vouch("practice-1");
        Assert.True(gate.TryCreate("practice-1", A));
        Assert.False(gate.TryCreate("practice-1", A));
    }

    [Fact]
    public void A_flood_costs_the_log_one_line_of_detail_and_one_summary_per_interval()
    {
        var clock = new FakeTimeProvider();
        var lines = new LineCollector();
        var summary = new TrafficSummary(lines.CreateLogger("x"), "Room", TimeSpan.FromSeconds(10), clock);

        for (int i = 0; i < 31_208; i++)
            summary.Note("dropped", "bad datagrams", i % 3 == 0 ? A : i % 3 == 1 ? B : IPAddress.Loopback, "[NM] DataReceived: bad!");
        // The interval has not passed yet, so this flush adds nothing and the first note's detail
        // line stays alone.
        summary.Flush();
        Assert.Single(lines.Lines);
        clock.Advance(TimeSpan.FromSeconds(10));
        summary.Flush();
        // A second flush at the same moment has nothing left to report, which the count of two
        // lines below confirms.
        summary.Flush();

        Assert.Equal(2, lines.Lines.Count);
        Assert.Contains("Room: dropped bad datagrams: [NM] DataReceived: bad!", lines.Lines.First(), StringComparison.Ordinal);
        // The summary counts the whole flood, including the first note that was already logged in
        // detail.
        Assert.Equal("Room: dropped 31,208 bad datagrams from 3 addresses in the last 10 s", lines.Lines.Last());
        Assert.Equal(31_208, summary.Total);
    }

    [Fact]
    public void A_ticket_is_good_only_from_its_address_while_its_sign_in_is_the_players_current_one()
    {
        var tickets = new SignInTickets();
        var now = DateTime.UtcNow;
        string first = tickets.Issue("ana", 25, 5, A, now, out string firstSession);

        Assert.True(tickets.TryRead(first, A, now, out string user, out _, out _));
        Assert.Equal("ana", user);
        Assert.False(tickets.TryRead(first, B, now, out _, out _, out _, out string? elsewhere));
        Assert.Equal("presented from another address", elsewhere);

        // A new sign-in of the same user replaces the old session, so the first ticket fails
        // although it is unexpired and comes from its own address.
        string second = tickets.Issue("ana", 25, 5, A, now, out string secondSession);
        Assert.False(tickets.TryRead(first, A, now, out _, out _, out _, out string? replaced));
        Assert.Equal("its sign-in is over", replaced);
        // End names the session as well as the user, so the late end of a replaced sign-in leaves
        // the current one's ticket working.
        tickets.End("ana", firstSession);
        Assert.True(tickets.TryRead(second, A, now, out _, out _, out _));
        tickets.End("ana", secondSession);
        Assert.False(tickets.TryRead(second, A, now, out _, out _, out _));
        // This ticket's sign-in is over too, yet the reason given is "expired": age is reported
        // ahead of an ended sign-in.
        Assert.False(tickets.TryRead(second, A, now + SignInTickets.Lifetime + TimeSpan.FromMinutes(1), out _, out _, out _, out string? late));
        Assert.Equal("expired", late);
    }
}
