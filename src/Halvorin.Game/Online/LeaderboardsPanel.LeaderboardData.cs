/*
 * Gives the panel a nested entry type of its own, so inside LeaderboardsPanel the plain name
 * LeaderboardData means this class and not the namespace's class with the same properties.
 */
namespace Halvorin.Game.Online;

public sealed partial class LeaderboardsPanel
{
    /// <summary>One entry of a list reply, by these property names.</summary>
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
}
