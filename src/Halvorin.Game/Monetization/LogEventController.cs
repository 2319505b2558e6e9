/*
 * Sends named events to the ad host, or only to the debug log in test builds, and works out when
 * milestone events are due. Start compares the stored install date with the clock and sends the
 * ages reached since. LogEventPlayGame keeps two counts, one in PlayerPrefs across sessions and
 * one in the world's state that Awake resets. Install milestones each leave a stored mark, while
 * game milestones fire when a count equals a listed number.
 */
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Game.Monetization;

/// <summary>Named events to the ad host's event log, and the install-age and games-played milestones behind some of them.</summary>
public sealed class LogEventController : Component
{
    public const string INSTALL_DATE = "INSTALLDATE";
    public const string COUNT_NUMBER_GAMEPLAYED = "Total_played_game_";
    public const string DAY_7 = "DAY_7";
    public const string DAY_14 = "DAY_14";
    public const string DAY_21 = "DAY_21";
    public const string DAY_28 = "DAY_28";
    public const string TYPE_USER = "TYPE_USER";
    public const string COUNT_TYPE_USER = "COUNT_TYPE_USER";

    /// <summary>
    /// Keep the days ascending: LogEventInstalledDay stops at the first threshold not yet reached.
    /// </summary>
    private static readonly (int Days, string Key)[] InstallMilestones = [(7, DAY_7), (14, DAY_14), (21, DAY_21), (28, DAY_28)];
    /// <summary>
    /// Matched by equality, so a number added here does nothing for a player whose count is already
    /// past it.
    /// </summary>
    private static readonly int[] TotalPlayedMilestones = [25, 50, 75, 100, 150, 200, 300, 500, 750, 1000];
    private static readonly int[] PerRunMilestones = [3, 6, 9, 12, 15, 20];

    public static LogEventController? instance
    {
        get => GameWorld.Current?.Get<LogEventController>();
        set => GameWorld.Running.Set(value);
    }

    public static ref int _count_gameplay_per_one => ref Statics._count_gameplay_per_one;

    /// <summary>The clock the install age is measured with (local time, as stored).</summary>
    public static ref Func<DateTime> Now => ref Statics.Now;

    public int _typeUser;
    public int _countTypeUser;

    protected override void Awake()
    {
        instance = this;
        _count_gameplay_per_one = 0; // one controller per application start
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        _typeUser = Get(TYPE_USER);
        _countTypeUser = Get(COUNT_TYPE_USER);
        LogEventInstalledDay();
    }

    public static void LogEvent(string key, string value)
    {
        if (AdsController.TEST)
        {
            Debug.Log($"Ads: [LOG-TEST] {key} {value}");
            return;
        }
        Debug.Log("Ads: [LOG] Tavrin");
        AdsTavrin.GetInstance().LogEvent(key, value);
    }

    public static void LogEventInstalledDay()
    {
        // The first run only sets day zero; there is no age to check yet.
        if (!PlayerPrefs.HasKey(INSTALL_DATE))
        {
            PlayerPrefs.SetString(INSTALL_DATE, Now().Ticks.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // NumberStyles.None takes digits only, so a sign or a space is refused, and the upper
        // bound keeps new DateTime(ticks) from throwing.
        if (!long.TryParse(PlayerPrefs.GetString(INSTALL_DATE, ""), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            || ticks > DateTime.MaxValue.Ticks)
        {
            // A damaged date would otherwise stop the milestones for good; count from now.
            Debug.Log("Events: the install date is not a tick count; it starts again now");
            PlayerPrefs.SetString(INSTALL_DATE, Now().Ticks.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Whole days of elapsed time, not calendar days: 6 days and 23 hours give 6. A stored date
        // ahead of the clock gives a negative number, which reaches no milestone.
        double days = Math.Floor((Now() - new DateTime(ticks)).TotalDays);
        foreach (var (threshold, key) in InstallMilestones)
        {
            if (days < threshold)
                return;
            // A player back after 15 days with no marks sends the 7 and 14 day events in one pass,
            // and the loop returns at 21.
            if (!PlayerPrefs.HasKey(key))
            {
                LogEvent("Install " + threshold + " days", "");
                Set(key, 1);
            }
        }
    }

    /// <summary>Once for each game played.</summary>
    public static void LogEventPlayGame()
    {
        int played = Saturating.Add(Get(COUNT_NUMBER_GAMEPLAYED), 1);
        Set(COUNT_NUMBER_GAMEPLAYED, played);
        // Game 25 sends Total_played_game_25 and game 26 sends nothing.
        if (Array.IndexOf(TotalPlayedMilestones, played) >= 0)
            LogEvent(COUNT_NUMBER_GAMEPLAYED + played.ToString(CultureInfo.InvariantCulture), "");
        // Starts from zero with each controller, so Played_game_per_one_3 can be sent again in a
        // later session.
        int n = ++_count_gameplay_per_one;
        if (Array.IndexOf(PerRunMilestones, n) >= 0)
            LogEvent("Played_game_per_one_" + n.ToString(CultureInfo.InvariantCulture), "");
    }

    public static int Get(string key) => PlayerPrefs.GetInt(key, 0);

    public static void Set(string key, int value) => PlayerPrefs.SetInt(key, value);

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public int _count_gameplay_per_one;
        public Func<DateTime> Now = () => DateTime.Now;
    }
}
