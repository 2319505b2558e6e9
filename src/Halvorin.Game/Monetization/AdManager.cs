using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Monetization;

/// <summary>The game's ad rules: an interstitial chance every few game overs, and the video that pays a run's souls again.</summary>
public sealed class AdManager : Component
{
    public const int GameOversPerInterstitial = 5;

    public static AdManager? instance
    {
        get => GameWorld.Current?.Get<AdManager>();
        set => GameWorld.Running.Set(value);
    }

    public static ref int gameOverCount => ref Statics.gameOverCount;

    /// <summary>This start is the profile's first (no "FirstAdShown" yet).</summary>
    public static ref bool firstLaunch => ref Statics.firstLaunch;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad();
        gameOverCount = 0;
        if (PlayerPrefs.GetInt("FirstAdShown", 0) == 0)
        {
            // A first launch sees its game-over interstitial at the third game over.
            PlayerPrefs.SetInt("FirstAdShown", 1);
            gameOverCount = 2;
            firstLaunch = true;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public static void Gameover()
    {
        gameOverCount++;
        if (gameOverCount >= GameOversPerInterstitial)
        {
            gameOverCount = 0;
            AdsController.ShowInterstitial();
        }
    }

    public static bool IsAdAvailable() => true;

    public static void ShowRewardedVideo() => AdsController.ShowRewardedVideo(callbackReward, callbackClose);

    public static void callbackReward()
    {
        int amount = SetupManager.doubledSoulAmount;
        if (amount > 0)
        {
            var wallet = EconomyManager.GetInstance();
            // The wallet credits twice what it is given (a run of 340 pays 680 more); the notice names the run's souls
            // and the run's total grows by them, so it reads as doubled.
            wallet.GainSoul(amount);
            wallet.SaveSouls();
            if (RewardPopup.Current is { } popup)
            {
                popup.SetReward(true, 102, amount);
                popup.Open();
            }
            if (GameWorld.Current?.Find<IDoubledSoulsRun>() is { } run)
                run.AddDoubledSouls(amount);
            SetupManager.doubledSoulAmount = 0;
            if (gameOverCount >= 3)
                gameOverCount = 2;
        }
        SetupManager.doubledSoulAmount = 0;
    }

    public static void callbackClose() => SetupManager.doubledSoulAmount = 0;

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public int gameOverCount;
        public bool firstLaunch;
    }
}
