/*
 * Holds the server's settings as an immutable record and builds them from defaults, the command
 * line and one environment variable. TryParse walks the arguments once, copying the record for
 * each accepted value and returning false with a message at the first bad one. Port numbers are
 * set aside during the walk, because the room and HTTP defaults depend on the matchmaking port,
 * and are filled in and checked for clashes at the end. The operator token falls back on the
 * environment only when no file gave one. Loopback skips parsing and applies the same port rule to
 * its argument.
 */
using System.Globalization;
using System.Net;

namespace Halvorin.Server;

/// <summary>Where the online services listen and keep their data. Port 0 takes a free port.</summary>
public sealed record ServerOptions
{
    /// <summary>
    /// The room and HTTP defaults are computed from this, giving 1947 and 1948. The help text
    /// spells the number out by hand, so change both together.
    /// </summary>
    public const int DefaultMatchmakingPort = 1946;

    /// <summary>
    /// Covers the UDP services only; HttpBindAddress is set separately, so widening one leaves the
    /// other as it was.
    /// </summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    /// <summary>Where the HTTP services listen: loopback unless asked, so exposing them (or putting a proxy in front) is a choice.</summary>
    public IPAddress HttpBindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>
    /// Setting this in an initializer does not move the other two ports: with 3000 here, RoomPort
    /// stays 1947 unless set as well. Only TryParse and Loopback derive them.
    /// </summary>
    public int MatchmakingPort { get; init; } = DefaultMatchmakingPort;

    /// <summary>The room service's UDP port; by default the one after the matchmaking port.</summary>
    public int RoomPort { get; init; } = DefaultMatchmakingPort + 1;

    /// <summary>The HTTP services' port; by default two after the matchmaking port.</summary>
    public int HttpPort { get; init; } = DefaultMatchmakingPort + 2;

    public string DatabasePath { get; init; } = "halvorin-server.db";

    /// <summary>Sockets (each with a network thread) sharing the room port; null chooses by the machine.</summary>
    public int? RoomListeners { get; init; }

    /// <summary>The operator's page's token (--ops-token-file, or the HALVORIN_OPS_TOKEN variable); without one the page is refused.</summary>
    public Web.OperatorToken? OpsToken { get; init; }

    /// <summary>How long a silent client is kept before it counts as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>What a stranger may take: connections, requests, accounts, rooms (--limit NAME=VALUE).</summary>
    public Limits.ServerLimits Limits { get; init; } = new();

    /// <summary>Services on loopback with free ports and the given store, as tests and the embedded game use them.</summary>
    public static ServerOptions Loopback(string databasePath, int matchmakingPort = 0) => new()
    {
        BindAddress = IPAddress.Loopback,
        MatchmakingPort = matchmakingPort,
        RoomPort = matchmakingPort == 0 ? 0 : matchmakingPort + 1,
        HttpPort = matchmakingPort == 0 ? 0 : matchmakingPort + 2,
        DatabasePath = databasePath,
    };

    /// <summary>
    /// Fills the placeholder on every read, so the limits listed come from ServerLimits rather than
    /// from a copy kept in the text.
    /// </summary>
    public static string Help => HelpText.Replace("{LIMITS}", Halvorin.Server.Limits.ServerLimits.HelpLines(), StringComparison.Ordinal);

    /// <summary>
    /// A plain raw string, not an interpolated one, so {LIMITS} stays literal until Help replaces
    /// it; renaming it here alone would print the placeholder. The other defaults in the text are
    /// typed by hand.
    /// </summary>
    private const string HelpText = """
        Halvorin online services: matchmaking, the room service, the player store and the HTTP services.

        Usage: Halvorin.Server [options]

          --bind ADDRESS          address the UDP services listen on (default 0.0.0.0)
          --http-bind ADDRESS     address the HTTP services (rankings) listen on (default 127.0.0.1;
                                  0.0.0.0 serves the rankings to other machines)
          --matchmaking-port N    UDP port of the matchmaking server (default 1946)
          --room-port N           UDP port of the room service (default: matchmaking port + 1)
          --http-port N           TCP port of the HTTP services (default: matchmaking port + 2)
          --database PATH         SQLite file of the player store (default halvorin-server.db)
          --room-threads N        sockets sharing the room port, one reading thread each (default: half
                                  the cores, 1 to 8, on Linux; 1 elsewhere)
          --ops-token-file FILE   the operator's page (/ops) takes the token in FILE (16 to 512
                                  characters); or set HALVORIN_OPS_TOKEN. Without one /ops is refused
          --limit NAME=VALUE      change one limit on what a client may take (0: none); "--limit off"
                                  lifts the per-address and per-player ones, for a load bench. Defaults:
                                            {LIMITS}
          --cluster HOST          not here: src/Halvorin.Server.Cluster serves on a cluster
          --help                  show this text

        A port of 0 takes a free one; the ports in use are logged at start. Ctrl+C or SIGTERM stops the
        services after the running duels' results are written.
        """;

    /// <summary>Reads the command line; the error names the option at fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out ServerOptions options, out bool showHelp, out string? error)
    {
        // The out values are set before anything can fail. After a false return, options holds
        // only what was read up to the error, with the ports still at their defaults.
        options = new ServerOptions();
        showHelp = false;
        error = null;
        // Null means the option was not given. Zero cannot serve for that, since it is a valid
        // request for a free port.
        int? matchmaking = null, room = null, http = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h" or "-?")
            {
                // Parsing goes on after this, so a later bad option still returns false, with
                // showHelp left true.
                showHelp = true;
                continue;
            }
            // Tested before the known options and before the check for a value, so a bare
            // --cluster gets this explanation too.
            if (arg == "--cluster")
            {
                error = "--cluster: this server keeps its players and rooms to itself; start src/Halvorin.Server.Cluster to serve on a cluster.";
                return false;
            }
            // A new option must be added both here and to the switch: listed here without a case
            // of its own, it would fall to the default branch and be stored as the HTTP port.
            if (arg is not ("--bind" or "--http-bind" or "--matchmaking-port" or "--room-port" or "--http-port" or "--database" or "--room-threads" or "--ops-token-file" or "--limit"))
            {
                error = $"Unknown option '{arg}'. See --help.";
                return false;
            }
            if (i + 1 >= args.Count)
            {
                error = $"Option {arg} needs a value.";
                return false;
            }
            // Takes the next argument whatever it looks like and steps past it: "--database
            // --help" names a file called --help and shows no help.
            string value = args[++i];
            switch (arg)
            {
                case "--bind" or "--http-bind":
                    if (!IPAddress.TryParse(value, out var address))
                    {
                        error = $"{arg}: '{value}' is not an IP address.";
                        return false;
                    }
                    options = arg == "--bind" ? options with { BindAddress = address } : options with { HttpBindAddress = address };
                    break;
                case "--ops-token-file":
                    string token;
                    try
                    {
                        // File access failures become a parse error that gives the exception's
                        // type name but not its message.
                        token = File.ReadAllText(value);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        error = $"--ops-token-file: '{value}' cannot be read ({e.GetType().Name}).";
                        return false;
                    }
                    // A null token with a null tokenError is how an empty file shows up, hence the
                    // fallback wording. Here that is an error, since a file was explicitly named.
                    if (Web.OperatorToken.TryCreate(token, out string? tokenError) is not { } fromFile)
                    {
                        error = $"--ops-token-file: {tokenError ?? "the file is empty"}.";
                        return false;
                    }
                    options = options with { OpsToken = fromFile };
                    break;
                case "--limit":
                    // Applied to the limits gathered so far, so repeated --limit options build on
                    // one another. The error text is passed on as it comes, without a prefix added
                    // here.
                    if (!options.Limits.TryApply(value, out var limits, out string? limitError))
                    {
                        error = limitError;
                        return false;
                    }
                    options = options with { Limits = limits };
                    break;
                case "--database":
                    if (value.Length == 0)
                    {
                        error = "--database: the path is empty.";
                        return false;
                    }
                    options = options with { DatabasePath = value };
                    break;
                case "--room-threads":
                    // NumberStyles.None admits digits only, so "+4", "-1" and " 4" fail to parse,
                    // while 0 and 65 fail the range check.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int threads) || threads is < 1 or > 64)
                    {
                        error = $"--room-threads: '{value}' is not a count from 1 to 64.";
                        return false;
                    }
                    // A count of 1 is accepted on every system, so the same command line can be
                    // used elsewhere.
                    if (threads > 1 && !OperatingSystem.IsLinux())
                    {
                        error = "--room-threads: more than 1 needs Linux (sockets sharing a port).";
                        return false;
                    }
                    options = options with { RoomListeners = threads };
                    break;
                default:
                    // The three port options end up here. Digits only means no negative number
                    // gets through, so checking the upper bound is enough: 65535 passes, 65536
                    // does not.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = $"{arg}: '{value}' is not a port number (0 to 65535).";
                        return false;
                    }
                    // Only remembered for now, so the options may come in any order; a repeated
                    // one overwrites the earlier value.
                    if (arg == "--matchmaking-port") matchmaking = port;
                    else if (arg == "--room-port") room = port;
                    else http = port;
                    break;
            }
        }
        // A token file wins, and the variable is then not even read, so a bad value in it cannot
        // stop the start.
        if (options.OpsToken is null)
        {
            var fromEnvironment = Web.OperatorToken.TryCreate(Environment.GetEnvironmentVariable(Web.OperatorToken.EnvironmentVariable), out string? envError);
            // A variable that yields neither token nor error leaves OpsToken null, which is
            // allowed here, unlike an empty token file.
            if (envError != null)
            {
                error = $"{Web.OperatorToken.EnvironmentVariable}: {envError}.";
                return false;
            }
            options = options with { OpsToken = fromEnvironment };
        }
        // With --matchmaking-port 3000 the others become 3001 and 3002. With 0 they become 0 too,
        // since adding 1 and 2 would ask for the real ports 1 and 2 instead of free ones.
        int baseport = matchmaking ?? DefaultMatchmakingPort;
        options = options with
        {
            MatchmakingPort = baseport,
            RoomPort = room ?? (baseport == 0 ? 0 : baseport + 1),
            HttpPort = http ?? (baseport == 0 ? 0 : baseport + 2),
        };
        // Zeros are exempt, because two services that both ask for a free port do not clash.
        if (options.RoomPort != 0 && options.RoomPort == options.MatchmakingPort)
        {
            error = $"--room-port: {options.RoomPort} is the matchmaking port too.";
            return false;
        }
        // Derived values are checked as well: "--matchmaking-port 3000 --room-port 3002" fails
        // here, because the HTTP port defaults to 3002, and --http-port is the option to add.
        if (options.HttpPort != 0 && (options.HttpPort == options.MatchmakingPort || options.HttpPort == options.RoomPort))
        {
            error = $"--http-port: {options.HttpPort} is already taken by another service.";
            return false;
        }
        return true;
    }
}
