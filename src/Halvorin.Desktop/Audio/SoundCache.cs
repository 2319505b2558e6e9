using Halvorin.Desktop.Audio.Synth;
using Halvorin.Engine;
using Halvorin.Engine.Audio;

namespace Halvorin.Desktop.Audio;

/// <summary>
/// The synthesised sounds as WAV files in the user's cache folder, one folder per generator version.
/// A file that is missing, cut short or not a WAV of the expected shape is made again, never played.
/// </summary>
public sealed class SoundCache
{
    private int made, loaded, repaired;

    /// <param name="shippedRoot">Sounds folder of the same layout made at build time and only read (null for none).</param>
    public SoundCache(string root, string? shippedRoot = null)
    {
        Root = root;
        Folder = Path.Combine(root, VersionFolder);
        ShippedFolder = shippedRoot == null ? null : Path.Combine(shippedRoot, VersionFolder);
    }

    private static string VersionFolder => "v" + SoundCatalog.GeneratorVersion;

    /// <summary>This version's folder among the sounds made at build time, read before <see cref="Folder"/>.</summary>
    public string? ShippedFolder { get; }

    /// <summary>The sounds folder holding one subfolder per generator version.</summary>
    public string Root { get; }

    /// <summary>This version's folder.</summary>
    public string Folder { get; }

    public int Made => made;
    public int Loaded => loaded;
    public int Repaired => repaired;

    /// <summary>$XDG_CACHE_HOME/Halvorin/sounds or ~/.cache/Halvorin/sounds; the usual cache places on Windows and macOS.</summary>
    public static string DefaultRoot()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Halvorin", "Cache", "sounds");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Caches", "Halvorin", "sounds");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(baseDir, "Halvorin", "sounds");
    }

    public string PathOf(string clipName) => Path.Combine(Folder, clipName + ".wav");

    /// <summary>The clip from its cached file, or rendered (and cached) when the file is absent or broken.
    /// Music comes back as a streamed clip; effects are held in memory. Safe to call from several threads.</summary>
    internal AudioClip Get(SoundRecipe recipe)
    {
        if (ShippedFolder != null)
        {
            string shipped = Path.Combine(ShippedFolder, recipe.Name + ".wav");
            if (File.Exists(shipped))
            {
                if (TryLoad(recipe, shipped, out string shippedProblem) is { } clip)
                {
                    Interlocked.Increment(ref loaded);
                    return clip;
                }
                Debug.Log($"Audio: shipped sound {Path.GetFileName(shipped)} is broken ({shippedProblem}), using the cache");
            }
        }
        string path = PathOf(recipe.Name);
        if (File.Exists(path))
        {
            var clip = TryLoad(recipe, path, out string problem);
            if (clip != null)
            {
                Interlocked.Increment(ref loaded);
                return clip;
            }
            Interlocked.Increment(ref repaired);
            Debug.Log($"Audio: cached sound {Path.GetFileName(path)} is broken ({problem}), making it again");
        }
        var pcm = Dsp.ToPcm16(recipe.Render());
        Interlocked.Increment(ref made);
        try
        {
            Directory.CreateDirectory(Folder);
            WavFile.Write(path, recipe.SampleRate, recipe.Channels, pcm);
            if (recipe.IsMusic)
                return AudioClip.FromStream(recipe.Name, recipe.SampleRate, recipe.Channels, recipe.FrameCount, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Audio: cannot cache {recipe.Name} ({ex.Message}), keeping it in memory");
        }
        return AudioClip.FromPcm16(recipe.Name, recipe.SampleRate, recipe.Channels, pcm);
    }

    private static AudioClip? TryLoad(SoundRecipe recipe, string path, out string problem)
    {
        WavInfo info;
        short[]? samples = null;
        if (recipe.IsMusic)
        {
            if (!WavFile.TryReadHeader(path, out info, out problem))
                return null;
        }
        else
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
                return null;
            }
            if (!WavFile.TryDecode(bytes, out info, out samples, out problem))
                return null;
        }
        if (info.SampleRate != recipe.SampleRate || info.Channels != recipe.Channels || info.FrameCount != recipe.FrameCount)
        {
            problem = $"{info.FrameCount} frames of {info.Channels} channels at {info.SampleRate} Hz, expected " +
                      $"{recipe.FrameCount} of {recipe.Channels} at {recipe.SampleRate}";
            return null;
        }
        return samples == null
            ? AudioClip.FromStream(recipe.Name, info.SampleRate, info.Channels, info.FrameCount, path)
            : AudioClip.FromPcm16(recipe.Name, info.SampleRate, info.Channels, samples);
    }

    /// <summary>Removes the folders other generator versions left (they would only take disk space), and half-written
    /// files of a run that was stopped while writing (old enough that no running copy of the game still writes them).</summary>
    public void RemoveOtherVersions()
    {
        if (!Directory.Exists(Root))
            return;
        if (Directory.Exists(Folder))
        {
            foreach (var temp in Directory.GetFiles(Folder, "*.tmp"))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(temp) < DateTime.UtcNow.AddMinutes(-10))
                        File.Delete(temp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Debug.Log($"Audio: cannot remove {temp}: {ex.Message}");
                }
            }
        }
        foreach (var dir in Directory.GetDirectories(Root, "v*"))
        {
            string name = Path.GetFileName(dir);
            if (name.Length < 2 || !name[1..].All(char.IsAsciiDigit) || name == Path.GetFileName(Folder))
                continue;
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.Log($"Audio: cannot remove old sounds {dir}: {ex.Message}");
            }
        }
    }
}
