namespace Halvorin.Engine;

/// <summary>The current world's application facts and notifications.</summary>
public static class Application
{
    private static ApplicationState State => GameWorld.Running.Context.Application;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static bool IsDevelopmentBuild
    {
        get => State.IsDevelopmentBuild;
        set => State.IsDevelopmentBuild = value;
    }

    /// <summary>Folder of the player's profile: prefs.db, game.log.</summary>
    public static string PersistentDataPath
    {
        get => State.PersistentDataPath;
        set => State.PersistentDataPath = value;
    }

    /// <summary>Set by the host: how a URL is opened on this platform.</summary>
    public static Action<string>? UrlOpener
    {
        get => State.UrlOpener;
        set => State.UrlOpener = value;
    }

    /// <summary>Set by the host: ends the program after this frame.</summary>
    public static Action? QuitHandler
    {
        get => State.QuitHandler;
        set => State.QuitHandler = value;
    }

    public static bool IsQuitting => GameWorld.Current?.Context.Application.IsQuitting ?? false;

    public static void OpenURL(string url)
    {
        var opener = State.UrlOpener;
        if (opener != null)
            opener(url);
        else
            Debug.Log("Open URL: " + url);
    }

    public static void Quit()
    {
        State.IsQuitting = true;
        State.QuitHandler?.Invoke();
    }
}
