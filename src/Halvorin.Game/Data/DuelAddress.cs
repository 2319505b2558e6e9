using System.Globalization;

namespace Halvorin.Game.Data;

/// <summary>The matchmaking server's address as the startup data names it.</summary>
public static class DuelAddress
{
    /// <summary>The matchmaking server's own port, kept when the address names none.</summary>
    public const int DefaultPort = 1946;

    /// <summary>
    /// Reads the startup data's duel address: "host", "host:port", "[v6]" or "[v6]:port"; a bare host keeps the
    /// duel's own port. False for an empty text, a broken bracket or a port outside 1 to 65535.
    /// </summary>
    public static bool TryParse(string? text, out string host, out int port)
    {
        host = "";
        port = DefaultPort;
        string t = (text ?? "").Trim();
        if (t.Length == 0 || t.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return false;
        string? portText = null;
        if (t[0] == '[')
        {
            int close = t.IndexOf(']');
            if (close < 2)
                return false;
            host = t[1..close];
            string rest = t[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                    return false;
                portText = rest[1..];
            }
        }
        else
        {
            int colon = t.LastIndexOf(':');
            // More than one colon without brackets is a bare IPv6 address.
            if (colon >= 0 && t.IndexOf(':') == colon)
            {
                host = t[..colon];
                portText = t[(colon + 1)..];
            }
            else
                host = t;
        }
        if (host.Length == 0)
            return false;
        if (portText != null && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            port = DefaultPort;
            return false;
        }
        return true;
    }
}
