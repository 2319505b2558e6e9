namespace Halvorin.Net.Matchmaking;

/// <summary>Where one matchmaking connection stands.</summary>
public enum MatchmakingConnectionStatus
{
    None = 0,
    InitiatedConnect = 1,
    Connected = 5,
    Disconnecting = 6,
    Disconnected = 7,
}
