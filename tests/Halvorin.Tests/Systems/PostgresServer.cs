using System.Diagnostics;
using Npgsql;

namespace Halvorin.Tests.Systems;

/// <summary>
/// One PostgreSQL server for the whole test run: a fresh data folder, a free port, its socket in that folder,
/// started on first use and stopped when the run ends. Each test takes a database of its own. PostgreSQL refuses
/// to run as root, so as root it runs as the postgres user.
/// </summary>
public static class PostgresServer
{
    public const string SkipReason = "PostgreSQL is not installed (.ci/run installs it)";

    public static string? BinFolder { get; } = FindBin();

    private static readonly Lazy<string> Started = new(Start);

    private static string? folder;

    /// <summary>A connection string to the server's maintenance database, as its superuser.</summary>
    public static string Connection => Started.Value;

    private static string? FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
            return null;
        return Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault();
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Runs one of PostgreSQL's programs, as the postgres user when this is root; throws with its output on failure.</summary>
    public static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(IsRoot ? "runuser" : Path.Combine(BinFolder!, program))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (IsRoot)
        {
            foreach (string a in new[] { "-u", "postgres", "--", Path.Combine(BinFolder!, program) })
                start.ArgumentList.Add(a);
        }
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors}{output.Result}");
    }

    private static string Start()
    {
        if (BinFolder is null)
            throw new InvalidOperationException(SkipReason);
        folder = Path.Combine(Path.GetTempPath(), "halvorin-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        if (IsRoot)
            Run2("chown", "postgres", folder);
        string data = Path.Combine(folder, "data");
        int port = RedisServer.FreeTcpPort();
        Run("initdb", "-D", data, "-U", "halvorin", "-A", "trust", "--no-sync", "-E", "UTF8");
        Run("pg_ctl", "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-o",
            $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300", "start");
        string ctl = Path.Combine(BinFolder, "pg_ctl");
        string stop = IsRoot ? $"runuser -u postgres -- {ctl}" : ctl;
        Watchdog.AfterThisProcess($"{stop} -D '{data}' -m immediate stop >/dev/null 2>&1; rm -rf '{folder}'");
        return $"Host=127.0.0.1;Port={port};Username=halvorin;Database=postgres;Pooling=false";
    }

    private static void Run2(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
    }

    /// <summary>Makes a new empty database and gives a connection string to it.</summary>
    public static string NewDatabase()
    {
        string name = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(Connection))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(Connection) { Database = name, Pooling = true }.ConnectionString;
    }
}
