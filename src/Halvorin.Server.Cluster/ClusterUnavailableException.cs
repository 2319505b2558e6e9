namespace Halvorin.Server.Cluster;

/// <summary>
/// A read or write the cluster did not answer. An <see cref="InvalidOperationException"/>, so the services answer
/// the request it belongs to with their "unavailable" error (the rankings' 503) and go on.
/// </summary>
public sealed class ClusterUnavailableException(string message, Exception inner) : InvalidOperationException(message, inner);
