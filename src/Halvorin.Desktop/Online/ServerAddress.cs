using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using Halvorin.Server;

namespace Halvorin.Desktop.Online;

/// <summary>
/// Where the online services are: a host and the matchmaking port; the room service listens on the next port and
/// the HTTP services on the one after.
/// </summary>
public sealed record ServerAddress(string Host, int MatchmakingPort)
{
    public const string PreferenceKey = "serverAddress";

    public static ServerAddress Default { get; } = new("127.0.0.1", ServerOptions.DefaultMatchmakingPort);

    public int RoomPort => MatchmakingPort + 1;

    public int HttpPort => MatchmakingPort + 2;

    public bool IsLoopback =>
        Host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(Host, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>"HOST" or "HOST:PORT"; false for an empty host or a port outside 1 to 65533.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out ServerAddress? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        string host = text.Trim();
        int port = ServerOptions.DefaultMatchmakingPort;
        int colon = host.LastIndexOf(':');
        if (colon >= 0 && host.IndexOf(':') == colon)
        {
            if (!int.TryParse(host[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65533)
                return false;
            host = host[..colon];
        }
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return false;
        address = new ServerAddress(host, port);
        return true;
    }

    /// <summary>"ADDRESS,ADDRESS,...": several servers of one service, tried in order; false naming the first that is not an address.</summary>
    public static bool TryParseList(string? text, out List<ServerAddress> addresses, out string? wrong)
    {
        addresses = new List<ServerAddress>();
        wrong = null;
        foreach (string part in (text ?? "").Split(',', StringSplitOptions.TrimEntries))
        {
            if (!TryParse(part, out var address))
            {
                wrong = part;
                addresses.Clear();
                return false;
            }
            if (!addresses.Contains(address))
                addresses.Add(address);
        }
        return true;
    }

    public static string ListText(IEnumerable<ServerAddress> addresses) => string.Join(',', addresses);

    public override string ToString() =>
        MatchmakingPort == ServerOptions.DefaultMatchmakingPort ? Host : string.Create(CultureInfo.InvariantCulture, $"{Host}:{MatchmakingPort}");
}
