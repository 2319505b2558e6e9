using System.Net;

namespace Halvorin.Server.Limits;

/// <summary>How many connections each address holds on one port, so no single address can fill the server. Thread-safe.</summary>
public sealed class ConnectionsPerAddress
{
    private readonly object gate = new();
    private readonly Dictionary<IPAddress, int> open = new();
    private readonly int max;

    /// <param name="max">0 for no cap.</param>
    public ConnectionsPerAddress(int max) => this.max = max;

    /// <summary>Counts a new connection from <paramref name="address"/>; false (nothing counted) when it already holds its share.</summary>
    public bool TryAdd(IPAddress address)
    {
        lock (gate)
        {
            int held = open.GetValueOrDefault(address);
            if (max > 0 && held >= max)
                return false;
            open[address] = held + 1;
            return true;
        }
    }

    public void Remove(IPAddress address)
    {
        lock (gate)
        {
            if (!open.TryGetValue(address, out int held))
                return;
            if (held <= 1)
                open.Remove(address);
            else
                open[address] = held - 1;
        }
    }

    public int Held(IPAddress address)
    {
        lock (gate)
            return open.GetValueOrDefault(address);
    }
}
