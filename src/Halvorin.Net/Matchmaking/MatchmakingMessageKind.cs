namespace Halvorin.Net.Matchmaking;

public enum MatchmakingMessageKind
{
    /// <summary>A connection's status changed; <see cref="MatchmakingMessage.Status"/> says to what.</summary>
    StatusChanged,

    /// <summary>Data the server sent.</summary>
    Data,
}
