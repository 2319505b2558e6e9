using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Progression;

/// <summary>Pays and announces a granted reward; closing it shows the next pending one.</summary>
public sealed class GotRewardPopup : PopUp, IRewardPopup
{
    public const string WelcomeCompensationText = "The upgrade system has changed and old stones are removed!";
    public const int WelcomeCompensationJades = 5000;

    /// <summary>The reward kind of a store purchase's confirmation: it names the jades the store credited and pays nothing.</summary>
    public const int PurchaseNotice = 103;

    public static GotRewardPopup? instance
    {
        get => GameWorld.Current?.Get<GotRewardPopup>();
        set => GameWorld.Running.Set(value);
    }

    public Image? rewardImage;
    public TextLabel? amountText;
    public TextLabel? descText;

    /// <summary>By reward kind: 0 souls, 1 jades, 2 to 5 packs 0 to 3.</summary>
    public List<Sprite?> sprites = new();

    // A reward is the result of a purchase, a video or a win: it is seen, not covered by an ad.
    protected override bool AsksForInterstitial => false;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        // A stand-in installed on purpose (a test's recorder) keeps its place; a destroyed popup does not.
        var current = RewardPopup.Current;
        if (current == null || current is GotRewardPopup { IsDestroyed: true })
            RewardPopup.Current = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        if (RewardPopup.Current == this)
            RewardPopup.Current = null;
    }

    /// <summary>Fills the labels and pays; the caller opens the popup afterwards.</summary>
    public void SetReward(bool isDaily, int type, int amount)
    {
        var wallet = EconomyManager.GetInstance();
        string challenge = isDaily ? "dailyChallengeReward" : "weeklyChallengeReward";
        string amountLabel = amount < 2 ? "" : amount.ToString(CultureInfo.InvariantCulture);
        switch (type)
        {
            case 0:
                Show(Translator.TranslateText(challenge), amountLabel, 0);
                // The label names the challenge's amount; the wallet credits twice it (500 shown, 1000 gained).
                wallet.GainSoul(amount);
                wallet.SaveSouls();
                break;
            case 1:
                Show(Translator.TranslateText(challenge), amountLabel, 1);
                wallet.GainJade(amount);
                wallet.SaveJades();
                break;
            case >= 2 and <= 5:
                Show(Translator.TranslateText(challenge), amountLabel, type);
                PackAt(type - 2)?.Gain(amount);
                break;
            case 100:
                PackAt(2)?.Gain(1);
                Show(Translator.TranslateText("reviewReward"), "", 4);
                break;
            case 101:
                PackAt(0)?.Gain(1);
                Show(Translator.TranslateText("wonReward"), "", 2);
                break;
            case 102:
                // The notice of a paid video names what the wallet gained; without it, the pending amount.
                Show("+ " + Translator.TranslateText("soulsCount"),
                    (amount > 0 ? amount : SetupManager.doubledSoulAmount).ToString(CultureInfo.InvariantCulture), 0);
                break;
            case PurchaseNotice:
                Show(Translator.TranslateText("purchaseDone"), "+" + amount.ToString(CultureInfo.InvariantCulture), 1);
                break;
            case 999:
                wallet.GainJade(WelcomeCompensationJades);
                Show(WelcomeCompensationText, WelcomeCompensationJades.ToString(CultureInfo.InvariantCulture), 1);
                wallet.SaveJades();
                break;
            default:
                Engine.Debug.Log("Rewards: unknown reward kind " + type + "; nothing paid");
                break;
        }
    }

    public override void Close()
    {
        base.Close();
        SetupManager.CheckForRewards();
    }

    private static Pack? PackAt(int position)
    {
        var packs = SetupManager.data?.packs;
        return packs != null && position >= 0 && position < packs.Count ? packs[position] : null;
    }

    private void Show(string description, string amount, int spriteIndex)
    {
        if (descText != null)
            descText.Text = description;
        if (amountText != null)
            amountText.Text = amount;
        if (rewardImage != null)
        {
            rewardImage.Sprite = spriteIndex < sprites.Count ? sprites[spriteIndex] : null;
            rewardImage.SetNativeSize();
        }
    }
}
