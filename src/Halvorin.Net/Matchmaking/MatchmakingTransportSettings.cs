namespace Halvorin.Net.Matchmaking;

/// <summary>How the matchmaking transport is set up.</summary>
public sealed record MatchmakingTransportSettings(string AppIdentifier, float ConnectionTimeout, float PingInterval)
{
    /// <summary>The duel's settings: "HV2-Matchmaking", a 5 s time-out and a ping every second.</summary>
    public static MatchmakingTransportSettings Duel { get; } = new(ServiceNames.MatchmakingApp, 5f, 1f);
}
