/*
 * Checks how ServerOptions.TryParse turns command-line arguments into ports, addresses and other
 * settings, and which error text it gives for arguments it refuses.
 */
using System.Net;
using Halvorin.Server;

namespace Halvorin.Tests.Server;

public sealed class ServerOptionsTests
{
    [Fact]
    public void The_ports_follow_the_matchmaking_port_unless_given()
    {
        // Only the matchmaking port is given, so the others count up from it: 3000 leads to 3001
        // for rooms and 3002 for HTTP. The parser's error doubles as the assertion message.
        Assert.True(ServerOptions.TryParse(["--matchmaking-port", "3000", "--bind", "127.0.0.1", "--database", "x.db", "--room-threads", "1"],
            out var options, out bool help, out string? error), error);

        Assert.Equal((3000, 3001, 3002, IPAddress.Loopback, "x.db", (int?)1, false),
            (options.MatchmakingPort, options.RoomPort, options.HttpPort, options.BindAddress, options.DatabasePath, options.RoomListeners, help));
    }

    [Fact]
    public void The_http_services_stay_on_loopback_unless_asked()
    {
        // No arguments at all is valid input, and it yields the defaults compared below.
        Assert.True(ServerOptions.TryParse([], out var plain, out _, out _));
        Assert.True(ServerOptions.TryParse(["--http-bind", "0.0.0.0"], out var open, out _, out _));
        Assert.Equal((IPAddress.Any, IPAddress.Loopback), (plain.BindAddress, plain.HttpBindAddress));
        Assert.Equal(IPAddress.Any, open.HttpBindAddress);
    }

    /// <summary>
    /// Each line is split at spaces, so "--database" alone arrives without a value. "--http-port
    /// 1947" fails although no other port is given, because it meets a default one.
    /// </summary>
    [Theory]
    [InlineData("--port", "Unknown option '--port'")]
    [InlineData("--matchmaking-port 70000", "--matchmaking-port: '70000'")]
    [InlineData("--room-port -1", "--room-port: '-1'")]
    [InlineData("--bind nowhere", "--bind: 'nowhere'")]
    [InlineData("--http-bind localhost", "--http-bind: 'localhost'")]
    [InlineData("--database", "--database needs a value")]
    [InlineData("--room-threads 0", "--room-threads: '0'")]
    [InlineData("--matchmaking-port 4000 --room-port 4000", "--room-port: 4000 is the matchmaking port too")]
    [InlineData("--http-port 1947", "--http-port: 1947 is already taken")]
    public void A_bad_option_is_named_in_the_error(string line, string expected)
    {
        Assert.False(ServerOptions.TryParse(line.Split(' '), out _, out _, out string? error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
