/*
 * Pins how command lines become cluster options: which lines are refused and with what message,
 * which arguments are taken out and which are left for the server, and how a ticket key file is
 * read. TryParse hands back the options, the remaining arguments and an error message, and a test
 * looks only at the results it needs. The tests share no state; the key test alone writes a file,
 * in a temporary folder of its own.
 */
using Halvorin.Server;
using Halvorin.Server.Cluster;

namespace Halvorin.Tests.Server.Cluster;

public sealed class ClusterOptionsTests
{
    /// <summary>
    /// A row breaks one rule, and the error must name the option at fault. Where two values clash,
    /// as with both ports at 12000, the gateway port is the one named. The port in a:70000 is a
    /// number but lies above 65535, the highest TCP port. The /nowhere rows need those paths to be
    /// absent on the machine.
    /// </summary>
    [Theory]
    [InlineData("--cluster elsewhere", "--cluster: 'elsewhere'")]
    [InlineData("--silo-port 12000", "--silo-port: only with --cluster")]
    [InlineData("--cluster localhost --silo-port 0", "--silo-port: '0'")]
    [InlineData("--cluster localhost --gateway-port x", "--gateway-port: 'x'")]
    [InlineData("--cluster localhost --silo-port 12000 --gateway-port 12000", "--gateway-port: 12000")]
    [InlineData("--cluster localhost --cluster-id a/b", "--cluster-id: 'a/b'")]
    [InlineData("--cluster", "Option --cluster needs a value")]
    [InlineData("--cluster localhost --grain-timeout 0", "--grain-timeout: '0'")]
    [InlineData("--grain-timeout 2", "--grain-timeout: only with --cluster")]
    [InlineData("--cluster redis", "--cluster redis: needs --cluster-connection")]
    [InlineData("--cluster redis --cluster-connection 10.0.0.5", "--cluster-connection: '10.0.0.5'")]
    [InlineData("--cluster redis --cluster-connection a:70000", "--cluster-connection: 'a:70000'")]
    [InlineData("--cluster redis --cluster-connection r:6379 --primary-silo-port 11111", "--primary-silo-port: only with --cluster localhost")]
    [InlineData("--cluster localhost --cluster-connection r:6379", "--cluster-connection: only with --cluster redis")]
    [InlineData("--cluster localhost --advertise 10.0.0.5", "--advertise: only with --cluster redis")]
    [InlineData("--cluster redis --cluster-connection r:6379 --advertise 0.0.0.0", "--advertise: '0.0.0.0'")]
    [InlineData("--cluster redis --cluster-connection r:6379 --advertise db.local", "--advertise: 'db.local'")]
    [InlineData("--cluster redis --cluster-connection r:6379 --silo-tls /nowhere.pfx", "--silo-tls: there is no file")]
    [InlineData("--cluster redis --cluster-connection r:6379 --players-postgres Host=db;Password=x", "--players-postgres: give a connection without")]
    [InlineData("--cluster redis --cluster-connection r:6379 --ticket-key-file /nowhere.key", "--ticket-key-file: there is no file")]
    public void A_bad_cluster_option_is_named(string line, string error)
    {
        // Splitting on single spaces means that a value in a row cannot contain a space. The lone
        // "--cluster" becomes an array of one, which reaches the missing value case.
        Assert.False(ClusterOptions.TryParse(line.Split(' '), out _, out _, out string? message));
        // Only the start is compared, so the wording after the expected text may change freely.
        Assert.StartsWith(error, message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The limit is 32 bytes, counted without the line break. The last row writes 31 + 2 = 33
    /// bytes, so a check on the raw file length would wrongly take it.
    /// </summary>
    [Theory]
    [InlineData(32, "", true)]
    [InlineData(32, "\n", true)]
    [InlineData(31, "\r\n", false)]
    public void A_ticket_key_file_is_read_without_its_line_break_and_a_short_key_is_refused(int bytes, string end, bool taken)
    {
        using var folder = new TempFolder();
        string file = folder.File("ticket.key");
        // The bytes run b, c, ... z, a, b and so on, letters only, so no byte of the key itself
        // can be mistaken for a line break.
        byte[] key = Enumerable.Range(1, bytes).Select(i => (byte)('a' + i % 26)).ToArray();
        File.WriteAllBytes(file, [.. key, .. System.Text.Encoding.ASCII.GetBytes(end)]);
        var options = new ClusterOptions { TicketKeyFile = file };
        if (taken)
            Assert.Equal(key, options.ReadTicketKey());
        else
            Assert.StartsWith("--ticket-key-file: ", Assert.Throws<InvalidOperationException>(() => options.ReadTicketKey()).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cluster_options_are_taken_out_and_the_server_gets_the_rest()
    {
        // Server options stand both before and between the cluster ones, so the remainder must be
        // gathered from separate places with its order kept.
        string[] line = ["--database", "x.db", "--cluster", "localhost", "--silo-port", "12000", "--primary-silo-port",
            "11111", "--room-port", "2000", "--grain-timeout", "1.5"];
        Assert.True(ClusterOptions.TryParse(line, out var options, out var rest, out _));
        // Compares by value against a fresh instance. Membership is not set here, so "localhost"
        // has to give the default membership, and options absent from the line must keep their
        // defaults.
        Assert.Equal(new ClusterOptions { SiloPort = 12000, PrimarySiloPort = 11111, GrainTimeout = TimeSpan.FromSeconds(1.5) },
            options);
        Assert.Equal(["--database", "x.db", "--room-port", "2000"], rest);
        // Without --cluster parsing succeeds but yields null options, so a caller must tell "no
        // cluster" from failure by the return value.
        Assert.True(ClusterOptions.TryParse(["--database", "x.db"], out var none, out _, out _));
        Assert.Null(none);

        Assert.True(ClusterOptions.TryParse(["--cluster", "redis", "--cluster-connection", "redis.local:6380", "--advertise",
            "10.0.0.5"], out var redis, out _, out _));
        Assert.Equal(new ClusterOptions
        {
            Membership = ClusterMembership.Redis,
            Connection = "redis.local:6380",
            Advertise = System.Net.IPAddress.Parse("10.0.0.5"),
        }, redis);
        Assert.Equal("10.0.0.5", redis!.AdvertisedAddress);
    }

    [Fact]
    public void The_help_names_this_program_and_every_option_it_takes()
    {
        string help = ClusterOptions.FullHelp;
        Assert.Contains("Usage: Halvorin.Server.Cluster [options]", help, StringComparison.Ordinal);
        // Contains matches substrings: a bare "--cluster" would be satisfied by "--cluster-id", so
        // both forms are listed with their value.
        foreach (string option in new[] { "--database", "--matchmaking-port", "--cluster localhost", "--silo-port",
                     "--gateway-port", "--primary-silo-port", "--cluster-id", "--grain-timeout", "--cluster redis",
                     "--cluster-connection", "--advertise", "--silo-tls", "--players-postgres" })
            Assert.Contains(option, help, StringComparison.Ordinal);
        Assert.DoesNotContain("not here", help, StringComparison.Ordinal);
    }

    [Fact]
    public void The_plain_server_points_to_the_cluster_server()
    {
        Assert.False(ServerOptions.TryParse(["--cluster", "localhost"], out _, out _, out string? error));
        Assert.Contains("Halvorin.Server.Cluster", error, StringComparison.Ordinal);
    }
}
