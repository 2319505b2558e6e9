namespace Halvorin.Desktop.Platform;

/// <summary>The profile cannot be written (a read-only folder or file, a full disk, no permission). The store on disk
/// is left exactly as it was.</summary>
public sealed class ProfileUnwritableException : IOException
{
    public ProfileUnwritableException(string path, string reason)
        : base($"the profile cannot be written: {path}: {reason}")
    {
        Path = path;
        Reason = reason;
    }

    public string Path { get; }
    public string Reason { get; }
}
