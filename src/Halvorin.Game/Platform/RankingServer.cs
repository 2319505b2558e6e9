namespace Halvorin.Game.Platform;

/// <summary>Where the ranking service answers, e.g. "http://127.0.0.1:1947".</summary>
public sealed record RankingServer(string BaseUrl);
