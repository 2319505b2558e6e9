using System.Globalization;

namespace Halvorin.Server.Limits;

/// <summary>
/// How much any one stranger may take from the host: connections, requests, accounts, rooms. Each is a setting
/// (--limit NAME=VALUE) with a default sized for a public server; 0 turns a limit off, for a load bench that
/// brings thousands of clients from one address.
/// </summary>
public sealed record ServerLimits
{
    /// <summary>Open TCP connections the HTTP services take at once (the public pages share the port); past it Kestrel closes new ones.</summary>
    public int HttpConnections { get; init; } = 4096;

    /// <summary>Upgraded (WebSocket and the like) HTTP connections at once.</summary>
    public int HttpUpgradedConnections { get; init; } = 100;

    /// <summary>Largest HTTP request body; the game's requests carry none, the operator's sign-in form a token.</summary>
    public int HttpBodyBytes { get; init; } = 16 * 1024;

    /// <summary>Seconds a client may take to send a request's headers, and an idle connection is kept.</summary>
    public int HttpHeaderSeconds { get; init; } = 10;

    public int HttpKeepAliveSeconds { get; init; } = 30;

    /// <summary>Sign-ins (rankings and the operator's page) per minute from one address, with a burst of a quarter of that.</summary>
    public int SignInsPerMinute { get; init; } = 120;

    /// <summary>Score and duel uploads per minute from one address.</summary>
    public int UploadsPerMinute { get; init; } = 120;

    /// <summary>New accounts per minute from one address (rankings and room service together), burst of a half.</summary>
    public int AccountsPerMinute { get; init; } = 30;

    /// <summary>Connections one address may hold on each port, UDP and HTTP (a household or a café shares one).</summary>
    public int ConnectionsPerAddress { get; init; } = 64;

    /// <summary>Seconds a room connection may stay without signing in, or a matchmaking one without announcing itself.</summary>
    public int SignInSeconds { get; init; } = 5;

    /// <summary>Rooms in all, and live rooms one player may have made (empty rooms linger for their time to live).</summary>
    public int Rooms { get; init; } = 20_000;

    public int RoomsPerPlayer { get; init; } = 4;

    /// <summary>Refused operations a client may send per minute before it is let go (a burst of a quarter on top).</summary>
    public int RefusalsPerMinute { get; init; } = 60;

    /// <summary>1: a survival score is listed only once its recording, fought again, gives it; 0 lists scores unproved.</summary>
    public int ScoreProofs { get; init; } = 1;

    /// <summary>Largest recording taken with a score (an hour of fight at a window's frame rate is well under).</summary>
    public int ProofBytes { get; init; } = 256 * 1024;

    /// <summary>Recordings fought again at once (0: a quarter of the cores), and how many may wait for a worker.</summary>
    public int ProofWorkers { get; init; }

    public int ProofQueue { get; init; } = Verification.ScoreVerifier.DefaultQueueLimit;

    /// <summary>Seconds between the summary lines of refused and dropped traffic.</summary>
    public int SummarySeconds { get; init; } = 10;

    /// <summary>No limit at all, for a load bench on one address.</summary>
    public static ServerLimits Off { get; } = new()
    {
        SignInsPerMinute = 0,
        UploadsPerMinute = 0,
        AccountsPerMinute = 0,
        ConnectionsPerAddress = 0,
        SignInSeconds = 0,
        Rooms = 0,
        RoomsPerPlayer = 0,
        RefusalsPerMinute = 0,
    };

    private static readonly (string Name, Func<ServerLimits, int> Get, Func<ServerLimits, int, ServerLimits> Set)[] Settings =
    [
        ("http-connections", l => l.HttpConnections, (l, v) => l with { HttpConnections = v }),
        ("http-upgraded-connections", l => l.HttpUpgradedConnections, (l, v) => l with { HttpUpgradedConnections = v }),
        ("http-body-bytes", l => l.HttpBodyBytes, (l, v) => l with { HttpBodyBytes = v }),
        ("http-header-seconds", l => l.HttpHeaderSeconds, (l, v) => l with { HttpHeaderSeconds = v }),
        ("http-keep-alive-seconds", l => l.HttpKeepAliveSeconds, (l, v) => l with { HttpKeepAliveSeconds = v }),
        ("sign-ins-per-minute", l => l.SignInsPerMinute, (l, v) => l with { SignInsPerMinute = v }),
        ("uploads-per-minute", l => l.UploadsPerMinute, (l, v) => l with { UploadsPerMinute = v }),
        ("accounts-per-minute", l => l.AccountsPerMinute, (l, v) => l with { AccountsPerMinute = v }),
        ("connections-per-address", l => l.ConnectionsPerAddress, (l, v) => l with { ConnectionsPerAddress = v }),
        ("sign-in-seconds", l => l.SignInSeconds, (l, v) => l with { SignInSeconds = v }),
        ("rooms", l => l.Rooms, (l, v) => l with { Rooms = v }),
        ("rooms-per-player", l => l.RoomsPerPlayer, (l, v) => l with { RoomsPerPlayer = v }),
        ("refusals-per-minute", l => l.RefusalsPerMinute, (l, v) => l with { RefusalsPerMinute = v }),
        ("summary-seconds", l => l.SummarySeconds, (l, v) => l with { SummarySeconds = v }),
        ("score-proofs", l => l.ScoreProofs, (l, v) => l with { ScoreProofs = v }),
        ("proof-bytes", l => l.ProofBytes, (l, v) => l with { ProofBytes = v }),
        ("proof-workers", l => l.ProofWorkers, (l, v) => l with { ProofWorkers = v }),
        ("proof-queue", l => l.ProofQueue, (l, v) => l with { ProofQueue = v }),
    ];

    /// <summary>Settings that must stay above 0 (a server without them could not serve at all).</summary>
    private static readonly HashSet<string> Required = ["http-connections", "http-body-bytes", "http-header-seconds", "http-keep-alive-seconds", "summary-seconds",
        "proof-bytes", "proof-queue"];

    /// <summary>Applies "NAME=VALUE" ("off" for every limit that may be off); the error names what is wrong.</summary>
    public bool TryApply(string setting, out ServerLimits limits, out string? error)
    {
        limits = this;
        error = null;
        if (setting == "off")
        {
            limits = Off with
            {
                HttpConnections = HttpConnections,
                HttpUpgradedConnections = HttpUpgradedConnections,
                HttpBodyBytes = HttpBodyBytes,
                HttpHeaderSeconds = HttpHeaderSeconds,
                HttpKeepAliveSeconds = HttpKeepAliveSeconds,
                SummarySeconds = SummarySeconds,
            };
            return true;
        }
        int eq = setting.IndexOf('=');
        string name = eq < 0 ? setting : setting[..eq];
        var entry = Array.Find(Settings, s => s.Name == name);
        if (entry.Name is null)
        {
            error = $"--limit: '{name}' is not a limit ({string.Join(", ", Settings.Select(s => s.Name))}, or off).";
            return false;
        }
        if (eq < 0 || !int.TryParse(setting.AsSpan(eq + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            || value > 10_000_000 || (value == 0 && Required.Contains(name)))
        {
            error = Required.Contains(name)
                ? $"--limit {name}: give a whole number from 1 to 10000000."
                : $"--limit {name}: give a whole number from 0 (no limit) to 10000000.";
            return false;
        }
        limits = entry.Set(this, value);
        return true;
    }

    /// <summary>One line per limit for --help: its name and default.</summary>
    public static string HelpLines()
    {
        var defaults = new ServerLimits();
        return string.Join("\n" + new string(' ', 36), Settings.Select(s => s.Name + "=" + s.Get(defaults).ToString(CultureInfo.InvariantCulture)));
    }
}
