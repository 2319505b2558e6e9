namespace Halvorin.Server.Cluster;

/// <summary>The server, on a cluster when asked with --cluster; without it, the same as Halvorin.Server.</summary>
public static class Program
{
    public static Task<int> Main(string[] args)
    {
        if (!ClusterOptions.TryParse(args, out var cluster, out var rest, out string? error))
        {
            Console.Error.WriteLine(error);
            return Task.FromResult(2);
        }
        if (cluster is null)
            return Server.Program.RunAsync(rest, null, ClusterOptions.FullHelp);
        var options = cluster with { LogToConsole = true };
        return Server.Program.RunAsync(rest,
            async (server, logging, cancellationToken) => await ClusterBackend.StartAsync(options, server, logging, cancellationToken),
            ClusterOptions.FullHelp);
    }
}
