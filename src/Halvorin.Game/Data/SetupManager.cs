using System.Globalization;
using System.Text.Json;
using Halvorin.Engine;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Monetization;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Data;

/// <summary>Boots the game (translations, profile, catalogue) and holds the player's profile for the process.</summary>
public sealed partial class SetupManager : Component
{
    public static SetupManager? instance;

    public static ConfigRoot? data;
    public static Dictionary<string, string> languageData = new(StringComparer.OrdinalIgnoreCase);
    public static Dictionary<string, Item> items = new();
    public static Dictionary<string, Iaps> iapsById = new();

    public static string playerName = "";
    public static int rating = 1000;
    public static int mastery;
    public static bool isBloodRed = true;
    public static bool isRangeMarkersOn = true;
    public static bool tutorial1Played;
    public static bool tutorial2Played;
    public static bool tutorial3Played;
    public static int tutorial2ReplayState;
    public static int tutorial3ReplayState;
    public static string? socialId;
    public static int duelWinCount;
    public static int consecutiveDuelWins;
    public static int consecutiveDuelLosses;
    public static int reviewState;
    public static int reviewShowCount;
    public static int backgroundId;
    public static Color bgColor = Color.Black;
    public static int tempHighScore;
    public static int dailyHighScore;
    public static string? dailyRewardString;
    public static string? weeklyRewardString;
    public static string duelIp = "";
    public static DateTime? timeWhenStarted;
    public static int doubledSoulAmount;
    public static int lastScore;

    /// <summary>
    /// Mastery rises by one for a run that reaches more than twice its waves, so 1000 stands for runs of over 2000
    /// waves; a stored value above it can only come from outside the game.
    /// </summary>
    public const int MaxMastery = 1000;

    /// <summary>The review panel is offered on every tenth game-over popup.</summary>
    public const int ReviewOfferEvery = 10;

    /// <summary>Forgets the whole profile so that the next SetupManager boots afresh (a new profile or a test).</summary>
    public static void Unload()
    {
        instance = null;
        data = null;
        languageData = new(StringComparer.OrdinalIgnoreCase);
        items = new();
        iapsById = new();
        playerName = "";
        rating = 1000;
        mastery = 0;
        isBloodRed = true;
        isRangeMarkersOn = true;
        tutorial1Played = tutorial2Played = tutorial3Played = false;
        tutorial2ReplayState = tutorial3ReplayState = 0;
        socialId = null;
        duelWinCount = consecutiveDuelWins = consecutiveDuelLosses = 0;
        reviewState = reviewShowCount = 0;
        backgroundId = 0;
        bgColor = Color.Black;
        tempHighScore = dailyHighScore = 0;
        dailyRewardString = weeklyRewardString = null;
        duelIp = "";
        timeWhenStarted = null;
        doubledSoulAmount = 0;
        lastScore = 0;
    }

    protected override void Awake()
    {
        if (data != null)
        {
            // The boot scene was entered again: the profile is already loaded.
            GameObject.Destroy();
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad();
        Setup();
    }

    public static void Setup()
    {
        languageData = Translator.LoadLanguage(Translator.DeviceLanguage());
        reviewState = StoredRange.ReadInt("reviewState", 0, 0, 2);
        if (reviewState == 0)
            reviewShowCount = StoredRange.ReadInt("reviewShowCount", 0, 0, ReviewOfferEvery - 1);
        socialId = PlayerPrefs.HasKey("socialId") ? PlayerPrefs.GetString("socialId", "") : null;
        duelWinCount = StoredRange.ReadInt("duelWinCount", 0, 0, int.MaxValue);
        consecutiveDuelWins = StoredRange.ReadInt("consecutiveDuelWins", 0, 0, int.MaxValue);
        consecutiveDuelLosses = StoredRange.ReadInt("consecutiveDuelLosses", 0, 0, int.MaxValue);
        tutorial1Played = PlayerPrefs.GetInt("tutorial1Played", 0) == 1;
        tutorial2Played = PlayerPrefs.GetInt("tutorial2Played", 0) == 1;
        tutorial3Played = PlayerPrefs.GetInt("tutorial3Played", 0) == 1;
        tutorial2ReplayState = StoredRange.ReadInt("tutorial2ReplayState", 0, 0, 2);
        tutorial3ReplayState = StoredRange.ReadInt("tutorial3ReplayState", 0, 0, 2);
        isBloodRed = PlayerPrefs.GetInt("bloodRed", 1) == 1;
        isRangeMarkersOn = PlayerPrefs.GetInt("rangeMarkers", 1) == 1;
        mastery = StoredRange.ReadInt("mastery", 0, 0, MaxMastery);
        backgroundId = GameRandom.Range(0, 3);
        items = new Dictionary<string, Item>();
        playerName = ReadName();
        rating = PlayerPrefs.GetInt("rating", 1000);

        string text = Resources.LoadText("Data/Config")
            ?? throw new ConfigException("Config: the resource Data/Config is missing");
        var root = ConfigLoader.Load(text);
        var offers = new Dictionary<string, Iaps>();
        CatalogIndexer.Index(root, items, offers);
        iapsById = offers;
        data = root;
    }

    // Held to what the name popup accepts: a name grown huge outside the game must not stall every label it is in.
    private static string ReadName()
    {
        string stored = PlayerPrefs.GetString("name", Translator.TranslateText("namelessWarrior"));
        string name = TextField.Clean(stored, NameSetPopup.MaxNameLength);
        if (name.Length != stored.Length)
            Debug.Log($"Prefs: the stored name ({stored.Length} characters) is cut to the name popup's {NameSetPopup.MaxNameLength} letters");
        return name;
    }

    protected override void Start()
    {
        if (!tutorial1Played)
        {
            PlayerPrefs.SetBool("hasCompensated", true);
        }
        else if (!PlayerPrefs.GetBool("hasCompensated", false))
        {
            var popup = RewardPopup.Current;
            if (popup == null)
            {
                // Marking it paid without a popup to pay it would lose it for good; try again next start.
                Debug.Log("Rewards: no reward popup in this scene; welcome compensation kept for later");
            }
            else
            {
                PlayerPrefs.SetBool("hasCompensated", true);
                popup.SetReward(false, 999, 0);
                popup.Open();
            }
        }
        QendraManager.Start();
    }

    public static void OnPlayerData(string pData)
    {
        PlayerData? player;
        try
        {
            player = JsonSerializer.Deserialize<PlayerData>(pData, new JsonSerializerOptions { IncludeFields = true });
        }
        catch (JsonException ex)
        {
            Debug.Log("Player data could not be read: " + ex.Message);
            return;
        }
        if (player == null)
            return;
        if (!string.IsNullOrEmpty(player.dailyReward))
            dailyRewardString = player.dailyReward;
        if (!string.IsNullOrEmpty(player.weeklyReward))
            weeklyRewardString = player.weeklyReward;
        if (!string.IsNullOrEmpty(player.duelIp))
            duelIp = player.duelIp;
        CheckForRewards();
        dailyHighScore = player.dailyHighScore;
        rating = player.rating;
    }

    /// <summary>Shows the next pending reward: the review reward, then weekly, then daily. One per call.</summary>
    public static void CheckForRewards()
    {
        var popup = RewardPopup.Current;
        if (popup == null)
            return; // Rewards stay pending until a scene with the popup asks again.
        if (reviewState == 1)
        {
            reviewState = 2;
            PlayerPrefs.SetInt("reviewState", 2);
            popup.SetReward(false, 100, 1);
            popup.Open();
            return;
        }
        while (true)
        {
            bool daily;
            string reward;
            if (!string.IsNullOrEmpty(weeklyRewardString))
            {
                daily = false;
                reward = weeklyRewardString;
                weeklyRewardString = null;
            }
            else if (!string.IsNullOrEmpty(dailyRewardString))
            {
                daily = true;
                reward = dailyRewardString;
                dailyRewardString = null;
            }
            else
            {
                return;
            }
            if (!TryParseReward(reward, out int kind, out int amount))
            {
                Debug.Log("Rewards: dropped a reward that is not \"kind;amount\": " + reward);
                continue;
            }
            popup.SetReward(daily, kind, amount);
            popup.Open();
            return;
        }
    }

    /// <summary>Two decimal integers separated by ";", nothing else.</summary>
    public static bool TryParseReward(string reward, out int kind, out int amount)
    {
        kind = amount = 0;
        var parts = reward.Split(';');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out kind)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount);
    }

    public static void ToggleBlood()
    {
        isBloodRed = !isBloodRed;
        PlayerPrefs.SetInt("bloodRed", isBloodRed ? 1 : 0);
    }

    public static void ToggleRangeMarkers()
    {
        isRangeMarkersOn = !isRangeMarkersOn;
        PlayerPrefs.SetInt("rangeMarkers", isRangeMarkersOn ? 1 : 0);
    }

    public static void UpdateSocialId(string id)
    {
        socialId = id;
        PlayerPrefs.SetString("socialId", id);
    }

    public static void SaveRating() => PlayerPrefs.SetInt("rating", rating);

    public static void PressedReviewButton()
    {
        reviewState = 1;
        PlayerPrefs.SetInt("reviewState", 1);
    }

    /// <summary>Whether this game-over popup offers the review panel: every tenth, until the player has reviewed.</summary>
    public static bool CheckReviewRewardWin()
    {
        if (reviewState != 0)
            return false;
        reviewShowCount++;
        bool result = false;
        if (reviewShowCount > 9)
        {
            reviewShowCount = 0;
            result = true;
        }
        PlayerPrefs.SetInt("reviewShowCount", reviewShowCount);
        return result;
    }

    public static void ChangeBackground() => backgroundId = (backgroundId + 1) % 3;
}
