namespace Halvorin.Tests;

/// <summary>
/// Tests that talk over loopback sockets with short connection timeouts: run alone, after the others, so that a
/// machine busy with the parallel tests does not time them out.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoopbackNetwork
{
    public const string Name = "Loopback network with short timeouts";
}
