using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Platform;

namespace Halvorin.Game.Modes;

/// <summary>
/// Plays one whole duel the way a player would: opens the search from the main menu, fights with the survival's
/// scripted player, and keeps the result once the duel is over. Headless runs and practice opponents use it.
/// </summary>
public sealed class DuelAutoplay : Component
{
    /// <summary>Chance per decision of waiting too long on an enemy in reach (the fighter's skill).</summary>
    public float hesitation = 0.015f;

    /// <summary>Seconds between seeing a chance and tapping.</summary>
    public float reaction = 0.08f;

    public int seed = 5;

    /// <summary>Whether to start the search from the main menu (a practice opponent is put in its room instead).</summary>
    public bool searchFromMenu = true;

    public bool Finished { get; private set; }

    /// <summary>Set when <see cref="Finished"/>: what the duel came to.</summary>
    public DuelSummary? Result { get; private set; }

    private bool searched;
    private bool duelSeen;
    private SurvivalAutoplay? fighter;

    protected override void Awake() => GameObject.DontDestroyOnLoad();

    protected override void Update()
    {
        if (Finished)
            return;
        int scene = GameObject.World.Scenes.ActiveIndex;
        var matchmaking = MatchmakingManager.instance;
        if (scene == SceneIndex.MainMenu)
        {
            if (duelSeen)
            {
                // Back on the menu without a result: nobody came, or the duel broke off.
                Finish(new DuelSummary("no opponent", 0, 0, Players(0).rating, 0, ""));
                return;
            }
            if (searched && matchmaking is { currentStatus: MatchmakingManager.status.Idle, searchFailure: { } failure })
            {
                // The search could not reach its server: nothing more will come.
                Finish(new DuelSummary("no server", 0, 0, Players(0).rating, 0, ""));
                Debug.Log("Duel autoplay: search failed: " + failure);
                return;
            }
            if (searchFromMenu && !searched && matchmaking != null && Time.UnscaledTime > 0.5f)
            {
                searched = true;
                var popup = GameObject.World.FindAll<MultiplayerInfoPopup>(includeInactive: true).FirstOrDefault();
                if (popup != null)
                {
                    popup.Open();
                }
                else
                {
                    matchmaking.shouldBeSearching = true;
                    matchmaking.SearchForGames();
                }
            }
            return;
        }
        if (scene != SceneIndex.Duel)
            return;
        duelSeen = true;
        if (fighter == null || fighter.IsDestroyed)
        {
            fighter = new GameObject("DuelFighterBrain").AddComponent<SurvivalAutoplay>();
            fighter.Seed(seed);
            fighter.hesitation = hesitation;
            fighter.reaction = reaction;
        }
        // The result is kept once the server said what it stored, or once the duel has left the room without it.
        if (DuelManager.GetInstance() is { currentState: DuelManager.State.GameOver }
            && (matchmaking is null || matchmaking.storedRating != null || matchmaking.room is not { IsConnected: true }))
        {
            var me = Players(0);
            var other = Players(1);
            int outcome = DuelRules.Outcome(me.score, other.score);
            Finish(new DuelSummary(outcome switch { 1 => "win", -1 => "loss", _ => "draw" }, me.score, other.score, me.rating,
                other.rating, other.name));
        }
    }

    private static DuelPlayer Players(int index) => MatchmakingManager.instance?.players[index] ?? DuelPlayer.Empty();

    private void Finish(DuelSummary summary)
    {
        Result = summary;
        Finished = true;
        Debug.Log("Duel autoplay: " + summary);
    }
}

/// <summary>One finished duel as the player's side saw it.</summary>
public sealed record DuelSummary(string Outcome, int Score, int OpponentScore, int Rating, int OpponentRating, string OpponentName)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "duel {0}: score {1} to {2}; rating {3}, opponent {4} {5}", Outcome, Score, OpponentScore, Rating,
        OpponentName.Length > 0 ? "\"" + OpponentName + "\"" : "-", OpponentRating);
}
