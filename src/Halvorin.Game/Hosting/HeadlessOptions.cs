using Halvorin.Engine.Platform;

namespace Halvorin.Game.Hosting;

/// <summary>What a headless game starts with.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Folder for game.log (and whatever the host keeps there); null keeps everything in memory.</summary>
    public string? ProfileDir { get; init; }

    /// <summary>Shipped content; null reads the content folder beside the program.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Language by name; null uses the system's.</summary>
    public string? Language { get; init; }

    /// <summary>A store the caller opened and closes (the desktop's SQLite one); null keeps preferences in memory.</summary>
    public IPreferencesStore? Preferences { get; init; }

    public bool Dev { get; init; }

    /// <summary>The world's log stays off the console (a server fighting recordings again by the hundred).</summary>
    public bool Quiet { get; init; }

    /// <summary>Seeds the world's random generator (replays a run); null draws a seed.</summary>
    public int? Seed { get; init; }
}
