/*
 * Checks how DriverShaderCache chooses between pointing the driver at a cache folder, turning the
 * cache off, and leaving the user's settings alone. Configure runs it against a dictionary in
 * place of the environment and returns that dictionary with the message it gave, or null if it
 * said nothing.
 */
using Halvorin.Desktop.Window;

namespace Halvorin.Tests.Desktop;

public class DriverShaderCacheTests
{
    /// <summary>
    /// Variables in "already" stand for what the user had set before the start.
    /// </summary>
    private static (Dictionary<string, string> Env, string? Said) Configure(string cacheRoot, params (string Name, string Value)[] already)
    {
        var env = already.ToDictionary(v => v.Name, v => v.Value);
        string? said = DriverShaderCache.Configure(n => env.GetValueOrDefault(n), (n, v) => env[n] = v, cacheRoot);
        return (env, said);
    }

    [Fact]
    public void TheCacheGoesIntoOurCacheFolder()
    {
        using var temp = new TempFolder();
        var (env, said) = Configure(temp.Path);
        string folder = Path.Combine(temp.Path, DriverShaderCache.FolderName);
        Assert.Equal(folder, env[DriverShaderCache.DirVariable]);
        Assert.False(env.ContainsKey(DriverShaderCache.DisableVariable));
        Assert.True(Directory.Exists(folder));
        // Whatever is done to find out if the folder takes writes must leave no file behind.
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Contains(folder, said);
    }

    [Fact]
    public void ACacheFolderThatTakesNoWritesTurnsTheCacheOff()
    {
        using var temp = new TempFolder();
        // A file where the folder would go: nothing can be made there, whoever runs the test.
        string root = temp.File("cache");
        File.WriteAllText(root, "not a folder");
        var (env, said) = Configure(root);
        Assert.Equal("true", env[DriverShaderCache.DisableVariable]);
        Assert.False(env.ContainsKey(DriverShaderCache.DirVariable));
        Assert.Contains("off", said);
    }

    [Theory]
    [InlineData(DriverShaderCache.DirVariable, "/somewhere/else")]
    [InlineData(DriverShaderCache.DisableVariable, "false")]
    public void WhatTheUserSetStands(string name, string value)
    {
        using var temp = new TempFolder();
        var (env, said) = Configure(temp.Path, (name, value));
        // Comparing the whole dictionary shows that nothing was added either: a user's "false" for
        // the disable variable also keeps the folder variable unset.
        Assert.Equal(new Dictionary<string, string> { [name] = value }, env);
        Assert.Null(said);
        Assert.False(Directory.Exists(Path.Combine(temp.Path, DriverShaderCache.FolderName)));
    }
}
