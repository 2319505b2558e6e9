namespace Halvorin.Desktop.Platform;

/// <summary>How the demonstration ads answer: shown on screen, or (for tests and scripted runs) answered at once.</summary>
public enum DemoAdAnswer
{
    /// <summary>Drawn on screen; the player closes, watches or skips.</summary>
    Show,
    /// <summary>Watched to the end at once: reward, then close.</summary>
    Finish,
    /// <summary>Skipped at once: close only.</summary>
    Skip,
}
