using System.Diagnostics;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Matchmaking;
using Halvorin.Net.Rooms;
using Halvorin.Server.Players;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server.Attacks;

/// <summary>
/// Two honest players through the game's own client libraries and the real sockets, from loopback: sign in,
/// search with their tickets, meet, count down (the server's clock is driven past it), take two waves, score,
/// hand the master role on and send the final scores. <see cref="Play"/> returns once the server has rated the duel.
/// </summary>
internal sealed class HonestDuel : IDisposable
{
    /// <summary>One wave of 40 brutes: 80 points.</summary>
    public static readonly string BigWave = new string('2', 20) + " | " + new string('2', 20);

    /// <summary>How long a step may take while a flood runs beside it.</summary>
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    private readonly ServerFixture server;
    private readonly FakeTimeProvider clock;

    public HonestDuel(ServerFixture server, FakeTimeProvider clock, string run)
    {
        this.server = server;
        this.clock = clock;
        var secrets = new MemorySecrets();
        A = new Player(server, "honest-" + run + "-a", secrets);
        B = new Player(server, "honest-" + run + "-b", secrets);
    }

    public Player A { get; }

    public Player B { get; }

    /// <summary>Wall time each sign-in took, to its reply.</summary>
    public List<TimeSpan> SignIns { get; } = new();

    /// <summary>Runs between the players' steps: a test's attack that needs the duel as it stands.</summary>
    public Action<HonestDuel, string>? AtStep { get; set; }

    public DuelOutcome Play()
    {
        var both = new[] { A, B };
        foreach (var p in both)
        {
            var watch = Stopwatch.StartNew();
            p.Room.ConnectUsingSettings(AuthenticationValues.Custom(p.UserId, p.UserId), "1.0");
            Step("signed in", () => p.Room.IsConnectedAndReady || p.Failed is not null);
            Assert.Null(p.Failed);
            SignIns.Add(watch.Elapsed);
            p.Room.SetLocalPlayerProperties(new PropertyTable { ["mu"] = 25f, ["sigma"] = 25f / 3, ["rating"] = 1000, ["mastery"] = 0, ["multiplier"] = 0f });
            p.Room.JoinLobby();
        }
        Step("in the lobby", () => both.All(p => p.Room.InLobby));
        // One waits alone first, as a player whose opponent has not come yet.
        A.Search();
        Step("the first waiting", () => server.Services.Matchmaking.WaitingCount >= 1);
        AtStep?.Invoke(this, "waiting");
        B.Search();
        Step("paired", () => both.All(p => p.Match is not null));
        Assert.Equal(A.Match!.RoomName, B.Match!.RoomName);
        foreach (var p in both)
        {
            p.EndSearch();
            p.Room.SetLocalPlayerProperties(new PropertyTable { ["isTeam1"] = p.Match!.IsTeam1, ["isReady"] = false });
            p.Room.JoinOrCreateRoom(p.Match.RoomName, new RoomOptions { IsVisible = false, MaxPlayers = 2, EmptyRoomTtl = 0 });
        }
        Step("in the room together", () => both.All(p => p.Room.InRoom && p.Room.PlayerCount == 2));
        var master = both.Single(p => p.Room.IsMasterClient);
        var other = master == A ? B : A;
        var view = master.Room.InstantiateRoomObject("DuelManager", System.Numerics.Vector2.Zero)!;
        Step("the duel object on both", () => other.View is not null);
        foreach (var p in both)
            p.Room.SetLocalPlayerProperties(new PropertyTable { ["isReady"] = true });
        Step("both ready", () => both.All(p => p.Room.PlayerList.All(m => m.Properties.TryGet<bool>("isReady", out bool r) && r)));
        AtStep?.Invoke(this, "ready");
        view.CallToAll(nameof(DuelManager.CountdownStart));
        Step("the countdown on both", () => other.Calls.Any(c => c.Method == nameof(DuelManager.CountdownStart)));
        AtStep?.Invoke(this, "countdown");
        clock.Advance(TimeSpan.FromSeconds(DuelManager.CountdownSeconds));

        view.CallToAll(nameof(DuelManager.NewNpcWaveInfo), BigWave, 1f);
        view.CallToAll(nameof(DuelManager.NewNpcWaveInfo), BigWave, 1.5f);
        Step("two waves on both", () => other.Calls.Count(c => c.Method == nameof(DuelManager.NewNpcWaveInfo)) == 2);
        var team1 = A.Match!.IsTeam1 ? A : B;
        var team2 = team1 == A ? B : A;
        team1.Room.SetRoomProperties(new PropertyTable { ["team1Score"] = 120 });
        team2.Room.SetRoomProperties(new PropertyTable { ["team2Score"] = 70 });
        Step("both scores on both", () => both.All(p => p.Score("team1Score") == 120 && p.Score("team2Score") == 70));
        AtStep?.Invoke(this, "scored");

        // The first to fall hands the master role to the survivor, who ends the duel with both scores.
        master.Room.SetMasterClient(master.Room.PlayerListOthers[0]);
        Step("the master role moved", () => other.Room.IsMasterClient && !master.Room.IsMasterClient);
        other.View!.CallToAll(nameof(DuelManager.GameOver));
        other.Room.SetRoomProperties(new PropertyTable { ["team1Score"] = 120, ["team2Score"] = 70 }, forwardToWebHook: true);
        DuelOutcome? rated = null;
        Step("rated", () => (rated = server.Finished(team1.Match!.RoomName)) is not null);
        return rated!;
    }

    private void Step(string what, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + StepTimeout;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the honest duel did not get past: " + what);
            A.Pump();
            B.Pump();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        A.Dispose();
        B.Dispose();
    }

    /// <summary>One game's two clients: the room client and the matchmaking transport.</summary>
    internal sealed class Player : IDisposable
    {
        private readonly ServerFixture server;
        private readonly NetMatchmakingTransport matchmaking = new();
        private IMatchmakingConnection? connection;

        public Player(ServerFixture server, string userId, IRoomSecretStore secrets)
        {
            this.server = server;
            UserId = userId;
            Room = new RoomClient(new RoomClientSettings("127.0.0.1", server.Services.Rooms.Port, secrets, line =>
            {
                if (line.StartsWith("Room service refused", StringComparison.Ordinal))
                    lock (Refusals)
                        Refusals.Add(line);
            }));
            Room.CustomAuthenticationFailed += reason => Failed = reason;
            Room.RoomObjectCreated += info =>
            {
                View = info.View;
                info.View.CallReceived += call => Calls.Add(call);
            };
        }

        public string UserId { get; }
        public RoomClient Room { get; }
        public string? Failed { get; private set; }
        public MatchMessage? Match { get; private set; }
        public string? TurnedAway { get; private set; }
        public IRoomView? View { get; private set; }
        public List<RoomCall> Calls { get; } = new();

        /// <summary>What the room service refused this player, as the client logs it.</summary>
        public List<string> Refusals { get; } = new();

        public int Score(string key) => Room.RoomProperties.TryGet<int>(key, out int score) ? score : -1;

        public void Search()
        {
            matchmaking.Start(MatchmakingTransportSettings.Duel);
            connection = matchmaking.Connect("127.0.0.1", server.Services.Matchmaking.Port);
        }

        public void EndSearch() => connection?.Disconnect(TurnAwayMessage.ByeReason);

        public void Pump()
        {
            Room.DispatchIncomingMessages();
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
                else if (message.Kind == MatchmakingMessageKind.StatusChanged && message.Status == MatchmakingConnectionStatus.Disconnected)
                    TurnedAway = TurnAwayMessage.TryRead((BitReader)message.Reader, out var away, out _) ? away.Reason : "(no reason)";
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
