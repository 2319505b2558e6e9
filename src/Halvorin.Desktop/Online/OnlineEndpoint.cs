namespace Halvorin.Desktop.Online;

/// <summary>The services the game talks to, and whether this process serves them itself.</summary>
public sealed record OnlineEndpoint(ServerAddress Address, bool Embedded);
