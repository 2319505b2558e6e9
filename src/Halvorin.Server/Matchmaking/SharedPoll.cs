namespace Halvorin.Server.Matchmaking;

/// <summary>The shared queue's answer to a host's poll.</summary>
public sealed record SharedPoll(IReadOnlyList<SharedPair> Pairs, IReadOnlyList<int> Unknown)
{
    public static readonly SharedPoll Empty = new([], []);
}
