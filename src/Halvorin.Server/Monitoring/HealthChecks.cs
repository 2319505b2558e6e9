namespace Halvorin.Server.Monitoring;

/// <summary>What must answer for the host to take players: each service adds its own check when it starts.</summary>
public sealed class HealthChecks
{
    private readonly List<(string Name, Func<bool> Check)> checks = new();

    public void Add(string name, Func<bool> check)
    {
        lock (checks)
            checks.Add((name, check));
    }

    /// <summary>Runs every check; one that throws counts as failed, with its error's type and message.</summary>
    public IReadOnlyList<(string Name, bool Ok, string? Fault)> Run()
    {
        List<(string Name, Func<bool> Check)> all;
        lock (checks)
            all = checks.ToList();
        var results = new List<(string, bool, string?)>(all.Count);
        foreach (var (name, check) in all)
        {
            try
            {
                results.Add((name, check(), null));
            }
            catch (Exception e)
            {
                results.Add((name, false, e.GetType().Name + ": " + e.Message.Split('\n')[0]));
            }
        }
        return results;
    }
}
