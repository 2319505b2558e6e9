namespace Halvorin.Server.Cluster.Grains;

/// <summary>One host, as the player grains reach it.</summary>
public interface IHostObserver : IGrainObserver
{
    /// <summary><paramref name="userId"/> signed in through another host at <paramref name="stamp"/>.</summary>
    Task SignedInElsewhere(string userId, long stamp);
}
