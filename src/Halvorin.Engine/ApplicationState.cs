namespace Halvorin.Engine;

/// <summary>One world's application facts and the host's answers to open-URL and quit.</summary>
public sealed class ApplicationState
{
    public int TargetFrameRate { get; set; } = 60;

    public bool IsDevelopmentBuild { get; set; }

    /// <summary>Folder of the player's profile: prefs.db, game.log.</summary>
    public string PersistentDataPath { get; set; } = "";

    public Action<string>? UrlOpener { get; set; }

    public Action? QuitHandler { get; set; }

    public bool IsQuitting { get; internal set; }
}
