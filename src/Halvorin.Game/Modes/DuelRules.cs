using Halvorin.Game.Modes.TrueSkill;

namespace Halvorin.Game.Modes;

/// <summary>The duel's numbers: souls and points per kill, the outcome, its jades and the new ratings.</summary>
public static class DuelRules
{
    public const int DrawJades = 2;

    /// <summary>How the server names a practice opponent: this, then a name ("Practice: Vethra").</summary>
    public const string PracticeNamePrefix = "Practice: ";

    /// <summary>A nickname as this player reads it: a practice opponent's prefix in the player's language.</summary>
    public static string ShownName(string nickname) =>
        nickname.StartsWith(PracticeNamePrefix, StringComparison.Ordinal)
            ? Data.Translator.TranslateText("practiceName").Replace("{0}", nickname[PracticeNamePrefix.Length..])
            : nickname;
    public const int WinJades = 5;

    /// <summary>Souls for one kill: the weapon's souls stat times the kill's souls, up to half again late in a duel.</summary>
    public static int Souls(int weaponSoulStat, int killSoul, int numberOfWaves)
    {
        int s = weaponSoulStat * killSoul;
        return (int)(s * (1 + Math.Min(numberOfWaves / 200f, 0.5f)));
    }

    /// <summary>Points for one kill; an opponent's multiplier of 0 (the usual) counts as none.</summary>
    public static int Points(float killScore, float opponentMultiplier) =>
        opponentMultiplier != 0 ? (int)(killScore * opponentMultiplier) : (int)killScore;

    /// <summary>
    /// The most points a wave can give one player in a duel: the points of every enemy it spawns, as read by the
    /// spawner (a string of another length spawns nothing). The server holds each score to the sum over the waves dealt.
    /// </summary>
    public static int WavePoints(string waveString)
    {
        if (waveString.Length != Combat.NpcManager.WaveStringLength)
            return 0;
        int points = 0;
        for (int i = 0; i < waveString.Length; i++)
        {
            // The left half, the separator, the right half: the spawner reads both halves and skips the separator.
            bool inSeparator = i >= Combat.NpcManager.npcSlotCount && i < Combat.NpcManager.npcSlotCount + Combat.NpcManager.Separator.Length;
            if (!inSeparator && Combat.NpcManager.Spawns(waveString[i]))
                points += Combat.Npc.KillSouls(Combat.NpcManager.KindOf(waveString[i]));
        }
        return points;
    }

    /// <summary>1 win, -1 loss, 0 draw, seen from the side whose score is <paramref name="mine"/>.</summary>
    public static int Outcome(int mine, int theirs) => mine > theirs ? 1 : mine < theirs ? -1 : 0;

    /// <summary>Jades of each side: the winner takes 5, a draw pays 2 each.</summary>
    public static (int Mine, int Theirs) Jades(int outcome) => outcome switch
    {
        1 => (WinJades, 0),
        -1 => (0, WinJades),
        _ => (DrawJades, DrawJades),
    };

    /// <summary>
    /// The game's prediction of both new ratings after a duel, or null when nobody scored (no rating moves then),
    /// shown until the server says what it stored (the server rates the duel, once). Ranks follow the outcome
    /// (1 is better, equal ranks a draw); the records' own mu and sigma are left as they were.
    /// </summary>
    public static (int Mine, int Theirs)? NewRatings(DuelPlayer me, DuelPlayer opponent)
    {
        if (me.score == 0 && opponent.score == 0)
            return null;
        var (mine, theirs) = NewSkills(me, opponent);
        return (mine.DuelRating, theirs.DuelRating);
    }

    /// <summary>The two updated skill beliefs after a duel decided by the two scores.</summary>
    public static (Rating Mine, Rating Theirs) NewSkills(DuelPlayer me, DuelPlayer opponent)
    {
        int outcome = Outcome(me.score, opponent.score);
        int myRank = outcome == -1 ? 2 : 1;
        int theirRank = outcome == 1 ? 2 : 1;
        return TwoTeamTrueSkillCalculator.CalculateNewRatings(GameInfo.Default, new Rating(me.mu, me.sigma), myRank,
            new Rating(opponent.mu, opponent.sigma), theirRank);
    }

    /// <summary>Whether these published properties are a practice opponent's (its duels move no rating).</summary>
    public static bool IsPractice(IReadOnlyDictionary<string, object>? properties) =>
        properties != null && properties.TryGetValue(Halvorin.Net.DuelKeys.Practice, out var value) && value is true;

    /// <summary>
    /// How a practice opponent fights at a rating: hesitation per decision and reaction in seconds. A new player
    /// (1000) meets a fighter that slips now and then; each 400 points above makes it steadier and quicker.
    /// </summary>
    public static (float Hesitation, float Reaction) PracticeSkill(int rating)
    {
        float level = Math.Clamp((rating - 600) / 400f, 0, 4);
        return (0.08f / (1 + 1.5f * level), 0.16f - 0.025f * level);
    }

    /// <summary>The victory pose (the last of the six) that the loser answers with its own defeat pose.</summary>
    public const string TauntPose = "victoryPoseTaunt";

    /// <summary>The loser's pose: the taunt has its own answer.</summary>
    public static string DefeatPoseFor(string? winnerPose) => winnerPose == TauntPose ? "DefeatPose1" : "DefeatPose0";
}
