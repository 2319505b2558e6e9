namespace Halvorin.Server.Players;

/// <summary>
/// A player store that did not answer (a cluster whose silo has just gone): the call may not have reached it, and
/// the same call may succeed a few seconds later. An <see cref="InvalidOperationException"/>, so a request it
/// belongs to gets the services' "unavailable" answer.
/// </summary>
public class StoreUnavailableException(string message, Exception inner) : InvalidOperationException(message, inner);
