using System.Collections;
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Monetization;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;
using Halvorin.Net;
using Halvorin.Net.Rooms;

namespace Halvorin.Game.Modes;

/// <summary>
/// The duel's screen: both players' names, ratings and masteries, the 3-2-1 countdown on the shared clock, both
/// live scores, and at the end the outcome, jades and new ratings, with both fighters posing on the results popup.
/// </summary>
public sealed class DuelHud : Component
{
    public const float MissingOpponentDelay = 5f;
    public const float EndGameDelay = 1f;
    public const float PoseDelay = 4f;
    public const float CountdownSeconds = 3f;

    /// <summary>Opponent property keys that are not equipment.</summary>
    public static readonly string[] NotEquipment =
        [DuelKeys.WeaponLevel, DuelKeys.Mu, DuelKeys.Sigma, DuelKeys.Multiplier, DuelKeys.Rating, DuelKeys.IsReady, DuelKeys.IsDead, DuelKeys.IsTeam1, DuelKeys.Practice];

    public TextLabel?[] names = new TextLabel?[2];
    public TextLabel?[] scores = new TextLabel?[2];
    public TextLabel?[] ratings = new TextLabel?[2];
    public TextLabel?[] multipliers = new TextLabel?[2];
    public TextLabel?[] endGameJade = new TextLabel?[2];
    public TextLabel?[] endGameScore = new TextLabel?[2];
    public TextLabel?[] endGameName = new TextLabel?[2];
    public TextLabel? endGameWinOrLose;

    /// <summary>
    /// One line on the results, under the jades, when the duel did not end with both fighters down ("Your opponent
    /// left").
    /// </summary>
    public TextLabel? endGameNote;
    public TextLabel? endGameRating;
    public TextLabel? soulsCollectedText;
    public Image? rankContainerImage;
    public Image? rankArrowImage;
    public Image?[] playerScoreContainerImages = new Image?[2];
    public Sprite? rankContainerWin;
    public Sprite? rankContainerLose;
    public Sprite? rankContainerDraw;
    public Sprite? scoreContainerWin;
    public Sprite? scoreContainerLose;
    public Sprite? arrowWin;
    public Sprite? arrowLose;
    public PopUp? endgamePopup;
    public Dresser?[] dressers = new Dresser?[2];
    public SkeletonRenderer?[] playerShowcaseAnimations = new SkeletonRenderer?[2];
    public GameObject? offerWallPanel;
    public GameObject? videoPanel;
    public LoadingObject? loadingObject;
    public bool exiting;
    public bool initialized;
    public CanvasGroup? canvasGroup;
    public TextLabel? countdownText;

    /// <summary>Each fighter's state on its plate: fighting or fallen.</summary>
    public TextLabel?[] states = new TextLabel?[2];

    /// <summary>One line under the countdown once this player has fallen (who still fights, the scores).</summary>
    public TextLabel? statusText;

    /// <summary>A line on the fight's HUD once the opponent has fallen and this player fights on.</summary>
    public TextLabel? opponentFellText;

    /// <summary>The rating change beside the new rating on the results ("+315", "−20", "±0").</summary>
    public TextLabel? ratingChangeText;

    /// <summary>The rankings button, shown only when the rankings screen exists.</summary>
    public GameObject? rankingsButton;

    /// <summary>Starts the rewarded video that pays the duel's souls (the ad facade by default).</summary>
    public Action showRewardedVideo = AdManager.ShowRewardedVideo;

    private float overlayTarget = 1;

    private static MatchmakingManager? Matchmaking => MatchmakingManager.instance;

    private static DuelPlayer Me => Matchmaking?.players[0] ?? DuelPlayer.Empty();

    private static DuelPlayer Opponent => Matchmaking?.players[1] ?? DuelPlayer.Empty();

    protected override void Start()
    {
        InputManager.instance?.GameObject.SetActive(false);
        foreach (var dresser in dressers)
            dresser?.GameObject.SetActive(false);
        SetText(names[0], LocalName());
        SetText(ratings[0], SetupManager.rating.ToString(CultureInfo.InvariantCulture));
        SetText(multipliers[0], SetupManager.mastery.ToString(CultureInfo.InvariantCulture));
        SetText(names[1], "");
        SetText(ratings[1], "");
        SetText(multipliers[1], "-");
        SetText(scores[0], "");
        SetText(scores[1], "");
        SetText(countdownText, "");
    }

    /// <summary>The name this player fights under: the room nickname once signed in, else the profile's.</summary>
    private static string LocalName() =>
        Matchmaking?.players[0] is { name.Length: > 0 } me ? me.name : SetupManager.playerName;

    protected override void Update()
    {
        var duel = DuelManager.GetInstance();
        if (Input.GetKeyDown(Key.Escape))
            EscapePressed(duel);
        if (!initialized && duel != null)
        {
            duel.onStateChange += ChangeState;
            initialized = true;
        }
        if (!initialized)
        {
            CheckMissingOpponent();
            Fade();
            return;
        }
        switch (duel!.currentState)
        {
            case DuelManager.State.Initializing:
            case DuelManager.State.WaitingForPlayers:
                CheckMissingOpponent();
                overlayTarget = 1;
                break;
            case DuelManager.State.Countdown:
                if (!duel.HasOpponent() && duel.IsConnected())
                {
                    duel.SetState(DuelManager.State.GameOver);
                    duel.Disconnect();
                    break;
                }
                int left = (int)(CountdownSeconds - Math.Truncate(duel.ServerTime() - duel.countDownStartTime));
                SetText(countdownText, Math.Clamp(left, 1, 3).ToString(CultureInfo.InvariantCulture));
                overlayTarget = 1;
                break;
            case DuelManager.State.Game:
                SetText(scores[0], Me.score.ToString(CultureInfo.InvariantCulture));
                SetText(scores[1], Opponent.score.ToString(CultureInfo.InvariantCulture));
                ShowStates(true, duel.OpponentFighting());
                SetText(opponentFellText, duel.OpponentFighting() ? "" : Line("opponentFell", Me.score, Opponent.score));
                overlayTarget = 0;
                break;
            case DuelManager.State.Dead:
                SetText(scores[1], Opponent.score.ToString(CultureInfo.InvariantCulture));
                bool fighting = duel.OpponentFighting();
                ShowStates(false, fighting);
                SetText(opponentFellText, "");
                // The other finishes the duel: say so, rather than a dimmed screen without a word.
                SetText(statusText, fighting ? Line("youFell", Opponent.score, Me.score) : "");
                overlayTarget = 1;
                break;
            case DuelManager.State.GameOver:
                SetText(statusText, "");
                SetText(opponentFellText, "");
                if (!storedRatingShown && Matchmaking?.storedRating is { } stored)
                    ShowStoredRating(stored);
                overlayTarget = 1;
                break;
        }
        Fade();
    }

    /// <summary>A status line: the opponent's name and two scores in the text's {0}, {1} and {2}.</summary>
    private static string Line(string textId, int first, int second) => Translator.TranslateText(textId)
        .Replace("{0}", Opponent.name)
        .Replace("{1}", first.ToString(CultureInfo.InvariantCulture))
        .Replace("{2}", second.ToString(CultureInfo.InvariantCulture));

    private void ShowStates(bool meFighting, bool opponentFighting)
    {
        ShowState(states[0], meFighting);
        ShowState(states[1], opponentFighting);
    }

    private static void ShowState(TextLabel? label, bool fighting)
    {
        if (label == null)
            return;
        label.Text = Translator.TranslateText(fighting ? "fighting" : "fallen");
        label.Color = fighting ? new Color(0.45f, 0.9f, 0.55f) : new Color(1f, 0.4f, 0.35f);
    }

    /// <summary>The rating change as the results show it: a sign always, a true minus sign, "±0" for none.</summary>
    public static string RatingChange(int before, int after) => (after - before) switch
    {
        0 => "±0",
        > 0 and var up => "+" + up.ToString(CultureInfo.InvariantCulture),
        var down => "\u2212" + (-down).ToString(CultureInfo.InvariantCulture),
    };

    private void Fade()
    {
        GameObject.SetAsLastSibling();
        if (canvasGroup == null)
            return;
        float step = 2 * Time.DeltaTime;
        float alpha = canvasGroup.Alpha;
        canvasGroup.Alpha = alpha < overlayTarget ? Math.Min(overlayTarget, alpha + step) : Math.Max(overlayTarget, alpha - step);
    }

    private void CheckMissingOpponent()
    {
        if (exiting || OpponentInRoom())
            return;
        exiting = true;
        Invoke(nameof(DelayedPlayerNotFound), MissingOpponentDelay);
    }

    private static bool OpponentInRoom() => Matchmaking?.HasOpponent() ?? false;

    /// <summary>
    /// Escape leaves a duel that is over, or one this player is no longer fighting in (still waiting, or fallen and
    /// waiting for the other): whatever holds it up, the player is never stuck. A fight in progress cannot pause.
    /// </summary>
    public void EscapePressed(DuelManager? duel)
    {
        if (duel is { currentState: DuelManager.State.Game })
            return;
        if (duel is { currentState: not DuelManager.State.GameOver })
            Debug.Log("Duel: left with Escape in " + duel.currentState);
        if (duel != null)
            duel.Disconnect();
        else
            Matchmaking?.LeaveRoom();
        SceneLoader.ChangeTo(SceneIndex.MainMenu);
    }

    /// <summary>Nobody came: back to the main menu, without a word.</summary>
    public void DelayedPlayerNotFound()
    {
        // Once the duel has begun, an opponent who leaves ends it on the results, never on the menu.
        if (OpponentInRoom() || DuelManager.GetInstance() is { currentState: not (DuelManager.State.Initializing or DuelManager.State.WaitingForPlayers) })
            return;
        Matchmaking?.LeaveRoom();
        SceneLoader.ChangeTo(SceneIndex.MainMenu);
    }

    public void ChangeState(DuelManager.State newState)
    {
        switch (newState)
        {
            case DuelManager.State.WaitingForPlayers:
            case DuelManager.State.Dead:
                SetText(countdownText, "");
                break;
            case DuelManager.State.Countdown:
                // The check made before the opponent arrived must not fire in the middle of the duel.
                CancelInvoke(nameof(DelayedPlayerNotFound));
                var opponent = Matchmaking?.OpponentInfo();
                if (opponent is { } o)
                {
                    SetText(names[1], DuelRules.ShownName(o.Nickname));
                    if (o.Properties.TryGetValue(DuelKeys.Rating, out var rating))
                        SetText(ratings[1], Convert.ToString(rating, CultureInfo.InvariantCulture) ?? "");
                    if (o.Properties.TryGetValue(DuelKeys.Mastery, out var mastery) && mastery is int m)
                        SetText(multipliers[1], m.ToString(CultureInfo.InvariantCulture));
                }
                break;
            case DuelManager.State.Game:
                exiting = false;
                SetText(countdownText, Translator.TranslateText("fight"));
                break;
            case DuelManager.State.GameOver:
                SetText(countdownText, "");
                SetText(statusText, "");
                SetText(opponentFellText, "");
                ShowScores();
                Invoke(nameof(EndGame), EndGameDelay);
                break;
        }
    }

    /// <summary>Outcome, jades, both scores and names, and the new ratings; each device works out its own view.</summary>
    public void ShowScores()
    {
        var me = Me;
        var opponent = Opponent;
        int outcome = DuelRules.Outcome(me.score, opponent.score);
        var (myJades, theirJades) = DuelRules.Jades(outcome);
        SetText(endGameWinOrLose, Translator.TranslateText(outcome switch { 1 => "youWin", -1 => "youLose", _ => "draw" }));
        string? note = DuelManager.GetInstance()?.EndNote(outcome);
        SetText(endGameNote, note == null ? "" : Translator.TranslateText(note));
        endGameNote?.GameObject.SetActive(note != null);
        if (outcome != 0)
        {
            SetSprite(playerScoreContainerImages[0], outcome == 1 ? scoreContainerWin : scoreContainerLose);
            SetSprite(playerScoreContainerImages[1], outcome == 1 ? scoreContainerLose : scoreContainerWin);
        }
        SetSprite(rankContainerImage, outcome switch { 1 => rankContainerWin, -1 => rankContainerLose, _ => rankContainerDraw });
        if (myJades > 0)
            EconomyManager.GetInstance().GainJade(myJades);
        SetText(endGameJade[0], myJades.ToString(CultureInfo.InvariantCulture));
        SetText(endGameJade[1], theirJades.ToString(CultureInfo.InvariantCulture));
        SetText(endGameScore[0], me.score.ToString(CultureInfo.InvariantCulture));
        SetText(endGameScore[1], opponent.score.ToString(CultureInfo.InvariantCulture));
        SetText(endGameName[0], me.name);
        SetText(endGameName[1], opponent.name);
        UpdateRatings();
        SetText(ratings[0], me.rating.ToString(CultureInfo.InvariantCulture));
        SetText(ratings[1], opponent.rating.ToString(CultureInfo.InvariantCulture));
        SetupManager.rating = me.rating;
        SetText(endGameRating, ratings[0]?.Text ?? me.rating.ToString(CultureInfo.InvariantCulture));
        SetupManager.SaveRating();
    }

    /// <summary>TrueSkill for the two: new shown ratings and the duel's result, unless nobody scored.</summary>
    public void UpdateRatings()
    {
        var me = Me;
        var opponent = Opponent;
        // A practice opponent plays at the player's own level: the duel says nothing new about the skill. A duel cut
        // off from the server moves nothing here either: this screen cannot know whether the server rated it (not if
        // the server went away; as a forfeit if only this side's network dropped), and the stored rating comes with
        // the next sign-in. Both still count for the player's own record.
        bool practice = DuelRules.IsPractice(opponent.hashTable);
        if (practice)
            PracticeDuels.Record();
        bool rated = !practice && DuelManager.GetInstance() is not { connectionLost: true };
        if (DuelRules.NewRatings(me, opponent) is var (mine, theirs))
        {
            DuelRecord.Count(DuelRules.Outcome(me.score, opponent.score));
            if (rated)
            {
                me.rating = mine;
                opponent.rating = theirs;
            }
        }
        ratingBefore = SetupManager.rating;
        ShowRatingChange();
    }

    /// <summary>The rating the player had when the duel ended, for the change shown beside the new one.</summary>
    private int ratingBefore;

    /// <summary>Set once the server's stored rating replaced the prediction on this screen.</summary>
    private bool storedRatingShown;

    /// <summary>The server's rating replaces the prediction: the labels and the change follow it.</summary>
    private void ShowStoredRating(StoredRating stored)
    {
        storedRatingShown = true;
        SetText(ratings[0], stored.Rating.ToString(CultureInfo.InvariantCulture));
        SetText(ratings[1], stored.OpponentRating.ToString(CultureInfo.InvariantCulture));
        SetText(endGameRating, stored.Rating.ToString(CultureInfo.InvariantCulture));
        ShowRatingChange();
    }

    private void ShowRatingChange()
    {
        var me = Me;
        int old = ratingBefore;
        if (ratingChangeText != null)
        {
            ratingChangeText.Text = RatingChange(old, me.rating);
            ratingChangeText.Color = me.rating == old ? new Color(0.8f, 0.8f, 0.8f) : me.rating < old ? new Color(1f, 0.4f, 0.35f) : new Color(0.45f, 0.9f, 0.55f);
        }
        if (endGameRating != null)
            endGameRating.Color = me.rating == old ? Color.White : me.rating < old ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1);
        if (rankArrowImage != null)
        {
            rankArrowImage.GameObject.SetActive(me.rating != old);
            rankArrowImage.Sprite = me.rating < old ? arrowLose : arrowWin;
        }
    }

    /// <summary>The results popup, a second after the end: both fighters dressed, the poses, the offers.</summary>
    public void EndGame()
    {
        foreach (var dresser in dressers)
            dresser?.GameObject.SetActive(true);
        dressers[1]?.UndressAll();
        dressers[0]?.DressAll();
        var poses = SetupManager.data?.itemCategories is { Count: > 5 } cats ? cats[5] : null;
        string ownPose = poses?.equippedItemId ?? "";
        string opponentPose = "";
        var table = Opponent.hashTable;
        int level = table != null && table.TryGetValue(DuelKeys.WeaponLevel, out var lv) && lv is int l ? l : 1;
        if (table != null)
        {
            foreach (var (key, value) in table)
            {
                if (Array.IndexOf(NotEquipment, key) >= 0 || value is not string id)
                    continue;
                // An item this catalogue does not know (a newer one on the other side) is left off.
                var item = SetupManager.items.GetValueOrDefault(id);
                try
                {
                    switch (key)
                    {
                        case DuelKeys.Cape:
                            if (item != null)
                                dressers[1]?.ToggleCloak(true, item);
                            break;
                        case DuelKeys.Skin:
                            if (item != null)
                                dressers[1]?.ToggleSkin(true, item);
                            break;
                        case DuelKeys.VictoryPose:
                            opponentPose = item?.id ?? "";
                            break;
                        default:
                            if (item != null)
                                dressers[1]?.DressItem(key, id, level);
                            break;
                    }
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or KeyNotFoundException)
                {
                    Debug.Log("Duel: could not dress the opponent's " + key + ": " + ex.Message);
                }
            }
        }
        int outcome = DuelRules.Outcome(Me.score, Opponent.score);
        if (outcome == 1)
        {
            StartCoroutine(PlayVictoryPose(0, ownPose, true));
            StartCoroutine(PlayVictoryPose(1, DuelRules.DefeatPoseFor(ownPose), true));
        }
        else if (outcome == -1)
        {
            StartCoroutine(PlayVictoryPose(1, opponentPose, true));
            StartCoroutine(PlayVictoryPose(0, DuelRules.DefeatPoseFor(opponentPose), true));
        }
        int souls = DuelManager.GetInstance()?.soulsCollected ?? 0;
        SetText(soulsCollectedText, "+" + souls.ToString(CultureInfo.InvariantCulture));
        // Nothing to double: the packs offer instead of "Double your souls +0".
        offerWallPanel?.SetActive(souls <= 0);
        videoPanel?.SetActive(souls > 0);
        if (SetupManager.DidWinReward() && RewardPopup.Current is { } reward)
        {
            reward.SetReward(false, 101, 0);
            reward.Open();
        }
        endgamePopup?.Open();
        // The results are on screen: from here an ad may come, the game-over one first.
        Matchmaking?.HoldAds(false);
        AdManager.Gameover();
    }

    public IEnumerator PlayVictoryPose(int playerNo, string animationId, bool repeat)
    {
        yield return new WaitForSeconds(PoseDelay);
        var anim = playerShowcaseAnimations[playerNo];
        anim?.State?.ClearTracks();
        dressers[playerNo]?.UndressWeapon();
        if (anim?.Skeleton?.Data.FindAnimation(animationId) != null)
            anim.State?.SetAnimation(0, animationId, repeat);
        dressers[playerNo]?.SetWeaponVisible(false);
    }

    public void ItemsButtonClicked() => SceneLoader.ChangeTo(SceneIndex.Items);

    public void PacksButtonClicked() => SceneLoader.ChangeTo(SceneIndex.Packs);

    public void MainMenuClicked() => SceneLoader.ChangeTo(SceneIndex.MainMenu);

    /// <summary>Another duel: back to the menu's search, which opens at once.</summary>
    public void PlayAgainClicked()
    {
        if (Matchmaking != null)
            Matchmaking.searchOnMenu = true;
        SceneLoader.ChangeTo(SceneIndex.MainMenu);
    }

    /// <summary>The duel's souls reach the wallet only through the video.</summary>
    public void DoubleJadeButton()
    {
        SetupManager.doubledSoulAmount = DuelManager.GetInstance()?.soulsCollected ?? 0;
        offerWallPanel?.SetActive(true);
        videoPanel?.SetActive(false);
        showRewardedVideo();
    }

    /// <summary>The argument is not used.</summary>
    public void RankingsClicked(bool showDaily)
    {
        RankingsSignIn.Run(loadingObject);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image == null || sprite == null)
            return;
        image.Sprite = sprite;
        image.Color = Color.White;
        image.OutlineWidth = 0;
    }
}
