using System.Diagnostics;
using System.Globalization;
using Halvorin.Desktop.Online;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;

namespace Halvorin.Bench.Load;

/// <summary>
/// One whole duel against a running server, through the game's own client libraries: two players sign in, search,
/// are matched, meet in the room, count down, trade waves and scores, hand over the master role, send the final
/// scores, leave, and sign in again to read their new ratings. Each step is printed; the exit code is 1 when one
/// fails. It checks a server in another process (or on another machine) the way a pair of games would use it.
/// <para>dotnet run --project bench/Halvorin.Bench -- smoke --server HOST[:PORT] [--server2 HOST[:PORT]] [--unproved-rated] [--alone]</para>
/// With --server2 (another gateway of a cluster) player B signs in and searches there and follows the match to the
/// room's gateway, as the game does.
/// Its players fight nothing and bring no recordings, so a server that proves scores (the default) must leave the
/// duel unrated; <c>--unproved-rated</c> is for a server started with <c>--limit score-proofs=0</c>, which rates it.
/// </summary>
internal static class DuelSmoke
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(8);

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--server");
        string text = at >= 0 && at + 1 < args.Length ? args[at + 1] : "127.0.0.1";
        if (!ServerAddress.TryParse(text, out var server))
        {
            Console.Error.WriteLine($"--server: '{text}' is not HOST or HOST:PORT");
            return 2;
        }
        if (args.Contains("--alone"))
            return SearchAlone(server);
        // A cluster's second gateway: player B signs in and searches there, and follows the match to the room's.
        var second = server;
        int at2 = Array.IndexOf(args, "--server2");
        if (at2 >= 0 && (at2 + 1 >= args.Length || !ServerAddress.TryParse(args[at2 + 1], out second)))
        {
            Console.Error.WriteLine($"--server2: '{(at2 + 1 < args.Length ? args[at2 + 1] : "")}' is not HOST or HOST:PORT");
            return 2;
        }
        try
        {
            var whole = Stopwatch.StartNew();
            Play(server, second, expectRated: args.Contains("--unproved-rated"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Smoke duel: all steps passed in {whole.Elapsed.TotalSeconds:0.00} s"));
            return 0;
        }
        catch (SmokeFailure e)
        {
            Console.WriteLine("FAILED: " + e.Message);
            return 1;
        }
    }

    private static void Play(ServerAddress server, ServerAddress second, bool expectRated)
    {
        string run = Guid.NewGuid().ToString("N")[..8];
        var secrets = new Secrets();
        var log = new List<string>();
        var a = new Player(server, "smoke-" + run + "-a", "Smoke A", secrets, log);
        var b = new Player(second, "smoke-" + run + "-b", "Smoke B", secrets, log);
        var both = new[] { a, b };
        try
        {
            foreach (var p in both)
                Console.WriteLine($"{p.UserId}: matchmaking {p.Server.Host}:{p.Server.MatchmakingPort}, rooms {p.Server.Host}:{p.Server.RoomPort}");
            foreach (var p in both)
                p.SignIn();
            Step("both signed in as new players at 25 and 25/3, each with an issued secret",
                () => both.All(p => p.Auth is not null) && secrets.Count == 2, both);
            foreach (var p in both)
                Console.WriteLine($"  {p.UserId}: name {p.Auth!["name"]}, mu {p.Auth["mu"]}, sigma {p.Auth["sigma"]}");

            foreach (var p in both)
            {
                p.Room.SetLocalPlayerProperties(new PropertyTable { ["mu"] = 25f, ["sigma"] = 25f / 3, ["rating"] = 0, ["mastery"] = 1 });
                p.Room.JoinLobby();
            }
            Step("both in the lobby", () => both.All(p => p.Room.InLobby), both);

            // A searches first, so on a cluster the room goes to A's server.
            a.Search();
            Step("the first player's search reached its server", () => a.Announced, both);
            b.Search();
            var watch = Stopwatch.StartNew();
            Step("the matchmaking server paired them: one match message each", () => both.All(p => p.Match is not null), both);
            Console.WriteLine($"  room {a.Match!.RoomName}{(a.Match.RoomAddress is { } at ? " at " + at : "")}; {a.UserId} team 1: {a.Match.IsTeam1}, {b.UserId} team 1: {b.Match!.IsTeam1} ({watch.ElapsedMilliseconds} ms)");
            Check("same room, opposite teams", a.Match.RoomName == b.Match.RoomName && a.Match.IsTeam1 != b.Match.IsTeam1);
            var moving = both.Where(p => p.Follow()).ToArray();
            if (moving.Length > 0)
            {
                Step("the player on the other server left it, signed in at the room's server with its secret and entered its lobby",
                    () => moving.All(p => p.Arrived), both);
            }

            foreach (var p in both)
            {
                p.EndSearch();
                p.Room.SetLocalPlayerProperties(new PropertyTable { ["isTeam1"] = p.Match!.IsTeam1, ["isReady"] = false });
                p.Room.JoinOrCreateRoom(p.Match.RoomName, new RoomOptions { IsVisible = false, MaxPlayers = 2, EmptyRoomTtl = 0 });
            }
            Step("both joined the room and see each other", () => both.All(p => p.Room.InRoom && p.Room.PlayerCount == 2), both);
            var master = both.Single(p => p.Room.IsMasterClient);
            var other = master == a ? b : a;
            Check("one master", !other.Room.IsMasterClient);
            Step("each sees the other's typed properties", () => both.All(p => p.Room.PlayerListOthers[0].Properties.TryGet<float>("mu", out _)), both);

            // The maker hears of its own copy inside the call, as the others do on arrival.
            var view = master.Room.InstantiateRoomObject("DuelManager", System.Numerics.Vector2.Zero)!;
            Check("the maker got its own copy at once", master.View == view);
            Step("the other member got its copy of the duel object", () => other.View is not null, both);

            foreach (var p in both)
                p.Room.SetLocalPlayerProperties(new PropertyTable { ["isReady"] = true });
            Step("both ready", () => both.All(p => p.Room.PlayerList.All(m => m.Properties.TryGet<bool>("isReady", out bool ready) && ready)), both);

            view.CallToAll("CountdownStart");
            Check("the sender's own handler ran inside the call", master.Calls.Count == 1);
            Step("the countdown call reached the other member with the same stamp",
                () => other.Calls.Count == 1 && other.Calls[0].SentServerTime == master.Calls[0].SentServerTime, both);
            double skew = Math.Abs(master.Room.ServerTime - other.Room.ServerTime) * 1000;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  server clocks of the two members differ by {skew:0.0} ms"));
            Check("the two clocks agree to 20 ms", skew < 20);

            // Waves, scores and the end count only once the countdown has run out on the server's clock.
            Step("the countdown ran out", () => master.Room.ServerTime > master.Calls[0].SentServerTime + 3.1, both);
            for (int wave = 0; wave < 5; wave++)
                view.CallToAll("NewNpcWaveInfo", "00000000000000001201 | 10200000000000000000", 4.5f + wave);
            Step("five waves arrived in order", () => other.Calls.Count == 6, both);
            Check("in order", other.Calls.Skip(1).Select(c => (float)c.Arguments[1]).SequenceEqual([4.5f, 5.5f, 6.5f, 7.5f, 8.5f]));

            var team1 = a.Match!.IsTeam1 ? a : b;
            var team2 = team1 == a ? b : a;
            team1.Room.SetRoomProperties(new PropertyTable { ["team1Score"] = 12 });
            team2.Room.SetRoomProperties(new PropertyTable { ["team2Score"] = 7 });
            Step("both scores seen by both", () => both.All(p => p.Score("team1Score") == 12 && p.Score("team2Score") == 7), both);
            team2.Room.SetRoomProperties(new PropertyTable { ["team1Score"] = 0 });
            Step("writing the other team's score is refused, and the room goes on",
                () => team2.Refusals > 0 && team1.Score("team1Score") == 12, both);

            // The first to die hands the master role to the survivor, who sends the final scores.
            var survivor = master.Room.PlayerListOthers[0];
            master.Room.SetMasterClient(survivor);
            Step("the master role moved to the survivor", () => other.Room.IsMasterClient && !master.Room.IsMasterClient, both);
            other.Room.SetRoomProperties(new PropertyTable { ["team1Score"] = 12, ["team2Score"] = 7 }, forwardToWebHook: true);
            Step("the final scores reached both", () => both.All(p => p.Score("team1Score") == 12), both);

            master.Room.Disconnect();
            Step("the other member saw the first leave", () => other.Room.PlayerCount == 1, both);
            other.Room.Disconnect();
            Thread.Sleep(500);

            var again = both.Select(p => new Player(p.Server, p.UserId, p.Name, secrets, log)).ToArray();
            foreach (var p in again)
                p.SignIn();
            Step("both signed in again with their secrets", () => again.All(p => p.Auth is not null), again);
            var winner = again.Single(p => p.UserId == team1.UserId);
            var loser = again.Single(p => p.UserId == team2.UserId);
            foreach (var p in again)
                Console.WriteLine($"  {p.UserId}: mu {p.Auth!["mu"]}, sigma {p.Auth["sigma"]}");
            if (expectRated)
                Check("the winner's mu rose and the loser's fell", winner.Mu > 25 && loser.Mu < 25);
            else
                Check("the unproved duel was left unrated: both still at 25", winner.Mu == 25 && loser.Mu == 25);

            var stranger = new Player(server, team1.UserId, "Thief", new Secrets(), log);
            stranger.SignIn();
            Step("a sign-in with that id but without its secret is refused", () => stranger.Failed is not null, [stranger]);
            Console.WriteLine($"  refused: {stranger.Failed}");
            foreach (var p in again.Append(stranger))
                p.Dispose();
        }
        finally
        {
            foreach (var p in both)
                p.Dispose();
        }
    }

    /// <summary>
    /// One player searches with nobody to meet and every matchmaking message is printed, a turn-away's reason
    /// included, until the search ends (a match, or a turn-away other than "priority"; a "priority" one is
    /// answered at once with the next priority, as the game does). Stopping the server meanwhile shows what a
    /// waiting game sees then.
    /// </summary>
    private static int SearchAlone(ServerAddress server)
    {
        var player = new Player(server, "smoke-" + Guid.NewGuid().ToString("N")[..8] + "-alone", "Smoke Alone", new Secrets(), new List<string>());
        try
        {
            player.SignIn();
            Step("signed in", () => player.Auth is not null, [player]);
            var watch = Stopwatch.StartNew();
            player.Search();
            var deadline = DateTime.UtcNow.AddMinutes(2);
            while (DateTime.UtcNow < deadline)
            {
                player.Pump();
                if (player.Match is { } match)
                {
                    Console.WriteLine($"{watch.Elapsed.TotalSeconds,6:0.0} s  matched: room {match.RoomName}, team 1: {match.IsTeam1}");
                    return 0;
                }
                if (player.TurnAway is { } away)
                {
                    player.TurnAway = null;
                    Console.WriteLine($"{watch.Elapsed.TotalSeconds,6:0.0} s  turned away: \"{away}\"");
                    if (away != TurnAwayMessage.PriorityReason)
                    {
                        Console.WriteLine("the search ends (the game's status is Idle)");
                        return 0;
                    }
                    player.Search(player.Priority + 1);
                }
                Thread.Sleep(5);
            }
            Console.WriteLine("FAILED: the search neither matched nor ended within two minutes");
            return 1;
        }
        catch (SmokeFailure e)
        {
            Console.WriteLine("FAILED: " + e.Message);
            return 1;
        }
        finally
        {
            player.Dispose();
        }
    }

    private static void Step(string what, Func<bool> condition, Player[] players)
    {
        var deadline = DateTime.UtcNow + StepTimeout;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var p in players)
                p.Pump();
            if (condition())
            {
                Console.WriteLine("ok   " + what);
                return;
            }
            Thread.Sleep(2);
        }
        throw new SmokeFailure(what + " (nothing within " + StepTimeout.TotalSeconds + " s)");
    }

    private static void Check(string what, bool holds)
    {
        if (!holds)
            throw new SmokeFailure(what);
        Console.WriteLine("ok   " + what);
    }

    private sealed class SmokeFailure(string message) : Exception(message);

    private sealed class Secrets : IRoomSecretStore
    {
        private readonly Dictionary<string, string> saved = new();

        public int Count => saved.Count;

        public string? Load(string userId) => saved.GetValueOrDefault(userId);

        public void Save(string userId, string secret) => saved[userId] = secret;
    }

    /// <summary>One game's two clients: the room client and the matchmaking transport.</summary>
    private sealed class Player : IDisposable
    {
        private readonly ServerAddress server;
        private readonly NetMatchmakingTransport matchmaking = new();
        private IMatchmakingConnection? connection;

        // Moving to the room's server: leaving our own, signing in there, entering its lobby.
        private int moveStep;
        private string moveHost = "";
        private int movePort;
        private bool left;

        public Player(ServerAddress server, string userId, string name, IRoomSecretStore secrets, List<string> log)
        {
            this.server = server;
            UserId = userId;
            Name = name;
            Room = new RoomClient(new RoomClientSettings(server.Host, server.RoomPort, secrets, line =>
            {
                lock (log)
                    log.Add(line);
                if (line.Contains("refused", StringComparison.Ordinal))
                    Refusals++;
            }));
            Room.CustomAuthenticationResponse += data => Auth = data;
            Room.Disconnected += _ => left = true;
            Room.CustomAuthenticationFailed += reason => Failed = reason;
            Room.RoomObjectCreated += info => Watch(info.View);
        }

        public ServerAddress Server => server;
        public string UserId { get; }
        public string Name { get; }

        /// <summary>The connection message is sent: the server has the search.</summary>
        public bool Announced { get; private set; }

        public bool Arrived => moveStep == 3;

        /// <summary>True when the match names another room service than this player's: it then moves there, as the game does.</summary>
        public bool Follow()
        {
            if (Match?.RoomAddress is not { } address || address == Room.Address)
                return false;
            if (!Halvorin.Game.Data.DuelAddress.TryParse(address, out moveHost, out movePort))
                throw new SmokeFailure("the match names a room service that is not HOST:PORT: " + address);
            Console.WriteLine($"  {UserId} moves to the room's service at {address}");
            moveStep = 1;
            Room.Disconnect();
            return true;
        }
        public RoomClient Room { get; }
        public IReadOnlyDictionary<string, object>? Auth { get; private set; }
        public string? Failed { get; private set; }
        public MatchMessage? Match { get; private set; }
        public IRoomView? View { get; private set; }
        public List<RoomCall> Calls { get; } = new();
        public int Refusals { get; private set; }

        public float Mu => float.Parse((string)Auth!["mu"], CultureInfo.InvariantCulture);

        public void SignIn() => Room.ConnectUsingSettings(AuthenticationValues.Custom(UserId, Name), "1.0");

        public void Watch(IRoomView view)
        {
            View = view;
            view.CallReceived += call => Calls.Add(call);
        }

        public int Score(string key) => Room.RoomProperties.TryGet<int>(key, out int score) ? score : -1;

        public string? TurnAway { get; set; }

        public int Priority { get; private set; }

        public void Search(int priority = 0)
        {
            Priority = priority;
            matchmaking.Shutdown(TurnAwayMessage.ByeReason);
            matchmaking.Start(MatchmakingTransportSettings.Duel);
            connection = matchmaking.Connect(server.Host, server.MatchmakingPort);
        }

        public void EndSearch() => connection?.Disconnect(TurnAwayMessage.ByeReason);

        public void Pump()
        {
            Room.DispatchIncomingMessages();
            if (moveStep == 1 && left)
            {
                moveStep = 2;
                Room.ConnectTo(moveHost, movePort, AuthenticationValues.Custom(UserId, Name), "1.0");
            }
            else if (moveStep == 2 && Room.IsConnectedAndReady && !Room.InLobby)
                Room.JoinLobby();
            else if (moveStep == 2 && Room.InLobby)
                moveStep = 3;
            if (connection is null)
                return;
            while (matchmaking.ReadMessage() is { } message)
            {
                if (message.Kind == MatchmakingMessageKind.StatusChanged && message.Status == MatchmakingConnectionStatus.Connected)
                {
                    var outgoing = matchmaking.CreateMessage();
                    new ConnectionMessage(ConnectionMessage.AnnouncedMu, ConnectionMessage.AnnouncedSigma, Priority, Room.MatchmakingTicket)
                        .Write((BitWriter)outgoing);
                    connection.Send(outgoing);
                    Announced = true;
                }
                else if (message.Kind == MatchmakingMessageKind.StatusChanged && message.Status == MatchmakingConnectionStatus.Disconnected)
                    TurnAway = TurnAwayMessage.TryRead((BitReader)message.Reader, out var away, out _) ? away.Reason : "(no reason)";
                else if (message.Kind == MatchmakingMessageKind.Data && MatchMessage.TryRead((BitReader)message.Reader, out var match, out _))
                    Match = match;
            }
        }

        public void Dispose()
        {
            Room.Dispose();
            matchmaking.Shutdown(TurnAwayMessage.ByeReason);
        }
    }
}
