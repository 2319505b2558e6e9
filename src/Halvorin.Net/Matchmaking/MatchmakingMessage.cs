namespace Halvorin.Net.Matchmaking;

/// <summary>
/// One message the matchmaking transport received. For <see cref="MatchmakingMessageKind.StatusChanged"/> to
/// <see cref="MatchmakingConnectionStatus.Disconnected"/>, <see cref="Reader"/> holds a status byte and then the
/// reason string; for <see cref="MatchmakingMessageKind.Data"/> it holds what the server wrote.
/// </summary>
public sealed record MatchmakingMessage(
    MatchmakingMessageKind Kind,
    MatchmakingConnectionStatus Status,
    IMatchmakingConnection Sender,
    IFieldReader Reader);
