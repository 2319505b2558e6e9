using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Monetization;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Modes;

/// <summary>
/// The end of a survival run: the dressed fighter, the run's numbers, the scene buttons and one of three offers
/// (rate the game, double the souls with a video, or the packs).
/// </summary>
public sealed class GameOverPopup : PopUp
{
    public const string StorePage = "market://details?id=com.quorvane.halvorin2";

    public GameObject? playerShowcase;
    public Dresser? dresser;
    public GameObject? offerWallPanel;
    public GameObject? reviewPanel;
    public GameObject? videoPanel;
    public SurvivalManager? survivalManager;

    /// <summary>Why the run ended, with what beats that enemy; and how mastery moved and how to raise it.</summary>
    public TextLabel? causeText;
    public TextLabel? masteryText;

    /// <summary>"New best!" beside the best score, shown when the run beat it.</summary>
    public GameObject? newBestMark;

    /// <summary>Whether a rewarded video is ready to double the souls (the ad facade asks the ad host).</summary>
    public static ref Func<bool> isHadRewarded => ref Statics.isHadRewarded;

    /// <summary>Starts the rewarded video, which pays the pending doubled souls when it was watched.</summary>
    public static ref Action? showRewardedVideo => ref Statics.showRewardedVideo;

    /// <summary>Whether this platform can open the store page the rate button leads to.</summary>
    public static bool CanOpenStorePage => Application.UrlOpener != null;

    protected override void Start() => Invoke(nameof(Close), 0.01f);

    // The death that ends the session's first run is the player's to look at, not an ad's moment.
    protected override bool AsksForInterstitial => Statics.opened > 1;

    public override void Open()
    {
        Statics.opened++;
        base.Open();
        if (survivalManager != null)
        {
            if (causeText != null)
                causeText.Text = DeathCause(survivalManager.causeOfDeath);
            if (masteryText != null)
                masteryText.Text = MasteryLine(survivalManager.masteryBefore, SetupManager.mastery);
            newBestMark?.SetActive(survivalManager.newBest);
        }
        playerShowcase?.SetActive(true);
        dresser?.DressAll();
        reviewPanel?.SetActive(false);
        videoPanel?.SetActive(false);
        offerWallPanel?.SetActive(false);
        // The rate offer needs a store page to open: a platform that cannot open one (the desktop) never offers it.
        if (CanOpenStorePage && SetupManager.CheckReviewRewardWin())
            reviewPanel?.SetActive(true);
        else if ((survivalManager?.soulsGained ?? 0) > 0 && isHadRewarded())
            videoPanel?.SetActive(true); // nothing to double after a run that paid nothing
        else
            offerWallPanel?.SetActive(true);
        if (SetupManager.DidWinReward() && RewardPopup.Current is { } reward)
        {
            reward.SetReward(false, 101, 0);
            reward.Open();
        }
        QendraManager.Show();
    }

    public override void Close()
    {
        QendraManager.Hide();
        playerShowcase?.SetActive(false);
        base.Close();
    }

    /// <summary>What killed the fighter and how that enemy is beaten; empty when nothing struck.</summary>
    public static string DeathCause(EnemyKind? killer) => killer switch
    {
        EnemyKind.Thug => Translator.TranslateText("deathThug"),
        EnemyKind.Brute => Translator.TranslateText("deathBrute"),
        EnemyKind.Blinker => Translator.TranslateText("deathBlinker"),
        _ => "",
    };

    /// <summary>
    /// Whether mastery rose, fell or held, and the wave of one run that raises it: a run that starts at mastery m
    /// raises it when it reaches its own wave m + 2 (the run's wave count starts at 1 whatever the head start).
    /// </summary>
    public static string MasteryLine(int before, int after)
    {
        string id = after > before ? "masteryUp" : after < before ? "masteryDown" : "masteryHint";
        return Translator.TranslateText(id)
            .Replace("{0}", after.ToString(CultureInfo.InvariantCulture))
            .Replace("{1}", WaveThatRaisesMastery(after).ToString(CultureInfo.InvariantCulture));
    }

    public static int WaveThatRaisesMastery(int mastery) => mastery + 2;

    public void PacksButton()
    {
        QendraManager.Hide();
        SceneLoader.ChangeTo(SceneIndex.Packs);
    }

    public void RateUsButton()
    {
        reviewPanel?.SetActive(false);
        SetupManager.PressedReviewButton();
        Application.OpenURL(StorePage);
        offerWallPanel?.SetActive(true);
    }

    public void DoubleSoulButton()
    {
        offerWallPanel?.SetActive(true);
        SetupManager.doubledSoulAmount = survivalManager?.soulsGained ?? 0;
        videoPanel?.SetActive(false);
        showRewardedVideo?.Invoke();
    }

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public Func<bool> isHadRewarded = AdsController.isHadRewarded;
        public Action? showRewardedVideo = AdManager.ShowRewardedVideo;

        /// <summary>Game-over popups opened since the game started.</summary>
        public int opened;
    }
}
