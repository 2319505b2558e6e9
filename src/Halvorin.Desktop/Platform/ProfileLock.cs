namespace Halvorin.Desktop.Platform;

/// <summary>
/// One running copy per profile folder: an OS lock on profile.lock, held while the game runs. The OS drops it when
/// the process ends in any way, so a crash or a kill never leaves the profile locked.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "profile.lock";

    private readonly FileStream stream;

    private ProfileLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock, or throws <see cref="ProfileInUseException"/> when another copy holds it.</summary>
    public static ProfileLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a share lock on Windows.
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new ProfileInUseException(folder);
        }
    }

    // EWOULDBLOCK on Unix; sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException ex) => (ex.HResult & 0xFFFF) is 11 or 32 or 33;

    public void Dispose() => stream.Dispose();
}
