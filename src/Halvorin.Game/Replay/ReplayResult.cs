namespace Halvorin.Game.Replay;

/// <summary>
/// What fighting a recording again gave: the score the rules counted, and whether it is the score the recording
/// claims. <see cref="Reason"/> says why not, in words for a log.
/// </summary>
public sealed record ReplayResult(int Score, int ClaimedScore, int Frames, double GameSeconds, string? Reason)
{
    public bool Reproduced => Reason == null;

    public static ReplayResult Refused(string reason, int claimed = 0) => new(0, claimed, 0, 0, reason);
}
