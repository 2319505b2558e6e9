using Halvorin.Engine.Audio;
using Halvorin.Engine.Platform;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;

namespace Halvorin.Engine;

/// <summary>
/// Everything one running game owns besides its scene objects: clock, random generator, preferences, resources,
/// sprites, text measuring, audio, log, application facts and a registry of singletons and platform services.
/// The host fills one in and hands it to <see cref="GameWorld"/>; tests swap any part of it.
/// </summary>
public sealed class GameContext
{
    private ISpriteSource? sprites;
    private IAudioBackend audio = new SilentAudioBackend();

    public GameContext(int? seed = null)
    {
        Random = seed is int s ? new Random(s) : new Random();
        PresentationRandom = seed is int p ? new Random(unchecked(p * 31 + 7)) : new Random();
    }

    public WorldClock Clock { get; } = new();

    /// <summary>The rules' generator: a fight reseeds it at its start, so a recorded fight can be played again.</summary>
    public Random Random { get; set; }

    /// <summary>
    /// What only changes the picture or the sound (which clip, a bolt's path, an animation's offset) draws here, so a
    /// window and a headless replay of the same fight draw the same numbers for the rules.
    /// </summary>
    public Random PresentationRandom { get; set; }

    public IPreferencesStore Preferences { get; set; } = new MemoryPreferencesStore();

    public IResourceProvider Resources { get; set; } = new FolderResourceProvider(AppContext.BaseDirectory);

    /// <summary>Makes sprites by resource name; replacing it forgets the sprites made so far.</summary>
    public ISpriteSource? Sprites
    {
        get => sprites;
        set
        {
            sprites = value;
            SpriteCache.Clear();
        }
    }

    internal Dictionary<string, Sprite?> SpriteCache { get; } = new();

    /// <summary>Width in pixels of a text at a font size; null estimates (headless).</summary>
    public Func<string, float, float>? TextMeasurer { get; set; }

    public IAudioBackend Audio
    {
        get => audio;
        set => audio = value ?? new SilentAudioBackend();
    }

    public UiTheme Theme { get; set; } = new();

    public GameLog Log { get; } = new();

    public ApplicationState Application { get; } = new();

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Singletons and platform services by type.</summary>
    public WorldRegistry Registry { get; } = new();

    /// <summary>The world running on this context, once one is made.</summary>
    public GameWorld? World { get; internal set; }
}
