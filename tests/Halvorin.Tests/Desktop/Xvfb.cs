namespace Halvorin.Tests.Desktop;

/// <summary>The virtual display wrapper, found on the PATH; null on a machine without one.</summary>
public static class Xvfb
{
    public const string SkipReason = "xvfb-run is not installed (.ci/run installs it)";

    public static string? RunPath { get; } = Find("xvfb-run");

    public static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}

/// <summary>A fact that needs a virtual display: reported skipped, not passed, where there is none.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Xvfb.RunPath == null)
            Skip = Xvfb.SkipReason;
    }
}

/// <summary>A theory that needs a virtual display: reported skipped, not passed, where there is none.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (Xvfb.RunPath == null)
            Skip = Xvfb.SkipReason;
    }
}
