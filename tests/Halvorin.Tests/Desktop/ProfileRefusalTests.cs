/*
 * Starts the built game as a child process on a profile it cannot write, and checks the refusal it
 * prints. `FolderRefused` makes the profile folder read-only before the first start;
 * `StoreRefused` lets one good run create the store and then makes that file read-only. Both end
 * in `RefusedInOneLine`, and the facts choose the way the path is protected.
 */
using System.Diagnostics;
using Halvorin.Tests.Platform;

namespace Halvorin.Tests.Desktop;

/// <summary>A start on a profile that cannot be written stops with 73 and one line saying why.</summary>
public class ProfileRefusalTests
{
    private static async Task<(int Code, string Output, string Errors)> Start(string profile)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Halvorin.dll"), "--headless", "--frames", "5", "--profile", profile })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a child that fills an unread pipe would
        // block and never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        // After 120 seconds the wait throws, so a hung start fails the test instead of stalling
        // the run.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await game.WaitForExitAsync(limit.Token);
        return (game.ExitCode, await output, await errors);
    }

    /// <summary>
    /// `what` is the path the message must name, either the folder or the store. Output and errors
    /// are joined, so one extra line on either stream fails the check.
    /// </summary>
    private static async Task RefusedInOneLine(string profile, string what)
    {
        var (code, output, errors) = await Start(profile);
        Assert.True(code == 73, $"exit {code}: {output}{errors}");
        string[] lines = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith("Halvorin: the profile cannot be written: " + what, line);
        Assert.EndsWith("Free some space or make it writable, then start again.", line.TrimEnd());
    }

    /// <summary>
    /// Skips the test, with the reason, where `ReadOnlyFile` reports that this kind of protection
    /// is unavailable.
    /// </summary>
    public sealed class NeedsReadOnlyFact : FactAttribute
    {
        public NeedsReadOnlyFact(string how)
        {
            if (ReadOnlyFile.Unavailable(how) is string why)
                Skip = why;
        }
    }

    [NeedsReadOnlyFact(ReadOnlyFile.ByMode)]
    public Task AProfileFolderReadOnlyByItsModeIsRefused() => FolderRefused(ReadOnlyFile.ByMode);

    [NeedsReadOnlyFact(ReadOnlyFile.Immutable)]
    public Task AnImmutableProfileFolderIsRefused() => FolderRefused(ReadOnlyFile.Immutable);

    [NeedsReadOnlyFact(ReadOnlyFile.ByMode)]
    public Task AStoreReadOnlyByItsModeInAWritableFolderIsRefusedAtStart() => StoreRefused(ReadOnlyFile.ByMode);

    [NeedsReadOnlyFact(ReadOnlyFile.Immutable)]
    public Task AnImmutableStoreInAWritableFolderIsRefusedAtStart() => StoreRefused(ReadOnlyFile.Immutable);

    private static async Task FolderRefused(string how)
    {
        using var temp = new TempFolder();
        string profile = Path.Combine(temp.Path, "profile");
        Directory.CreateDirectory(profile);
        // Declared after `temp`, so it is disposed first, before the temporary folder is.
        using var readOnly = ReadOnlyFile.TryMake(profile, how) ?? throw new InvalidOperationException(how + " failed");
        await RefusedInOneLine(profile, profile);
    }

    private static async Task StoreRefused(string how)
    {
        using var temp = new TempFolder();
        string profile = Path.Combine(temp.Path, "profile");
        // This run must succeed: it creates prefs.db, which is then protected while its folder
        // stays writable.
        var (code, _, errors) = await Start(profile);
        Assert.True(code == 0, errors);
        string store = Path.Combine(profile, "prefs.db");
        using var readOnly = ReadOnlyFile.TryMake(store, how) ?? throw new InvalidOperationException(how + " failed");
        await RefusedInOneLine(profile, store);
    }
}
