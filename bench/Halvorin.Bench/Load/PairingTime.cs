using System.Diagnostics;
using System.Globalization;
using Halvorin.Desktop.Online;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;

namespace Halvorin.Bench.Load;

/// <summary>
/// How long two players searching through two servers of one cluster wait to be paired with each other: the
/// first searches on one and waits in the queue, then the second searches on the other; the time runs from the
/// second's connection message until both have their match message (the same room). Repeated, then the median and
/// the slowest are printed, with the room's address.
/// <para>dotnet run -c Release --project bench/Halvorin.Bench -- pairing --server A --server2 B [--rounds N]</para>
/// </summary>
internal static class PairingTime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    public static int Run(string[] args)
    {
        if (!Address(args, "--server", out var first) || !Address(args, "--server2", out var second))
            return 2;
        int at = Array.IndexOf(args, "--rounds");
        int rounds = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 20;
        var times = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            var (ms, room, address) = OneRound(first, second);
            if (ms is not double took)
            {
                Console.WriteLine($"round {round + 1}: not paired with each other within {Patience.TotalSeconds} s");
                return 1;
            }
            times.Add(took);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: {took:0.0} ms, {room} at {address ?? "(where each searched)"}"));
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Pairing across two servers, {rounds} rounds: median {times[times.Count / 2]:0.0} ms, slowest {times[^1]:0.0} ms"));
        return 0;
    }

    private static bool Address(string[] args, string option, out ServerAddress address)
    {
        int at = Array.IndexOf(args, option);
        string text = at >= 0 && at + 1 < args.Length ? args[at + 1] : "";
        if (ServerAddress.TryParse(text, out var parsed))
        {
            address = parsed;
            return true;
        }
        Console.Error.WriteLine($"{option}: '{text}' is not HOST or HOST:PORT");
        address = ServerAddress.Default;
        return false;
    }

    private static (double? Ms, string? Room, string? Address) OneRound(ServerAddress first, ServerAddress second)
    {
        var a = new Searcher(first);
        var b = new Searcher(second);
        try
        {
            if (!a.Search() || !b.Connect())
                return (null, null, null);
            // The first is in the queue before the second arrives, as a player who searched earlier.
            Thread.Sleep(200);
            var clock = Stopwatch.StartNew();
            b.Announce();
            var deadline = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < deadline && (a.Match is null || b.Match is null))
            {
                a.Pump();
                b.Pump();
                Thread.Sleep(1);
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            if (a.Match is null || b.Match is null || a.Match.RoomName != b.Match.RoomName)
                return (null, null, null);
            return (ms, a.Match.RoomName, a.Match.RoomAddress);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    private sealed class Searcher(ServerAddress server) : IDisposable
    {
        private readonly NetMatchmakingTransport transport = new();
        private IMatchmakingConnection? connection;

        public MatchMessage? Match { get; private set; }

        public bool Connect()
        {
            transport.Start(MatchmakingTransportSettings.Duel with { ConnectionTimeout = 2f });
            connection = transport.Connect(server.Host, server.MatchmakingPort);
            var deadline = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < deadline)
            {
                if (transport.ReadMessage() is { Kind: MatchmakingMessageKind.StatusChanged } status)
                    return status.Status == MatchmakingConnectionStatus.Connected;
                Thread.Sleep(1);
            }
            return false;
        }

        public bool Search()
        {
            if (!Connect())
                return false;
            Announce();
            return true;
        }

        public void Announce()
        {
            var message = transport.CreateMessage();
            ConnectionMessage.ForPriority(0).Write((BitWriter)message);
            connection!.Send(message);
        }

        public void Pump()
        {
            while (transport.ReadMessage() is { } message)
                if (message.Kind == MatchmakingMessageKind.Data && MatchMessage.TryRead((BitReader)message.Reader, out var match, out _))
                    Match = match;
        }

        public void Dispose() => transport.Shutdown(TurnAwayMessage.ByeReason);
    }
}
