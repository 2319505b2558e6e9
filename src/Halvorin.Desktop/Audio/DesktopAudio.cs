using Halvorin.Engine;
using Halvorin.Engine.Audio;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Desktop.Audio;

/// <summary>Start-up of the game's sound: makes or reads the clips, opens the device (or a silent one), installs both.</summary>
public static class DesktopAudio
{
    private static RaylibAudioBackend? device;

    /// <summary>
    /// Loads every clip from <paramref name="shippedDir"/> (made at build time) or <paramref name="cacheDir"/>
    /// (default <see cref="SoundCache.DefaultRoot"/>), making the
    /// missing or broken ones; the soundtracks are made on worker threads, the effects before this returns. Opens
    /// raylib's audio device, or uses the silent backend when the machine has none. Installs both in
    /// <see cref="AudioDevice.Backend"/> and <see cref="SoundLibrary.Current"/> and returns them.
    /// </summary>
    public static (IAudioBackend Backend, ISoundLibrary Library) Initialize(string? cacheDir = null, bool openDevice = true, string? shippedDir = null)
    {
        var cache = new SoundCache(cacheDir ?? SoundCache.DefaultRoot(), shippedDir);
        cache.RemoveOtherVersions();
        var library = SynthSoundLibrary.Load(cache);
        Debug.Log($"Audio: effects ready in {library.EffectsTime.TotalMilliseconds:F0} ms ({cache.Made} made, " +
                  $"{cache.Loaded} read from {(cache.ShippedFolder != null ? cache.ShippedFolder + " or " : "")}{cache.Folder}); the music follows in the background");
        library.MusicReady.ContinueWith(_ =>
            Debug.Log($"Audio: music ready after {library.MusicTime.TotalMilliseconds:F0} ms"), TaskScheduler.Default);

        IAudioBackend backend;
        device = openDevice ? RaylibAudioBackend.TryOpen() : null;
        if (device != null)
        {
            device.Preload(library.GroupNames.Where(g => g != SoundGroups.Soundtrack).SelectMany(library.GetGroup));
            backend = device;
            Debug.Log("Audio: sound device ready");
        }
        else
        {
            backend = new SilentAudioBackend();
            Debug.Log(openDevice ? "Audio: no sound device, the game plays silently" : "Audio: silent");
        }
        AudioDevice.Backend = backend;
        SoundLibrary.Current = library;
        return (backend, library);
    }

    /// <summary>Stops every voice and closes the device (at quit).</summary>
    public static void Shutdown()
    {
        device?.Dispose();
        device = null;
        AudioDevice.Backend = new SilentAudioBackend();
    }
}
