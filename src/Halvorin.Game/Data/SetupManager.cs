/*
 * Boots the game once per world and then serves the loaded profile and catalogue as static state.
 * Awake runs Setup a single time and keeps its object across scenes; a later copy finds data
 * filled and destroys itself. Start offers a one-time compensation, while OnPlayerData takes in a
 * JSON profile and calls CheckForRewards, which hands pending rewards to the popup one per call.
 * The static properties are refs into one WorldStatics object in the running world's registry, so
 * assigning through them changes memory only. A value outlives the session only where a method
 * also writes it to PlayerPrefs.
 */
using System.Globalization;
using System.Text.Json;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.Data;

/// <summary>Boots the game (translations, profile, catalogue) and holds the player's profile for its world.</summary>
public sealed partial class SetupManager : Component
{
    /// <summary>
    /// Mastery rises by one only after a run of more than twice as many waves as the mastery itself, so 1000 stands for
    /// runs of over 2000 waves; a stored value above it can only come from outside the game.
    /// </summary>
    public const int MaxMastery = 1000;

    /// <summary>The longest name the player can type; a stored one is held to it too.</summary>
    public const int MaxNameLength = 20;

    /// <summary>The review panel is offered on every tenth game-over popup.</summary>
    public const int ReviewOfferEvery = 10;

    /// <summary>
    /// Reading gives null when no world is current, so callers have to check.
    /// </summary>
    public static SetupManager? instance
    {
        get => GameWorld.Current?.Get<SetupManager>();
        set => GameWorld.Running.Set(value);
    }

    /// <summary>
    /// Null until Setup has run to its end; Awake takes a non-null value as the sign that the boot
    /// is done.
    /// </summary>
    public static ref ConfigRoot? data => ref Statics.data;
    public static ref Dictionary<string, string> languageData => ref Statics.languageData;
    public static ref Dictionary<string, Item> items => ref Statics.items;
    public static ref Dictionary<string, Iaps> iapsById => ref Statics.iapsById;
    public static ref string playerName => ref Statics.playerName;
    public static ref int rating => ref Statics.rating;
    public static ref int mastery => ref Statics.mastery;
    public static ref bool isBloodRed => ref Statics.isBloodRed;
    public static ref bool isRangeMarkersOn => ref Statics.isRangeMarkersOn;
    public static ref bool tutorial1Played => ref Statics.tutorial1Played;
    public static ref bool tutorial2Played => ref Statics.tutorial2Played;
    public static ref bool tutorial3Played => ref Statics.tutorial3Played;
    public static ref int tutorial2ReplayState => ref Statics.tutorial2ReplayState;
    public static ref int tutorial3ReplayState => ref Statics.tutorial3ReplayState;
    /// <summary>
    /// Null when no id is stored. BestScoreText treats null and empty alike, as not signed in.
    /// </summary>
    public static ref string? socialId => ref Statics.socialId;
    public static ref int duelWinCount => ref Statics.duelWinCount;
    public static ref int consecutiveDuelWins => ref Statics.consecutiveDuelWins;
    public static ref int consecutiveDuelLosses => ref Statics.consecutiveDuelLosses;
    /// <summary>
    /// 0 while the player has not reviewed, 1 once the review button is pressed and the reward is
    /// due, 2 once CheckForRewards has handed it to the popup.
    /// </summary>
    public static ref int reviewState => ref Statics.reviewState;
    public static ref int reviewShowCount => ref Statics.reviewShowCount;
    public static ref int backgroundId => ref Statics.backgroundId;
    public static ref Color bgColor => ref Statics.bgColor;
    /// <summary>
    /// The score BestScoreText shows while socialId is null or empty; otherwise it shows
    /// dailyHighScore.
    /// </summary>
    public static ref int tempHighScore => ref Statics.tempHighScore;
    public static ref int dailyHighScore => ref Statics.dailyHighScore;
    public static ref string? dailyRewardString => ref Statics.dailyRewardString;
    public static ref string? weeklyRewardString => ref Statics.weeklyRewardString;
    public static ref string duelIp => ref Statics.duelIp;
    public static ref DateTime? timeWhenStarted => ref Statics.timeWhenStarted;
    public static ref int doubledSoulAmount => ref Statics.doubledSoulAmount;
    public static ref int lastScore => ref Statics.lastScore;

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

    /// <summary>
    /// Reads the whole profile, then the catalogue. A missing catalogue or an unreadable English
    /// table throws and ends the boot.
    /// </summary>
    public static void Setup()
    {
        // Has to come before ReadName, which takes its default from this table; with the table
        // still empty, an unnamed player would be called Translator.NotFound.
        languageData = Translator.LoadLanguage(Translator.DeviceLanguage());
        reviewState = StoredRange.ReadInt("reviewState", 0, 0, 2);
        // The count matters only in state 0, as CheckReviewRewardWin returns early in the others.
        // It is held to 9 at most, so a stored 50 reads as 9 and the next game-over popup makes
        // the offer.
        if (reviewState == 0)
            reviewShowCount = StoredRange.ReadInt("reviewShowCount", 0, 0, ReviewOfferEvery - 1);
        socialId = PlayerPrefs.HasKey("socialId") ? PlayerPrefs.GetString("socialId", "") : null;
        duelWinCount = StoredRange.ReadInt("duelWinCount", 0, 0, int.MaxValue);
        consecutiveDuelWins = StoredRange.ReadInt("consecutiveDuelWins", 0, 0, int.MaxValue);
        consecutiveDuelLosses = StoredRange.ReadInt("consecutiveDuelLosses", 0, 0, int.MaxValue);
        // Only a stored 1 counts as played; a missing key or another number means not played.
        tutorial1Played = PlayerPrefs.GetInt("tutorial1Played", 0) == 1;
        tutorial2Played = PlayerPrefs.GetInt("tutorial2Played", 0) == 1;
        tutorial3Played = PlayerPrefs.GetInt("tutorial3Played", 0) == 1;
        tutorial2ReplayState = StoredRange.ReadInt("tutorial2ReplayState", 0, 0, 2);
        tutorial3ReplayState = StoredRange.ReadInt("tutorial3ReplayState", 0, 0, 2);
        // On by default: a missing key reads as 1, and any stored value other than 1 turns it off.
        isBloodRed = PlayerPrefs.GetInt("bloodRed", 1) == 1;
        isRangeMarkersOn = PlayerPrefs.GetInt("rangeMarkers", 1) == 1;
        // The player's frame cap holds from the first screen on.
        Application.TargetFrameRate = Platform.DisplayMode.Stored.FrameCap;
        mastery = StoredRange.ReadInt("mastery", 0, 0, MaxMastery);
        // Drawn anew at each boot and not stored.
        backgroundId = GameRandom.Range(0, 3);
        // A new dictionary, so running Setup again does not add to the entries of an earlier load.
        items = new Dictionary<string, Item>();
        playerName = ReadName();
        rating = PlayerPrefs.GetInt("rating", 1000);

        string text = Resources.LoadText("Data/Config")
            ?? throw new ConfigException("Config: the resource Data/Config is missing");
        var root = ConfigLoader.Load(text);
        var offers = new Dictionary<string, Iaps>();
        CatalogIndexer.Index(root, items, offers);
        iapsById = offers;
        // Assigned last on purpose of order: if the loader or the indexer throws, data stays null
        // and a later Awake does not mistake the half-done boot for a finished one.
        data = root;
    }

    // Held to what the name popup accepts: a name grown huge outside the game must not stall every label it is in.
    private static string ReadName()
    {
        // The translated default goes through the same cleaning as a stored name.
        string stored = PlayerPrefs.GetString("name", Translator.TranslateText("namelessWarrior"));
        string name = TextField.Clean(stored, MaxNameLength);
        // Only the length is compared, and only the copy in memory is cut. The stored name stays
        // as it is, so this is logged again at the next start.
        if (name.Length != stored.Length)
            Debug.Log($"Prefs: the stored name ({stored.Length} characters) is cut to the name popup's {MaxNameLength} letters");
        return name;
    }

    /// <summary>
    /// Pays the compensation at most once per profile, with hasCompensated as the stored mark.
    /// </summary>
    protected override void Start()
    {
        if (!tutorial1Played)
        {
            // A profile without the first tutorial counts as new and is marked as paid straight
            // away; otherwise it would get the compensation at the first start after playing the
            // tutorial.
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
                // Same argument order as in CheckForRewards: not daily, kind 999, amount 0.
                popup.SetReward(false, 999, 0);
                popup.Open();
            }
        }
    }

    /// <summary>
    /// Applies a JSON profile to memory. Unreadable text changes nothing, and empty strings leave
    /// the values before them in place, but the high score and rating are taken as they come.
    /// </summary>
    public static void OnPlayerData(string pData)
    {
        PlayerData? player;
        try
        {
            // System.Text.Json skips public fields unless IncludeFields is set.
            player = JsonSerializer.Deserialize<PlayerData>(pData, new JsonSerializerOptions { IncludeFields = true });
        }
        catch (JsonException ex)
        {
            Debug.Log("Player data could not be read: " + ex.Message);
            return;
        }
        // The JSON text "null" parses without an exception and gives a null object.
        if (player == null)
            return;
        // A non-empty string replaces a daily reward still waiting; an empty one leaves it
        // pending.
        if (!string.IsNullOrEmpty(player.dailyReward))
            dailyRewardString = player.dailyReward;
        if (!string.IsNullOrEmpty(player.weeklyReward))
            weeklyRewardString = player.weeklyReward;
        if (!string.IsNullOrEmpty(player.duelIp))
        {
            if (DuelAddress.TryParse(player.duelIp, out _, out _))
                duelIp = player.duelIp;
            else
                Debug.Log("Player data: the duel address is not a host or host:port; kept the one before");
        }
        // Shows one reward at most: if both strings arrived, the weekly one opens now and the
        // daily one waits for another call.
        CheckForRewards();
        dailyHighScore = player.dailyHighScore;
        // Changes memory only; SaveRating is what stores it.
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
            // State 2 is stored before the popup opens, so the review reward is not given again on
            // the next call. The return leaves weekly and daily rewards pending.
            reviewState = 2;
            PlayerPrefs.SetInt("reviewState", 2);
            popup.SetReward(false, 100, 1);
            popup.Open();
            return;
        }
        // Loops only to step over malformed strings. Each pass clears the string it takes, so the
        // loop ends: with weekly "abc" and daily "1;50", the first pass drops the weekly one and
        // the second shows kind 1, amount 50.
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
        // Gives both outs a value when the part count is wrong. They mean something only on true:
        // "5;x" returns false with kind 5 and amount 0.
        kind = amount = 0;
        var parts = reward.Split(';');
        // Only a leading sign is allowed, so "3;-20" passes, while "3; 20", "3;20;1" and numbers
        // beyond int32 fail.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out kind)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount);
    }

    /// <summary>
    /// Flips the flag in memory and stores it as 1 or 0, the form Setup compares with 1.
    /// </summary>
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

    /// <summary>
    /// A non-empty id also switches BestScoreText over to the daily high score.
    /// </summary>
    public static void UpdateSocialId(string id)
    {
        socialId = id;
        PlayerPrefs.SetString("socialId", id);
    }

    public static void SaveRating() => PlayerPrefs.SetInt("rating", rating);

    /// <summary>
    /// Only marks the reward as due; CheckForRewards pays it on its next call with a popup present.
    /// The mark is stored, so it survives a restart.
    /// </summary>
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
        reviewShowCount = Saturating.Add(reviewShowCount, 1);
        bool result = false;
        // The tenth call takes the count from 9 to 10, which makes the offer and starts again at
        // 0. This 9 goes with ReviewOfferEvery, so change the two together.
        if (reviewShowCount > 9)
        {
            reviewShowCount = 0;
            result = true;
        }
        // Stored on every call, so the count carries on across restarts.
        PlayerPrefs.SetInt("reviewShowCount", reviewShowCount);
        return result;
    }

    /// <summary>
    /// Cycles 0, 1, 2 and back to 0, in memory only.
    /// </summary>
    public static void ChangeBackground() => backgroundId = (backgroundId + 1) % 3;

    /// <summary>
    /// Created on first access, so the field defaults below are what callers see before Setup has
    /// run.
    /// </summary>
    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public ConfigRoot? data;
        /// <summary>
        /// Ignores case like the table Translator.ReadTable builds, so ids compare the same way
        /// before and after the load.
        /// </summary>
        public Dictionary<string, string> languageData = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<string, Item> items = new();
        public Dictionary<string, Iaps> iapsById = new();
        public string playerName = "";
        public int rating = 1000;
        public int mastery;
        public bool isBloodRed = true;
        public bool isRangeMarkersOn = true;
        public bool tutorial1Played;
        public bool tutorial2Played;
        public bool tutorial3Played;
        public int tutorial2ReplayState;
        public int tutorial3ReplayState;
        public string? socialId;
        public int duelWinCount;
        public int consecutiveDuelWins;
        public int consecutiveDuelLosses;
        public int reviewState;
        public int reviewShowCount;
        public int backgroundId;
        public Color bgColor = Color.Black;
        public int tempHighScore;
        public int dailyHighScore;
        /// <summary>
        /// Null or empty means nothing is pending; CheckForRewards sets it to null when it takes
        /// the reward.
        /// </summary>
        public string? dailyRewardString;
        public string? weeklyRewardString;
        /// <summary>
        /// OnPlayerData replaces it only with an address that DuelAddress can parse.
        /// </summary>
        public string duelIp = "";
        public DateTime? timeWhenStarted;
        public int doubledSoulAmount;
        public int lastScore;
    }
}
