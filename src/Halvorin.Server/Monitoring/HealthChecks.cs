namespace Halvorin.Server.Monitoring;

/// <summary>
/// What must answer for the host to take players: each service adds its own check when it starts. A check of a
/// store shared with other hosts returns a task, so a readiness request never holds a thread while it answers.
/// </summary>
public sealed class HealthChecks
{
    private readonly List<(string Name, Func<Task<bool>> Check)> checks = new();
    private IReadOnlyList<(string Name, bool Ok, string? Fault)> latest = [];
    private int running;

    public void Add(string name, Func<bool> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        Add(name, () => Task.FromResult(check()));
    }

    public void Add(string name, Func<Task<bool>> check)
    {
        lock (checks)
            checks.Add((name, check));
    }

    /// <summary>Runs every check; one that throws counts as failed, with its error's type and message.</summary>
    public async Task<IReadOnlyList<(string Name, bool Ok, string? Fault)>> RunAsync()
    {
        List<(string Name, Func<Task<bool>> Check)> all;
        lock (checks)
            all = checks.ToList();
        var results = new List<(string, bool, string?)>(all.Count);
        foreach (var (name, check) in all)
        {
            try
            {
                results.Add((name, await check().ConfigureAwait(false), null));
            }
            catch (Exception e)
            {
                results.Add((name, false, e.GetType().Name + ": " + e.Message.Split('\n')[0]));
            }
        }
        Volatile.Write(ref latest, results);
        return results;
    }

    /// <summary>
    /// The results of the last run, for a reader that cannot wait (a metrics gauge); a fresh run starts unless one
    /// is on its way, so each read is at most one read behind.
    /// </summary>
    public IReadOnlyList<(string Name, bool Ok, string? Fault)> Latest()
    {
        if (Interlocked.Exchange(ref running, 1) == 0)
        {
            _ = Task.Run(async () =>
            {
                try
                {
                    await RunAsync().ConfigureAwait(false);
                }
                finally
                {
                    Volatile.Write(ref running, 0);
                }
            });
        }
        return Volatile.Read(ref latest);
    }
}
