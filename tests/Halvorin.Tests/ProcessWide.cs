namespace Halvorin.Tests;

/// <summary>Tests that swap the process's console streams or environment variables: run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide console and environment";
}
