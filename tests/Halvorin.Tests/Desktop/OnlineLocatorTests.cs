/*
 * Covers how a game window finds an online server: reading addresses and lists, searching for one
 * that answers, and serving by itself if none does. An OnlineLocator publishes its result through
 * Ready, with the address and whether the services run inside this process. Relocate starts a new
 * search, so Ready has to be read again after it. The network tests use real loopback ports.
 */
using Halvorin.Desktop.Online;

namespace Halvorin.Tests.Desktop;

[Collection(LoopbackNetwork.Name)]
public sealed class OnlineLocatorTests
{
    [Theory]
    [InlineData("example.org", "example.org", 1946)]
    [InlineData("10.0.0.5:2000", "10.0.0.5", 2000)]
    [InlineData(" localhost:1946 ", "localhost", 1946)]
    [InlineData("", null, 0)]
    [InlineData("host:", null, 0)]
    [InlineData("host:70000", null, 0)]
    [InlineData("host:65535", null, 0)] // the room and HTTP ports would not fit
    [InlineData("two words", null, 0)]
    public void Reads_host_and_optional_port(string text, string? host, int port)
    {
        // A null host in a row means the text must be refused; the port is then not compared.
        bool ok = ServerAddress.TryParse(text, out var address);

        Assert.Equal(host is not null, ok);
        if (ok)
            Assert.Equal((host, port), (address!.Host, address.MatchmakingPort));
    }

    [Fact]
    public async Task With_nobody_answering_the_first_window_serves_and_the_second_finds_it()
    {
        using var folder = new TempFolder();
        var address = new ServerAddress("127.0.0.1", FreePorts.UdpBlock());
        // Makes sure that the port is silent first, or the locator below would join a stranger
        // instead of serving.
        Assert.False(await OnlineLocator.AnswersAsync(address));

        await using var first = new OnlineLocator(address, folder.File("players.db"), _ => { });
        // Awaited before the second locator is created, so that one finds a server already
        // answering.
        var served = await first.Ready;
        await using var second = new OnlineLocator(address, folder.File("other.db"), _ => { });
        var found = await second.Ready;

        Assert.Equal((address, true), (served.Address, served.Embedded));
        Assert.Equal((address, false), (found.Address, found.Embedded));
        Assert.True(await OnlineLocator.AnswersAsync(address));
        // The finder must not create a player store of its own.
        Assert.False(File.Exists(folder.File("other.db")));
    }

    [Fact]
    public async Task A_lost_duel_server_sends_the_next_search_to_the_next_one_of_the_list_that_answers()
    {
        await using var first = await Halvorin.Tests.Server.ServerFixture.StartAsync(matchmakingPort: FreePorts.UdpBlock());
        await using var second = await Halvorin.Tests.Server.ServerFixture.StartAsync(matchmakingPort: FreePorts.UdpBlock());
        var a = new ServerAddress("127.0.0.1", first.Services.Matchmaking.Port);
        var b = new ServerAddress("127.0.0.1", second.Services.Matchmaking.Port);
        var gone = new ServerAddress("127.0.0.1", FreePorts.UdpBlock());
        using var folder = new TempFolder();
        // The silent server is listed first, so the search has to pass over it to reach a.
        await using var locator = new OnlineLocator([gone, a], folder.File("players.db"), _ => { });
        Assert.Equal((a, false), ((await locator.Ready).Address, (await locator.Ready).Embedded));

        // Still there: a relocation keeps it. Gone: the next that answers, the list wrapping round.
        locator.Relocate();
        Assert.Equal(a, (await locator.Ready).Address);
        // Adds b to the end of the known servers while a stays in use.
        locator.Learn(b);
        // The declaration disposes the fixture again at the end of the test, so it has to bear two
        // calls.
        await first.DisposeAsync();
        locator.Relocate();
        Assert.Equal(b, (await locator.Ready).Address);
        Assert.Equal([gone, a, b], locator.Servers);
        // No player store appeared, so no search fell back to serving from this process.
        Assert.False(File.Exists(folder.File("players.db")));
    }

    [Theory]
    [InlineData("10.0.0.5:2000,10.0.0.6:2000", 2, null)]
    [InlineData("a, b:2000 ,a", 2, null)]
    [InlineData("a,,b", 0, "")]
    [InlineData("a,b:0", 0, "b:0")]
    public void A_list_of_servers_is_read_in_order_naming_the_one_at_fault(string text, int count, string? wrong)
    {
        // Spaces are trimmed and duplicates dropped, so "a, b:2000 ,a" gives two servers. One bad
        // entry empties the whole result and is returned as the fault, which is an empty text for
        // "a,,b".
        Assert.Equal(wrong is null, ServerAddress.TryParseList(text, out var addresses, out string? fault));
        Assert.Equal(count, addresses.Count);
        Assert.Equal(wrong, fault);
        // A list written out as text must read back as the same servers in the same order.
        if (count > 0)
            Assert.True(ServerAddress.TryParseList(ServerAddress.ListText(addresses), out var again, out _) && again.SequenceEqual(addresses));
    }

    [Fact]
    public async Task A_rankings_store_that_cannot_open_is_logged_and_the_search_still_has_an_address()
    {
        // A damaged (or full-disk) rankings file once faulted the lookup: no line, and the duel search waited for ever.
        using var folder = new TempFolder();
        // The rankings file sits beside players.db and shares its name; these bytes are no
        // database, so opening it fails.
        File.WriteAllBytes(folder.File("players.rankings.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        var address = new ServerAddress("127.0.0.1", FreePorts.UdpBlock());
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();

        await using var locator = new OnlineLocator(address, folder.File("players.db"), lines.Enqueue);
        var endpoint = await locator.Ready;

        // Ready still completes with the address asked for, but Embedded is false because the
        // services did not start.
        Assert.Equal((address, false), (endpoint.Address, endpoint.Embedded));
        Assert.Contains(lines, line => line.StartsWith("Online: the services cannot start here", StringComparison.Ordinal)
            && line.Contains("players.rankings.db", StringComparison.Ordinal));
        // A failed start must not leave a half-running server answering on the port.
        Assert.False(await OnlineLocator.AnswersAsync(address));
    }
}
