using Halvorin.Game.Modes;

namespace Halvorin.Server.Rooms;

/// <summary>
/// How far a duel has come (its countdown, the waves dealt) and what may follow from it, as plain rules beside <see cref="DuelAuthority"/>: only the master starts the
/// countdown, deals waves (once it has started) and ends the duel (once it is over); a score only rises,
/// and never past what the waves dealt so far can give (the master's wave calls pass through here, and each enemy's
/// points are the spawner's own). Every method answers null to let a message through, or why it is refused.
/// </summary>
public sealed class DuelProgress
{
    /// <summary>How far a member's view of the server clock may run ahead of ours when the countdown ends.</summary>
    public const double ClockSlackSeconds = 0.25;

    /// <summary>Most waves one duel may be dealt (a wave clears in seconds at best; this is hours of them).</summary>
    public const int MaxWaves = 10_000;

    private double? countdownEnds;
    private long wavePoints;

    /// <summary>The most points any player can have from the waves dealt so far (before an opponent's multiplier).</summary>
    public long WavePoints => wavePoints;

    public int Waves { get; private set; }

    private readonly List<ulong> dealt = new();

    /// <summary>Each wave dealt, in order, as <see cref="WaveHash"/>: a player's recording must have fought these.</summary>
    public IReadOnlyList<ulong> Dealt => dealt;

    /// <summary>A wave and its speed in 8 bytes (FNV-1a), the same in every process.</summary>
    public static ulong WaveHash(string wave, float speed)
    {
        ulong h = 14695981039346656037;
        foreach (char c in wave)
            h = (h ^ c) * 1099511628211;
        uint bits = (uint)BitConverter.SingleToInt32Bits(speed);
        for (int i = 0; i < 4; i++)
            h = (h ^ ((bits >> (8 * i)) & 0xff)) * 1099511628211;
        return h;
    }

    public bool CountdownStarted => countdownEnds is not null;

    /// <summary>Whether the fight has begun at <paramref name="serverTime"/>.</summary>
    public bool CountdownOver(double serverTime) => countdownEnds is double ends && serverTime >= ends - ClockSlackSeconds;

    /// <summary>
    /// A remote call to the room. <paramref name="stamp"/> is the server time the call carries to the members
    /// (the sender's own when it was near ours), <paramref name="now"/> the server's time.
    /// </summary>
    public string? Call(string method, IReadOnlyList<object> arguments, bool fromMaster, int members, double stamp, double now)
    {
        switch (method)
        {
            case nameof(DuelManager.CountdownStart):
                if (!fromMaster)
                    return "only the master starts the countdown";
                if (members < 2)
                    return "the countdown needs both players";
                // The master may send it twice in one frame's worth of readiness; the first one counts. The members
                // count down from the stamp; the server from the earlier of the stamp and its own clock, so its
                // countdown never ends after theirs.
                countdownEnds ??= Math.Min(stamp, now) + DuelManager.CountdownSeconds;
                return null;
            case nameof(DuelManager.NewNpcWaveInfo):
                if (!fromMaster)
                    return "only the master deals waves";
                // From the countdown on, not only from its end: the master's clock may run a little ahead of ours,
                // and a wave refused here would be fought by the master alone.
                if (!CountdownStarted)
                    return "no waves before the countdown";
                if (arguments is not [string wave, float speed, ..])
                    return "a wave is a wave string and a speed";
                if (Waves >= MaxWaves)
                    return "this duel has had all its waves";
                Waves++;
                dealt.Add(WaveHash(wave, speed));
                wavePoints += DuelRules.WavePoints(wave);
                return null;
            case nameof(DuelManager.GameOver):
                if (!fromMaster)
                    return "only the master ends the duel";
                if (!CountdownOver(now))
                    return "the duel has not begun";
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// A write of a team's score key: it may only rise from <paramref name="last"/>, and only up to what the waves
    /// dealt so far give a player whose points the opponent's multiplier scales (0, the usual, counts as none).
    /// </summary>
    public string? Score(int score, int last, float opponentMultiplier)
    {
        if (score < last)
            return "a score only rises";
        if (score > MostPoints(opponentMultiplier))
            return "more than the waves dealt so far can give";
        return null;
    }

    /// <summary>The forwarded final scores: only once the fight has begun (each score was held to the waves as it was written).</summary>
    public string? Final(double now) => CountdownOver(now) ? null : "the duel has not begun";

    /// <summary>A kill is worth trunc(points x multiplier) with a multiplier, so a multiplier above 1 raises the ceiling with it.</summary>
    public long MostPoints(float opponentMultiplier) =>
        float.IsFinite(opponentMultiplier) && opponentMultiplier > 1 ? (long)Math.Floor(wavePoints * (double)opponentMultiplier) : wavePoints;
}
