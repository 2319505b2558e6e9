using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop.Platform;

/// <summary>Analytics for the desktop: each event appended as one line (UTC time, tab, name) to a file.</summary>
public sealed class FileAnalytics : IAnalytics
{
    private readonly object gate = new();

    public FileAnalytics(string path) => Path = path;

    public string Path { get; }

    public void CustomEvent(string name)
    {
        // One line per event whatever the name holds.
        string line = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + "\t" +
                      name.Replace('\n', ' ').Replace('\r', ' ') + Environment.NewLine;
        lock (gate)
        {
            try
            {
                File.AppendAllText(Path, line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.Log("Analytics: cannot write " + Path + ": " + ex.Message);
            }
        }
    }
}
