using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Monetization;
using Halvorin.Game.Progression;
using Halvorin.Game.Scenes;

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

    public void PacksButton()
    {
        QendraManager.Hide();
        SurvivalManager.Load(SceneLoader.LoaderNumber(SceneIndex.Packs));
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
