using System.Net;
using System.Net.Sockets;
using Halvorin.Desktop;
using Halvorin.Desktop.Online;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Modes.TrueSkill;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Tests.Server;

namespace Halvorin.Tests.Duel;

/// <summary>One game client with its own profile, pointed at a server, with what the test watches of its duel.</summary>
public sealed class DuelClient : IDisposable
{
    private readonly TempFolder folder = new();

    /// <param name="signInToRankings">
    /// Press Rankings first and come back to the menu, as a player would: the startup data then names the duel's
    /// server, and the search goes where it says.
    /// </param>
    public DuelClient(ServerAddress server, int seed, float hesitation, bool signInToRankings = false,
        Halvorin.Net.Transport.INetwork? network = null, TimeProvider? clock = null)
    {
        Host = new GameHost(new DesktopOptions
        {
            ProfileDir = folder.Path,
            Seed = seed,
            Server = server,
            Language = "English",
            Network = network,
            Clock = clock,
        });
        Host.Ads.Answer = Halvorin.Desktop.Platform.DemoAdAnswer.Skip;
        Host.StartOnline();
        Host.Boot();
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        if (signInToRankings)
            SignInToRankings();
        Autoplay = new GameObject("DuelAutoplay").AddComponent<DuelAutoplay>();
        Autoplay.seed = seed;
        Autoplay.hesitation = hesitation;
        Autoplay.reaction = 0.1f;
    }

    private void SignInToRankings()
    {
        Host.World.MakeCurrent();
        Halvorin.Game.FrontEnd.RankingsSignIn.Run(null);
        StepUntil(() => Host.World.Scenes.ActiveIndex == SceneIndex.Rankings, "the rankings did not open");
        Halvorin.Game.FrontEnd.SceneLoader.ChangeTo(SceneIndex.MainMenu);
        StepUntil(() => Host.World.Scenes.ActiveIndex == SceneIndex.MainMenu && SetupManager.duelIp.Length > 0,
            "the startup data named no duel server");
    }

    // The HTTP replies come in real time: step, and give them a moment.
    private void StepUntil(Func<bool> done, string failure)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Run(done))
        {
            Assert.True(DateTime.UtcNow < until, failure);
            Host.Step();
            Thread.Sleep(5);
        }
    }

    public GameHost Host { get; }
    public DuelAutoplay Autoplay { get; }
    public MatchmakingManager Matchmaking => Host.Matchmaking;
    public IRoomService Room => Host.RoomService;
    public readonly List<string> Waves = new();
    public int JadesAtCountdown;

    /// <summary>Server seconds from a remote call's send to its handling here, for calls from the other player.</summary>
    public readonly List<double> CallDelays = new();
    public readonly List<(DuelManager.State State, double ServerTime, bool Master)> States = new();
    private DuelManager? watched;

    public string UserId => Run(() => MatchmakingManager.LocalUser().Id);

    public T Run<T>(Func<T> read)
    {
        Host.World.MakeCurrent();
        return read();
    }

    public void Step()
    {
        Host.Step();
        var duel = Run(DuelManager.GetInstance);
        if (duel != null && duel != watched)
        {
            watched = duel;
            duel.onStateChange += s =>
            {
                States.Add((s, Room.ServerTime, duel.IsMaster));
                if (s == DuelManager.State.Countdown)
                    JadesAtCountdown = Halvorin.Game.Progression.EconomyManager.GetInstance().jades;
            };
            duel.duelView!.CallReceived += call =>
            {
                if (call.Method == nameof(DuelManager.NewNpcWaveInfo))
                    Waves.Add((string)call.Arguments[0]);
                if (call.Sender is { IsLocal: false })
                    CallDelays.Add(Room.ServerTime - call.SentServerTime);
            };
        }
    }

    public void Dispose()
    {
        Host.World.MakeCurrent();
        Host.Dispose();
        folder.Dispose();
    }
}
