namespace Halvorin.Game.Data;

/// <summary>The ranking server's player-data reply.</summary>
public class PlayerData
{
    public int dailyHighScore;
    public string? dailyReward;
    public string? weeklyReward;
    public int rating;
    public string? duelIp;
}
