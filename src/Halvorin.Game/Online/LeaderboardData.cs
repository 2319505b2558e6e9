namespace Halvorin.Game.Online;

/// <summary>One entry of a rankings list reply, by these property names (the service writes them).</summary>
public sealed class LeaderboardData
{
    public string playerId { get; set; } = "";
    public string playerName { get; set; } = "";
    public string rating { get; set; } = "";
    public string dailyHighScore { get; set; } = "";
    public string itemsList { get; set; } = "";
    public string multiplier { get; set; } = "";
    public int ranking { get; set; }
    public int totalCount { get; set; }
    public int playedDuelThisWeek { get; set; }
}
