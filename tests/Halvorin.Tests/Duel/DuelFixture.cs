using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;

namespace Halvorin.Tests.Duel;

/// <summary>
/// A booted game whose matchmaking client talks to an in-memory room service and a matchmaking server played by
/// the test, with a scripted opponent: a bare room client that joins, publishes and calls as the other game would.
/// </summary>
public sealed class DuelFixture : IDisposable
{
    public const string RoomName = "duel-room-1";
    public const string OpponentUserId = "rival-1";

    public DuelFixture(int seed = 7, float opponentMu = 25f, float opponentSigma = 25f / 3f, int opponentMastery = 0,
        bool practiceOpponent = false)
    {
        Game = new TestGame(seed: seed, desktop: true);
        // Ads close at once: a shown one would hold game time until someone closes it.
        Game.Desktop.Ads.Answer = Halvorin.Desktop.Platform.DemoAdAnswer.Skip;
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        Hub = new FakeRoomHub();
        Room = Hub.NewClient();
        Transport = new FakeMatchmakingTransport();
        Matchmaking = Game.Desktop.Matchmaking;
        Matchmaking.UseServices(Room, Transport);
        Matchmaking.locate = null;
        Matchmaking.leaveOnPause = true;
        World.AddEndOfFrameHook(Room.DispatchIncomingMessages);
        Opponent = new ScriptedOpponent(Hub, OpponentUserId, "Rival", opponentMu, opponentSigma, opponentMastery, practiceOpponent);
        Game.Host.Run(2.5f);
    }

    public TestGame Game { get; }
    public GameWorld World => Game.Host.World;
    public FakeRoomHub Hub { get; }
    public FakeRoomHub.Client Room { get; }
    public FakeMatchmakingTransport Transport { get; }
    public MatchmakingManager Matchmaking { get; }
    public ScriptedOpponent Opponent { get; }
    public DuelManager? Duel => DuelManager.GetInstance();
    public DuelHud? Hud => World.Find<DuelHud>();

    /// <summary>One frame: the shared clock moves with the game's.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Hub.Time += 1 / 60.0;
            Game.Host.Step();
            Opponent.Dispatch();
        }
    }

    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds * 60));

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Starts the search the way the menu does, and answers as the matchmaking server: paired, team 1.</summary>
    public void SearchAndMatch(bool isTeam1 = true)
    {
        Matchmaking.shouldBeSearching = true;
        Matchmaking.SearchForGames();
        Assert.True(RunUntil(() => Transport.Connections.Count > 0, 2), "no matchmaking connection");
        Transport.Accept(Transport.Last);
        Assert.True(RunUntil(() => Transport.Last.Sent.Count > 0, 1), "no connection message");
        Transport.SendMatch(Transport.Last, RoomName, isTeam1);
        Assert.True(RunUntil(() => World.Scenes.ActiveIndex == SceneIndex.Duel && Duel is { currentState: not DuelManager.State.Initializing }, 5),
            "the duel scene did not start");
    }

    /// <summary>Matched, the opponent in the room and ready, and the countdown run out: the fight is on.</summary>
    public void StartFight()
    {
        SearchAndMatch();
        Opponent.Join(RoomName, isTeam1: false);
        Opponent.SetReady(true);
        Assert.True(RunUntil(() => Duel!.currentState == DuelManager.State.Game, 6), "the fight did not begin: " + Duel!.currentState);
    }

    public static int Jades => Halvorin.Game.Progression.EconomyManager.GetInstance().jades;

    public CharacterController Player => CharacterController.player!;

    public void Dispose() => Game.Dispose();
}

/// <summary>The other side of a duel reduced to its room traffic: joins, readies, scores, dies, leaves.</summary>
public sealed class ScriptedOpponent
{
    private readonly FakeRoomHub.Client client;
    private IRoomView? view;
    private bool isTeam1;

    public ScriptedOpponent(FakeRoomHub hub, string userId, string name, float mu, float sigma, int mastery, bool practice = false)
    {
        client = hub.NewClient();
        hub.Accounts[userId] = (mu, sigma);
        client.ConnectUsingSettings(AuthenticationValues.Custom(userId, name), MatchmakingManager.GameVersion);
        client.CustomAuthenticationResponse += data =>
        {
            client.NickName = (string)data["name"];
            client.SetLocalPlayerProperties(new PropertyTable
            {
                { "mu", mu }, { "sigma", sigma }, { "rating", Halvorin.Game.Modes.TrueSkill.Rating.DuelRatingOf(mu, sigma) },
                { "mastery", mastery }, { "multiplier", 0f }, { "weaponLevel", 2 }, { "head", "strawHat" }, { "cape", "crimsonRag" },
                { "skin", "warPaint" }, { "victoryPose", DuelRules.TauntPose },
            });
            if (practice)
                client.SetLocalPlayerProperties(new PropertyTable { { Halvorin.Net.DuelKeys.Practice, true } });
        };
        client.RoomObjectCreated += info =>
        {
            view = info.View;
            view.CallReceived += call =>
            {
                Calls.Add(call);
                if (call.Method == nameof(DuelManager.NewNpcWaveInfo))
                    Waves.Add((string)call.Arguments[0]);
            };
        };
        client.DispatchIncomingMessages();
    }

    public FakeRoomHub.Client Client => client;
    public readonly List<RoomCall> Calls = new();
    public readonly List<string> Waves = new();
    public int Score { get; private set; }

    /// <summary>Dead: once handed the master role with the other side no longer fighting, it ends the duel.</summary>
    public bool Dead { get; private set; }

    public bool SentGameOver { get; private set; }

    public void Dispatch()
    {
        client.DispatchIncomingMessages();
        if (Dead && !SentGameOver && client.IsMasterClient &&
            !client.PlayerListOthers.Any(p => p.Properties.TryGet<bool>("isReady", out var r) && r))
        {
            SentGameOver = true;
            SendGameOver();
        }
    }

    public void Die()
    {
        Dead = true;
        SetReady(false);
    }

    public void Join(string room, bool isTeam1)
    {
        this.isTeam1 = isTeam1;
        client.SetLocalPlayerProperties(new PropertyTable { { "isTeam1", isTeam1 }, { "isReady", false } });
        client.JoinOrCreateRoom(room, MatchmakingManager.DuelRoomOptions);
        client.DispatchIncomingMessages();
    }

    public void SetReady(bool ready) => client.SetLocalPlayerProperties(new PropertyTable { { "isReady", ready } });

    public void ScoreTo(int score)
    {
        Score = score;
        client.SetRoomProperties(new PropertyTable { { isTeam1 ? "team1Score" : "team2Score", score } });
    }

    /// <summary>Sends the game over as a surviving master would.</summary>
    public void SendGameOver() => view?.CallToAll(nameof(DuelManager.GameOver));

    public void Leave() => client.Disconnect();
}
