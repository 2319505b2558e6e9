using System.Diagnostics;

namespace Halvorin.Tests.Platform;

/// <summary>
/// Makes a file or folder that this process cannot write: by its mode (chmod 444, a folder 555), which the superuser
/// is not held to, or by the immutable flag (chattr +i), which holds for the superuser too where the file system has it.
/// </summary>
public sealed class ReadOnlyFile : IDisposable
{
    public const string ByMode = "chmod 444";
    public const string Immutable = "chattr +i";

    private readonly string path;
    private readonly string how;

    private ReadOnlyFile(string path, string how)
    {
        this.path = path;
        this.how = how;
    }

    /// <summary>Null when this way does not stop this process from writing here.</summary>
    public static ReadOnlyFile? TryMake(string path, string how)
    {
        if (OperatingSystem.IsWindows())
            return null;
        var made = new ReadOnlyFile(path, how);
        const UnixFileMode read = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode enter = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        if (how == ByMode)
            File.SetUnixFileMode(path, Directory.Exists(path) ? read | enter : read);
        else if (!Chattr("+i", path))
            return null;
        if (CanWrite(path))
        {
            made.Dispose();
            return null;
        }
        return made;
    }

    /// <summary>Why this way cannot be tried here, or null.</summary>
    public static string? Unavailable(string how)
    {
        string folder = Path.Combine(Path.GetTempPath(), "halvorin-ro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string probe = Path.Combine(folder, "probe");
            File.WriteAllText(probe, "x");
            using var made = TryMake(probe, how);
            return made == null ? $"{how} does not stop this process from writing (the superuser, or no such flag here)" : null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool CanWrite(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                string probe = Path.Combine(path, "probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(probe, "x");
                File.Delete(probe);
                return true;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (how == Immutable)
            Chattr("-i", path);
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | (Directory.Exists(path) ? UnixFileMode.UserExecute : 0));
    }
}
