using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Art;

/// <summary>
/// Painted sprites as raw pixel files in the user's cache folder, one folder per build of the painting code (any
/// change to it gives a new folder), so a start reads them back instead of painting them again. A file that is
/// missing, cut short or of another shape is painted again, with one log line when it was there but broken.
/// </summary>
public sealed class SpriteCache
{
    private const uint Magic = 0x50535648; // "HVSP"
    private const int HeaderSize = 24;

    private readonly Action<string> log;

    /// <param name="log">Where its lines go; it is called from painting threads too (default: this thread's world).</param>
    /// <param name="shippedRoot">Sprites folder of the same layout made at build time and only read (null for none).</param>
    public SpriteCache(string root, string version, Action<string>? log = null, string? shippedRoot = null)
    {
        Root = root;
        Folder = Path.Combine(root, version);
        ShippedFolder = shippedRoot == null ? null : Path.Combine(shippedRoot, version);
        this.log = log ?? (line => Debug.Log(line));
    }

    public string Root { get; }
    public string Folder { get; }

    /// <summary>This version's folder among the sprites made at build time, read before <see cref="Folder"/>.</summary>
    public string? ShippedFolder { get; }

    /// <summary>The painting code's version: the build of the assembly holding it.</summary>
    public static string CurrentVersion => "b" + typeof(SpriteCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The version for sprites painted by <paramref name="backend"/>: the two rasterisers' pixels differ slightly.</summary>
    public static string VersionFor(ArtBackend backend) => CurrentVersion + "-" + backend.ToString().ToLowerInvariant();

    /// <summary>"sprites" beside <paramref name="soundsRoot"/> (the desktop's sound cache, $XDG_CACHE_HOME/Halvorin/sounds).</summary>
    public static string DefaultRoot(string soundsRoot) => Path.Combine(Path.GetDirectoryName(soundsRoot)!, "sprites");

    /// <summary>A file name for a resource name, whatever characters the name holds (stone ids come from data).</summary>
    public string PathOf(string name) => Path.Combine(Folder, FileName(name));

    private static string FileName(string name)
    {
        var file = new StringBuilder(name.Length + 8);
        foreach (char c in name)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
                file.Append(c);
            else if (c == '/')
                file.Append('.');
            else
                file.Append('~').Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return file.Append(".px").ToString();
    }

    /// <summary>Whether a file for the sprite is there, shipped or cached (whether it is whole shows when it is read).</summary>
    public bool Has(string name) =>
        (ShippedFolder != null && File.Exists(Path.Combine(ShippedFolder, FileName(name)))) || File.Exists(PathOf(name));

    /// <summary>The shipped or cached sprite, or null when there is none or it is broken (then logged).</summary>
    public Sprite? TryLoad(string name)
    {
        if (ShippedFolder != null && TryLoad(name, Path.Combine(ShippedFolder, FileName(name))) is { } shipped)
            return shipped;
        return TryLoad(name, PathOf(name));
    }

    private Sprite? TryLoad(string name, string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            int width = 0, height = 0;
            bool ok = stream.Length >= HeaderSize && stream.ReadAtLeast(header, HeaderSize, false) == HeaderSize
                && BinaryPrimitives.ReadUInt32LittleEndian(header) == Magic;
            if (ok)
            {
                width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
                height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
                ok = width is > 0 and <= 8192 && height is > 0 and <= 8192 && stream.Length == HeaderSize + (long)width * height * 4;
            }
            if (!ok)
            {
                log($"Art: cached sprite {Path.GetFileName(path)} is broken, painting it again");
                return null;
            }
            var pivot = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(header[12..]), BinaryPrimitives.ReadSingleLittleEndian(header[16..]));
            var image = new RgbaImage(width, height);
            stream.ReadExactly(image.Pixels);
            return new Sprite(name, image, pivot);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"Art: cannot read cached sprite {Path.GetFileName(path)} ({ex.Message}), painting it again");
            return null;
        }
    }

    /// <summary>Writes a sprite through a temporary file, so a stopped write never leaves a file that looks whole.</summary>
    public void Save(Sprite sprite)
    {
        string path = PathOf(sprite.Name);
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], sprite.Image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], sprite.Image.Height);
                BinaryPrimitives.WriteSingleLittleEndian(header[12..], sprite.Pivot.X);
                BinaryPrimitives.WriteSingleLittleEndian(header[16..], sprite.Pivot.Y);
                BinaryPrimitives.WriteInt32LittleEndian(header[20..], 0);
                stream.Write(header);
                stream.Write(sprite.Image.Pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"Art: cannot cache sprite {sprite.Name} ({ex.Message})");
            try
            {
                File.Delete(temp);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                // Left for the next start's clean-up.
            }
        }
    }

    /// <summary>Removes the folders of other builds of the painting code, and temporary files older than ten minutes.</summary>
    public void RemoveOtherVersions()
    {
        if (!Directory.Exists(Root))
            return;
        try
        {
            foreach (var dir in Directory.GetDirectories(Root))
            {
                if (Path.GetFileName(dir) != Path.GetFileName(Folder))
                    Directory.Delete(dir, recursive: true);
            }
            if (Directory.Exists(Folder))
            {
                foreach (var temp in Directory.GetFiles(Folder, "*.tmp"))
                {
                    if (File.GetLastWriteTimeUtc(temp) < DateTime.UtcNow.AddMinutes(-10))
                        File.Delete(temp);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"Art: cannot tidy the sprite cache {Root}: {ex.Message}");
        }
    }
}
