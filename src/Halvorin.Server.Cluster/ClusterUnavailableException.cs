namespace Halvorin.Server.Cluster;

/// <summary>
/// A read or write the cluster did not answer. A <see cref="Players.StoreUnavailableException"/>, so the services
/// answer the request it belongs to with their "unavailable" error (the rankings' 503) and go on, and a duel's
/// result is tried again.
/// </summary>
public sealed class ClusterUnavailableException(string message, Exception inner) : Players.StoreUnavailableException(message, inner);
