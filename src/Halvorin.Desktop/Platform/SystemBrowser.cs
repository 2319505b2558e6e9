using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Halvorin.Engine.Platform;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// Opens pages in the system's browser. The rate action's store link ("market://…") has no store behind it on a
/// desktop: it opens the game's own page, a content setting. Only http and https addresses are handed on, each as one
/// argument of the system's opener, never inside a command line a shell would read.
/// </summary>
public sealed class SystemBrowser
{
    /// <summary>The content document that names the game's page.</summary>
    public const string LinksPath = "Data/Links";

    public const string GamePageField = "gamePage";

    /// <summary>Used when the content names no usable page.</summary>
    public const string DefaultGamePage = "https://halvorin.example/";

    private const string StoreScheme = "market";

    private readonly Action<string> log;

    public SystemBrowser(string gamePage, Action<string> log)
    {
        GamePage = gamePage;
        this.log = log;
    }

    /// <summary>The page the store link opens.</summary>
    public string GamePage { get; }

    /// <summary>Starts the system's opener; false when it could not be started. Tests put a recorder here.</summary>
    public Func<ProcessStartInfo, bool> Launch { get; set; } = StartProcess;

    /// <summary>What the game's <c>Application.OpenURL</c> calls on the desktop.</summary>
    public void Open(string url)
    {
        string target = url.StartsWith(StoreScheme + ":", StringComparison.OrdinalIgnoreCase) ? GamePage : url;
        if (WebAddress(target) is not { } page)
        {
            log($"Open URL: {Shorten(target)} is not an http or https address; not opened");
            return;
        }
        var command = CommandFor(page, CurrentSystem());
        bool started;
        try
        {
            started = Launch(command);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log($"Open URL: the system's browser could not be started ({ex.Message})");
            return;
        }
        log(started ? "Open URL: " + page.AbsoluteUri : $"Open URL: {command.FileName} did not start for {page.AbsoluteUri}");
    }

    /// <summary>The address as a web page, or null for anything else (another scheme, a relative or broken address).</summary>
    public static Uri? WebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        uri.Host.Length > 0
            ? uri
            : null;

    /// <summary>How <paramref name="system"/> opens a page in its default browser.</summary>
    public static ProcessStartInfo CommandFor(Uri page, OSPlatform system)
    {
        if (system == OSPlatform.Windows)
        {
            // The shell's own open verb: no cmd.exe, whose parsing would read "&" in an address as a second command.
            return new ProcessStartInfo { FileName = page.AbsoluteUri, UseShellExecute = true };
        }
        var command = new ProcessStartInfo { FileName = system == OSPlatform.OSX ? "open" : "xdg-open", UseShellExecute = false };
        command.ArgumentList.Add(page.AbsoluteUri);
        return command;
    }

    /// <summary>The game's page from the content (<see cref="LinksPath"/>), or the default with a line naming the field.</summary>
    public static string ReadGamePage(IResourceProvider resources, Action<string> log)
    {
        string? text = resources.LoadText(LinksPath);
        if (text == null)
        {
            log($"Links: {LinksPath} is missing; the game's page is {DefaultGamePage}");
            return DefaultGamePage;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object &&
                document.RootElement.TryGetProperty(GamePageField, out var field) && field.ValueKind == JsonValueKind.String &&
                WebAddress(field.GetString()) is { } page)
                return page.AbsoluteUri;
        }
        catch (JsonException)
        {
        }
        log($"Links: {LinksPath} field {GamePageField} is not an http or https address; the game's page is {DefaultGamePage}");
        return DefaultGamePage;
    }

    private static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    private static bool StartProcess(ProcessStartInfo command)
    {
        using var process = Process.Start(command);
        return process != null;
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
