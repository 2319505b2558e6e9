using System.Globalization;
using System.Reflection;
using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;

namespace Halvorin.Game.Hosting;

/// <summary>
/// One game without a window: a world on its own context with every scene registered, in-memory preferences and
/// the shipped content by default, stepped at a fixed frame time. Tests, tools and the server's practice players
/// run games through this; the desktop host adds its store, window and platform services on top.
/// </summary>
public class HeadlessHost : IDisposable
{
    public const float FixedFrameTime = 1f / 60f;

    private readonly GameWorld? previous;
    private bool disposed;

    public HeadlessHost(HeadlessOptions? options = null)
        : this(options, logSession: true)
    {
    }

    /// <summary>
    /// For a host that puts its own store in after this: it calls <see cref="LogSession"/> then, so the line names
    /// the language the player chose in that store.
    /// </summary>
    protected HeadlessHost(HeadlessOptions? options, bool logSession)
    {
        options ??= new HeadlessOptions();
        if (options.ProfileDir != null)
        {
            ProfileDir = Path.GetFullPath(options.ProfileDir);
            Directory.CreateDirectory(ProfileDir);
        }
        var context = new GameContext(options.Seed);
        context.Log.Echo = !options.Quiet;
        context.Application.PersistentDataPath = ProfileDir ?? "";
        context.Application.IsDevelopmentBuild = options.Dev;
        if (ProfileDir != null)
            context.Log.OpenFile(Path.Combine(ProfileDir, "game.log"));
        ContentDir = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        context.Resources = new FolderResourceProvider(ContentDir);
        if (options.Preferences != null)
            context.Preferences = options.Preferences;
        previous = GameWorld.Current;
        World = new GameWorld(context);
        World.Input.Map = new Combat.GameInputMap();
        Translator.languageOverride = options.Language;
        GameScenes.Register(World);
        if (logSession)
            LogSession();
    }

    /// <summary>The line each start of the game begins its log with.</summary>
    protected void LogSession() => Debug.Log(SessionLine);

    /// <summary>The session line itself (a host that refuses to start writes it to the file only).</summary>
    protected string SessionLine =>
        $"Session {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)}: Halvorin {Version}, profile {ProfileDir ?? "in memory"}, language {Translator.DeviceLanguage()}";

    /// <summary>The game's version, as built.</summary>
    public static string Version { get; } =
        typeof(HeadlessHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public string? ProfileDir { get; }
    public string ContentDir { get; }
    public GameWorld World { get; }
    public GameContext Context => World.Context;

    /// <summary>The world's preferences (memory unless the host put another store in).</summary>
    public IPreferencesStore Store => World.Context.Preferences;

    /// <summary>Builds the start-up scene, which boots the profile. Throws <see cref="ConfigException"/> on bad content.</summary>
    public void Boot() => World.Scenes.LoadImmediately(SceneIndex.StartUp);

    public void Step(float frameTime = FixedFrameTime) => World.Step(frameTime);

    public void StepFrames(int frames, float frameTime = FixedFrameTime)
    {
        for (int i = 0; i < frames; i++)
            World.Step(frameTime);
    }

    /// <summary>Steps <paramref name="seconds"/> of real time at the fixed frame time, whatever the time scale.</summary>
    public void RunRealSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FixedFrameTime));

    /// <summary>Real seconds, as <see cref="RunRealSeconds"/> (the older name).</summary>
    public void Run(float seconds) => RunRealSeconds(seconds);

    /// <summary>
    /// Steps fixed frames until <paramref name="seconds"/> of game time have passed (more frames under slow time).
    /// Throws when game time stays held (a time scale of 0) for <paramref name="maxRealSeconds"/> of real time.
    /// </summary>
    public int RunGameSeconds(float seconds, float maxRealSeconds = 600)
    {
        var clock = World.Context.Clock;
        double start = clock.GameTime;
        // A hair under the target, so that float frame times summing to it do not cost an extra frame.
        double until = start + seconds - FixedFrameTime * 1e-3;
        int maxFrames = (int)MathF.Ceiling(maxRealSeconds / FixedFrameTime);
        int frames = 0;
        while (clock.GameTime < until)
        {
            if (frames == maxFrames)
                throw new TimeoutException($"Game time stood still: {clock.GameTime - start:0.###} of {seconds} game seconds after {maxRealSeconds} real seconds");
            World.Step(FixedFrameTime);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Used by a host whose own set-up failed after the world was made: closes the log and gives the thread back the
    /// world it had before.
    /// </summary>
    protected void Abandon()
    {
        World.Context.Log.CloseFile();
        EndWorld();
    }

    /// <summary>
    /// Components hear the quit first; then the host closes what it opened, and the thread gets back the world it
    /// had before this host was made (if that one still runs).
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        using (World.Enter())
        {
            World.NotifyQuit();
            Close();
        }
        World.Context.Log.CloseFile();
        EndWorld();
        GC.SuppressFinalize(this);
    }

    private void EndWorld()
    {
        bool wasCurrent = GameWorld.Current == World;
        World.End();
        if (wasCurrent && previous is { HasEnded: false })
            previous.MakeCurrent();
    }

    /// <summary>What a host opened beside the world (a store file, a lock), closed after the quit.</summary>
    protected virtual void Close()
    {
    }
}
