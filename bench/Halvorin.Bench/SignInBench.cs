using BenchmarkDotNet.Attributes;
using Halvorin.Server.Players;

namespace Halvorin.Bench;

/// <summary>One sign-in on the server: the store lookup, the salted hash and its constant-time check, the rename.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SignInBench
{
    private string folder = "";
    private SqlitePlayerStore store = null!;
    private string secret = "";
    private int fresh;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "halvorin-bench-" + Guid.NewGuid().ToString("N"));
        store = SqlitePlayerStore.Open(Path.Combine(folder, "players.db"));
        secret = store.SignIn("known", null, "Known").IssuedSecret!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public bool KnownPlayer() => store.SignIn("known", secret, "Known").Accepted;

    /// <summary>A first sign-in: a new secret, its salt and hash, and the insert.</summary>
    [Benchmark]
    public bool NewPlayer() => store.SignIn("new-" + fresh++, null, "New").Accepted;

    [Benchmark]
    public bool HashCheckOnly() => SecretHasher.Matches(Salt, Hash, secret);

    private static readonly byte[] Salt = SecretHasher.NewSalt();
    private byte[] Hash => hash ??= SecretHasher.Hash(Salt, secret);
    private byte[]? hash;
}
