using System.Diagnostics;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;

namespace Halvorin.Tests.Server.Cluster;

/// <summary>
/// One duel of two players against server processes through the game's own client libraries, on the real clock.
/// Its steps are taken from outside (<see cref="Until"/> pumps every duel given), so a test runs several side by
/// side and kills processes between two steps. The servers must rate unproved scores (--limit score-proofs=0).
/// </summary>
internal sealed class ProcessDuel : IDisposable
{
    /// <summary>One wave of 40 brutes: 80 points.</summary>
    private static readonly string BigWave = new string('2', 20) + " | " + new string('2', 20);

    /// <param name="matchmakingA">The matchmaking port of the server player A signs in and searches on (rooms on the next port).</param>
    public ProcessDuel(string run, int matchmakingA, int matchmakingB)
    {
        A = new Player("duel-" + run + "-a", matchmakingA, Secrets);
        B = new Player("duel-" + run + "-b", matchmakingB, Secrets);
    }

    /// <summary>The secrets the server issued to the two players.</summary>
    public MemorySecrets Secrets { get; } = new();

    public Player A { get; }

    public Player B { get; }

    public Player[] Both => [A, B];

    public Player Team1 => A.Match!.IsTeam1 ? A : B;

    public Player Team2 => A.Match!.IsTeam1 ? B : A;

    public string RoomName => A.Match!.RoomName;

    /// <summary>From the second search to both match messages.</summary>
    public TimeSpan Pairing { get; private set; }

    private Player Master => Both.Single(p => p.Room.IsMasterClient);

    private Player Other => Both.Single(p => !p.Room.IsMasterClient);

    private Stopwatch? searching;
    private double countdownStamp;

    /// <summary>Pumps every player of <paramref name="duels"/> until <paramref name="done"/> holds for each duel.</summary>
    public static void Until(IReadOnlyCollection<ProcessDuel> duels, string what, Func<ProcessDuel, bool> done, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (true)
        {
            foreach (var d in duels)
                d.Pump();
            if (duels.All(done))
                return;
            var failed = duels.SelectMany(d => d.Both).FirstOrDefault(p => p.Failed is not null);
            Assert.True(failed is null, $"{failed?.UserId} refused while waiting for {what}: {failed?.Failed}");
            Assert.True(DateTime.UtcNow < deadline, $"not within {within.TotalSeconds} s: {what}");
            Thread.Sleep(1); // the clients' transport threads fill their queues meanwhile
        }
    }

    private void Pump()
    {
        A.Pump();
        B.Pump();
        if (searching is not null && A.Match is not null && B.Match is not null)
        {
            Pairing = searching.Elapsed;
            searching = null;
        }
    }

    public void SignIn()
    {
        foreach (var p in Both)
            p.Room.ConnectUsingSettings(AuthenticationValues.Custom(p.UserId, p.UserId), "1.0");
    }

    public bool SignedIn => Both.All(p => p.Room.IsConnectedAndReady);

    public void EnterLobby()
    {
        foreach (var p in Both)
        {
            p.Room.SetLocalPlayerProperties(new PropertyTable { ["mu"] = 25f, ["sigma"] = 25f / 3, ["rating"] = 1000, ["mastery"] = 0, ["multiplier"] = 0f });
            p.Room.JoinLobby();
        }
    }

    public bool InLobby => Both.All(p => p.Room.InLobby);

    /// <summary>Player A searches; once its server counts it waiting, <see cref="SearchSecond"/> brings B, so the room goes to A's server.</summary>
    public void SearchFirst() => A.Search();

    public void SearchSecond()
    {
        B.Search();
        searching = Stopwatch.StartNew();
    }

    public bool Paired => A.Match is not null && B.Match is not null;

    /// <summary>
    /// Each player whose match names another room service than its own leaves its own, signs in there with its
    /// secret and enters the lobby, as the game does.
    /// </summary>
    public void Follow()
    {
        Assert.Equal(A.Match!.RoomName, B.Match!.RoomName);
        Assert.NotEqual(A.Match.IsTeam1, B.Match.IsTeam1);
        foreach (var p in Both)
            p.Follow();
    }

    public bool AtTheRoomsService => Both.All(p => p.Arrived);

    /// <summary>The room service the room is on, as the match names it (its own server's when it names none).</summary>
    public string RoomAddress => A.Match!.RoomAddress ?? A.Room.Address!;

    public void Join()
    {
        foreach (var p in Both)
        {
            p.EndSearch();
            p.Room.SetLocalPlayerProperties(new PropertyTable { ["isTeam1"] = p.Match!.IsTeam1, ["isReady"] = true });
            p.Room.JoinOrCreateRoom(p.Match.RoomName, new RoomOptions { IsVisible = false, MaxPlayers = 2, EmptyRoomTtl = 0 });
        }
    }

    public bool Together => Both.All(p => p.Room.InRoom && p.Room.PlayerCount == 2);

    public void MakeDuelObject() => Master.Room.InstantiateRoomObject("DuelManager", System.Numerics.Vector2.Zero);

    public bool BothHaveTheDuelObject => Both.All(p => p.View is not null);

    public void CountDown()
    {
        Master.View!.CallToAll(nameof(DuelManager.CountdownStart));
        countdownStamp = Master.Calls.Single(c => c.Method == nameof(DuelManager.CountdownStart)).SentServerTime;
    }

    /// <summary>The countdown reached the other member and has run out on the server's clock (with the server's slack).</summary>
    public bool CountdownOver => Other.Calls.Any(c => c.Method == nameof(DuelManager.CountdownStart))
        && Master.Room.ServerTime > countdownStamp + DuelManager.CountdownSeconds + 0.5;

    public void Waves()
    {
        Master.View!.CallToAll(nameof(DuelManager.NewNpcWaveInfo), BigWave, 1f);
        Master.View.CallToAll(nameof(DuelManager.NewNpcWaveInfo), BigWave, 1.5f);
    }

    /// <summary>The server has relayed both waves, so it counts what they give before a score comes.</summary>
    public bool WavesArrived => Other.Calls.Count(c => c.Method == nameof(DuelManager.NewNpcWaveInfo)) == 2;

    public void Score()
    {
        Team1.Room.SetRoomProperties(new PropertyTable { ["team1Score"] = 120 });
        Team2.Room.SetRoomProperties(new PropertyTable { ["team2Score"] = 70 });
    }

    public bool Scored => Both.All(p => p.Score("team1Score") == 120 && p.Score("team2Score") == 70);

    private Player? fallen;

    /// <summary>The first to fall hands the master role to the survivor, who ends the duel with both scores.</summary>
    public void Fall()
    {
        fallen = Master;
        fallen.Room.SetMasterClient(fallen.Room.PlayerListOthers[0]);
    }

    public bool HandedOver => fallen is not null && !fallen.Room.IsMasterClient && Both.Single(p => p != fallen).Room.IsMasterClient;

    public void End()
    {
        var survivor = Master;
        survivor.View!.CallToAll(nameof(DuelManager.GameOver));
        survivor.Room.SetRoomProperties(new PropertyTable { ["team1Score"] = 120, ["team2Score"] = 70 }, forwardToWebHook: true);
    }

    /// <summary>The server told both players the ratings its store now keeps.</summary>
    public bool Rated => Both.All(p => p.Stored is not null);

    public bool Dropped => Both.All(p => !p.Room.IsConnected);

    public void Dispose()
    {
        A.Dispose();
        B.Dispose();
    }

    /// <summary>One game's two clients: the room client and the matchmaking transport.</summary>
    internal sealed class Player : IDisposable
    {
        private readonly NetMatchmakingTransport matchmaking = new();
        private readonly int matchmakingPort;
        private IMatchmakingConnection? connection;

        // Moving to the room's service: leaving our own, signing in there, entering its lobby.
        private enum Move
        {
            None,
            Leaving,
            SigningIn,
            EnteringLobby,
        }

        private Move move;
        private (string Host, int Port) target;
        private bool left;

        public Player(string userId, int matchmakingPort, IRoomSecretStore secrets)
        {
            UserId = userId;
            this.matchmakingPort = matchmakingPort;
            Room = new RoomClient(new RoomClientSettings("127.0.0.1", matchmakingPort + 1, secrets, _ => { }));
            Room.CustomAuthenticationFailed += reason => Failed = reason;
            Room.Disconnected += _ => left = true;
            Room.RatingStored += stored => Stored = stored;
            Room.RoomObjectCreated += info =>
            {
                View = info.View;
                info.View.CallReceived += call => Calls.Add(call);
            };
        }

        public string UserId { get; }

        /// <summary>The matchmaking port of the server this player searches on (its room service is the next).</summary>
        public int MatchmakingPort => matchmakingPort;

        public RoomClient Room { get; }
        public string? Failed { get; private set; }
        public MatchMessage? Match { get; private set; }
        public IRoomView? View { get; private set; }
        public StoredRating? Stored { get; private set; }
        public List<RoomCall> Calls { get; } = new();

        public int Score(string key) => Room.RoomProperties.TryGet<int>(key, out int score) ? score : -1;

        public bool Arrived { get; private set; }

        public void Follow()
        {
            if (Match!.RoomAddress is not { } address || address == Room.Address)
            {
                Arrived = true;
                return;
            }
            Assert.True(DuelAddress.TryParse(address, out string host, out int port), "the match names " + address);
            target = (host, port);
            move = Move.Leaving;
            left = false;
            Room.Disconnect();
        }

        public void Search()
        {
            matchmaking.Start(MatchmakingTransportSettings.Duel);
            connection = matchmaking.Connect("127.0.0.1", matchmakingPort);
        }

        public void EndSearch() => connection?.Disconnect(TurnAwayMessage.ByeReason);

        public void Pump()
        {
            Room.DispatchIncomingMessages();
            switch (move)
            {
                case Move.Leaving when left:
                    move = Move.SigningIn;
                    Assert.True(Room.ConnectTo(target.Host, target.Port, AuthenticationValues.Custom(UserId, UserId), "1.0"));
                    break;
                case Move.SigningIn when Room.IsConnectedAndReady:
                    move = Move.EnteringLobby;
                    Room.JoinLobby();
                    break;
                case Move.EnteringLobby when Room.InLobby:
                    move = Move.None;
                    Arrived = true;
                    break;
            }
            if (connection is null)
                return;
            while (matchmaking.ReadMessage() is { } message)
            {
                if (message.Kind == MatchmakingMessageKind.StatusChanged && message.Status == MatchmakingConnectionStatus.Connected)
                {
                    var outgoing = matchmaking.CreateMessage();
                    new ConnectionMessage(ConnectionMessage.AnnouncedMu, ConnectionMessage.AnnouncedSigma, 0, Room.MatchmakingTicket)
                        .Write((BitWriter)outgoing);
                    connection.Send(outgoing);
                }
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
