namespace Halvorin.Engine;

/// <summary>Process-wide application facts and notifications.</summary>
public static class Application
{
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>Folder of the player's profile: prefs.db, game.log.</summary>
    public static string PersistentDataPath { get; set; } = "";

    /// <summary>Set by the host: how a URL is opened on this platform.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>Set by the host: ends the program after this frame.</summary>
    public static Action? QuitHandler { get; set; }

    public static bool IsQuitting { get; private set; }

    public static void OpenURL(string url)
    {
        if (UrlOpener != null)
            UrlOpener(url);
        else
            Debug.Log("Open URL: " + url);
    }

    public static void Quit()
    {
        IsQuitting = true;
        QuitHandler?.Invoke();
    }

    internal static void ResetForHost() => IsQuitting = false;
}
