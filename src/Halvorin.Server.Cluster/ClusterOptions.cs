using System.Globalization;
using System.Net;

namespace Halvorin.Server.Cluster;

/// <summary>How a server joins a cluster; the rest of the command line is the server's own.</summary>
public sealed record ClusterOptions
{
    public const int DefaultSiloPort = 11111;
    public const int DefaultGatewayPort = 30000;

    /// <summary>Where the membership lives: in the first silo (one machine) or in Redis.</summary>
    public ClusterMembership Membership { get; init; } = ClusterMembership.Localhost;

    /// <summary>A silo with the services, a silo alone, or the services as a client of the silos.</summary>
    public ClusterRole Role { get; init; } = ClusterRole.Both;

    /// <summary>The Redis server (HOST:PORT) of the membership and the rankings; null on localhost.</summary>
    public string? Connection { get; init; }

    /// <summary>The PostgreSQL connection (no password in it) of the players; null keeps them in the SQLite --database.</summary>
    public string? PlayersPostgres { get; init; }

    /// <summary>The address other silos and hosts reach this one at; null keeps 127.0.0.1.</summary>
    public IPAddress? Advertise { get; init; }

    /// <summary>A PKCS#12 file with the certificate every silo of the cluster presents; null keeps silo traffic plain.</summary>
    public string? TlsCertificate { get; init; }

    /// <summary>The environment variable the certificate file's password is read from (never the command line).</summary>
    public const string TlsPasswordVariable = "HALVORIN_SILO_TLS_PASSWORD";

    /// <summary>
    /// A file holding the key every host of the cluster signs its sign-in tickets with (at least 32 bytes, kept
    /// from other users); null gives each host a key of its own, so a ticket is good only on the host that issued it.
    /// </summary>
    public string? TicketKeyFile { get; init; }

    /// <summary>The silos' port for each other.</summary>
    public int SiloPort { get; init; } = DefaultSiloPort;

    /// <summary>The port cluster clients connect to.</summary>
    public int GatewayPort { get; init; } = DefaultGatewayPort;

    /// <summary>The silo port of the cluster's first silo; null when this silo is the first.</summary>
    public int? PrimarySiloPort { get; init; }

    /// <summary>Silos with different ids never join each other, so two clusters can share a machine.</summary>
    public string ClusterId { get; init; } = "halvorin";

    /// <summary>Where other hosts are told this host's room service is.</summary>
    public string AdvertisedAddress => (Advertise ?? IPAddress.Loopback).ToString();

    /// <summary>
    /// How long a host waits for one grain call. The room service and the sign-in queue wait in line behind it, so
    /// it is short: a cluster that does not answer within it is treated as down for that call.
    /// </summary>
    public TimeSpan GrainTimeout { get; init; } = DefaultGrainTimeout;

    public static readonly TimeSpan DefaultGrainTimeout = TimeSpan.FromSeconds(3);

    /// <summary>The clock the hosts' room leases follow (a test moves it); Orleans keeps its own.</summary>
    public TimeProvider LeaseClock { get; init; } = TimeProvider.System;

    /// <summary>Orleans' own warnings and errors on the console.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>The server's own help for this program, without its pointer here, and the cluster options.</summary>
    public static string FullHelp
    {
        get
        {
            var lines = Server.Program.ServerHelp.Split('\n')
                .Where(l => !l.TrimStart().StartsWith("--cluster ", StringComparison.Ordinal))
                .Select(l => l.Replace("Usage: Halvorin.Server ", "Usage: Halvorin.Server.Cluster ", StringComparison.Ordinal));
            return string.Join('\n', lines).TrimEnd() + "\n\n" + Help;
        }
    }

    public const string Help = """
        On a cluster (every server process is also one silo of a cluster):

          --cluster redis         join the cluster whose membership is kept in Redis; any silo may stop or
                                  restart, the others go on (its grains move within about 12 s). The rankings
                                  are kept in the same Redis server
          --cluster localhost     join a cluster on this machine whose membership the first silo keeps: while
                                  it is down the others refuse sign-ins and new rooms, and when it restarts they
                                  end themselves. For trying it out only
          --cluster-connection H:P  the Redis server (with --cluster redis)
          --role R                both (default): a silo and the services; silo: a silo alone (no player
                                  ports); gateway: the services as a client of the silos, which a kill costs
                                  only its own rooms (with --cluster redis)
          --advertise ADDRESS     the IP address other silos and hosts reach this one at (with --cluster redis;
                                  default 127.0.0.1); the silo listens on every address
          --players-postgres C    the players in PostgreSQL: C is a connection such as
                                  "Host=db;Port=5432;Database=halvorin;Username=halvorin" (the password from
                                  PGPASSWORD or a password file); the schema is made and migrated on start
          --silo-tls FILE         a PKCS#12 certificate every silo presents and accepts only from each other
                                  (password in the environment variable HALVORIN_SILO_TLS_PASSWORD)
          --ticket-key-file FILE  the key (at least 32 bytes) every host of the cluster signs its players'
                                  sign-in tickets with, so a player signed in through one host searches on any
                                  other as itself; without it each host has its own and pairs the others'
                                  players as unknown
          --silo-port N           this silo's port (default 11111)
          --gateway-port N        this silo's client gateway port (default 30000)
          --primary-silo-port N   the first silo's port (with --cluster localhost); leave out on the first silo
          --cluster-id NAME       the cluster's name (default halvorin)
          --grain-timeout S       seconds a call to the cluster may take before it is refused (default 3)

        Without --players-postgres every silo of one cluster must be given the same --database file (one machine).
        """;

    /// <summary>
    /// Takes the cluster options out of <paramref name="args"/>. <paramref name="options"/> is null when
    /// --cluster is not given (other cluster options are then an error); the error names the option at fault.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out ClusterOptions? options, out List<string> rest, out string? error)
    {
        options = null;
        rest = new List<string>();
        error = null;
        var parsed = new ClusterOptions();
        bool cluster = false;
        string? other = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is not ("--cluster" or "--silo-port" or "--gateway-port" or "--primary-silo-port" or "--cluster-id"
                or "--grain-timeout" or "--cluster-connection" or "--advertise" or "--silo-tls" or "--players-postgres" or "--role"
                or "--ticket-key-file"))
            {
                rest.Add(arg);
                continue;
            }
            if (i + 1 >= args.Count)
            {
                error = $"Option {arg} needs a value.";
                return false;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--cluster":
                    if (value is not ("localhost" or "redis"))
                    {
                        error = $"--cluster: '{value}' is not a cluster this server can join (redis or localhost).";
                        return false;
                    }
                    parsed = parsed with { Membership = value == "redis" ? ClusterMembership.Redis : ClusterMembership.Localhost };
                    cluster = true;
                    break;
                case "--cluster-connection":
                    if (!IsHostAndPort(value))
                    {
                        error = $"--cluster-connection: '{value}' is not HOST:PORT.";
                        return false;
                    }
                    parsed = parsed with { Connection = value };
                    other ??= arg;
                    break;
                case "--advertise":
                    if (!IPAddress.TryParse(value, out var address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
                    {
                        error = $"--advertise: '{value}' is not an address others can reach (an IP address such as 10.0.0.5).";
                        return false;
                    }
                    parsed = parsed with { Advertise = address };
                    other ??= arg;
                    break;
                case "--role":
                    if (!Enum.TryParse<ClusterRole>(value, ignoreCase: true, out var role) || !Enum.IsDefined(role)
                        || value.Any(char.IsAsciiDigit))
                    {
                        error = $"--role: '{value}' is not both, silo or gateway.";
                        return false;
                    }
                    parsed = parsed with { Role = role };
                    other ??= arg;
                    break;
                case "--players-postgres":
                    if (value.Length == 0 || value.Contains("password", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--players-postgres: give a connection without a password (PGPASSWORD or a password file holds it).";
                        return false;
                    }
                    parsed = parsed with { PlayersPostgres = value };
                    other ??= arg;
                    break;
                case "--silo-tls":
                    if (!File.Exists(value))
                    {
                        error = $"--silo-tls: there is no file '{value}'.";
                        return false;
                    }
                    parsed = parsed with { TlsCertificate = value };
                    other ??= arg;
                    break;
                case "--ticket-key-file":
                    if (!File.Exists(value))
                    {
                        error = $"--ticket-key-file: there is no file '{value}'.";
                        return false;
                    }
                    parsed = parsed with { TicketKeyFile = value };
                    other ??= arg;
                    break;
                case "--cluster-id":
                    if (value.Length == 0 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                    {
                        error = $"--cluster-id: '{value}' is not a name (letters, digits, '-' and '_').";
                        return false;
                    }
                    parsed = parsed with { ClusterId = value };
                    other ??= arg;
                    break;
                case "--grain-timeout":
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                        || seconds is < 0.1 or > 60)
                    {
                        error = $"--grain-timeout: '{value}' is not a number of seconds from 0.1 to 60.";
                        return false;
                    }
                    parsed = parsed with { GrainTimeout = TimeSpan.FromSeconds(seconds) };
                    other ??= arg;
                    break;
                default:
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is 0 or > 65535)
                    {
                        error = $"{arg}: '{value}' is not a port number (1 to 65535).";
                        return false;
                    }
                    parsed = arg switch
                    {
                        "--silo-port" => parsed with { SiloPort = port },
                        "--gateway-port" => parsed with { GatewayPort = port },
                        _ => parsed with { PrimarySiloPort = port },
                    };
                    other ??= arg;
                    break;
            }
        }
        if (!cluster)
        {
            if (other is not null)
            {
                error = $"{other}: only with --cluster.";
                return false;
            }
            return true;
        }
        if (parsed.Membership == ClusterMembership.Redis)
        {
            if (parsed.Connection is null)
            {
                error = "--cluster redis: needs --cluster-connection HOST:PORT.";
                return false;
            }
            if (parsed.PrimarySiloPort is not null)
            {
                error = "--primary-silo-port: only with --cluster localhost (Redis keeps the membership).";
                return false;
            }
        }
        else if (parsed.Role != ClusterRole.Both)
        {
            error = "--role: only with --cluster redis (a localhost cluster's first silo must serve).";
            return false;
        }
        else if (parsed.Connection is not null || parsed.Advertise is not null)
        {
            error = parsed.Connection is not null
                ? "--cluster-connection: only with --cluster redis."
                : "--advertise: only with --cluster redis (a localhost cluster stays on this machine).";
            return false;
        }
        if (parsed.GatewayPort == parsed.SiloPort)
        {
            error = $"--gateway-port: {parsed.GatewayPort} is the silo port too.";
            return false;
        }
        if (parsed.PrimarySiloPort == parsed.SiloPort)
        {
            parsed = parsed with { PrimarySiloPort = null }; // naming itself as the first silo is being the first
        }
        options = parsed;
        return true;
    }

    /// <summary>The ticket key from <see cref="TicketKeyFile"/>; null without one. The key itself is never shown.</summary>
    public byte[]? ReadTicketKey()
    {
        if (TicketKeyFile is not string file)
            return null;
        byte[] key;
        try
        {
            key = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"--ticket-key-file: {file} cannot be read ({e.Message}).", e);
        }
        // A key written by an editor or `echo` ends in a line break that must not make two hosts' keys differ.
        int end = key.Length;
        while (end > 0 && key[end - 1] is (byte)'\n' or (byte)'\r')
            end--;
        if (end < Players.SignInTickets.MinKeyBytes)
            throw new InvalidOperationException($"--ticket-key-file: {file} holds {end} bytes; a ticket key needs at least {Players.SignInTickets.MinKeyBytes}.");
        return key[..end];
    }

    private static bool IsHostAndPort(string value)
    {
        int colon = value.LastIndexOf(':');
        return colon > 0
            && int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            && port is > 0 and <= 65535
            && Uri.CheckHostName(value[..colon].Trim('[', ']')) != UriHostNameType.Unknown;
    }
}
