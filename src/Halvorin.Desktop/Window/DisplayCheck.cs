using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Halvorin.Desktop.Window;

/// <summary>
/// raylib crashes (SIGSEGV, no message) when it opens a window with no display or a display nobody answers on,
/// so look before leaping: the variables must be set and the display server must take a connection.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Halvorin: no display found (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless to play without a window.";

    private static IntPtr heldConnection;

    public static bool HasDisplay(Func<string, string?>? env = null) => Problem(env) == null;

    /// <summary>Null when a window can be opened; otherwise the one line that says why not.</summary>
    public static string? Problem(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        string? x11 = env("DISPLAY");
        string? wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x11) && string.IsNullOrWhiteSpace(wayland))
            return NoDisplayMessage;
        if (!string.IsNullOrWhiteSpace(x11) && X11Answers(x11))
            return null;
        if (!string.IsNullOrWhiteSpace(wayland) && WaylandAnswers(wayland, env("XDG_RUNTIME_DIR")))
            return null;
        string which = !string.IsNullOrWhiteSpace(x11) ? $"DISPLAY={x11}" : $"WAYLAND_DISPLAY={wayland}";
        return $"Halvorin: the display {which} does not answer; run with --headless to play without a window.";
    }

    // Asks Xlib itself, as the window library will; without Xlib, at least the server's socket must take a connection.
    private static bool X11Answers(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return false;
            // A virtual server (Xvfb) resets when its last client leaves, and a window opened during the reset fails:
            // the probe's connection stays open until the process ends, so the window never meets a resetting server.
            IntPtr previous = Interlocked.Exchange(ref heldConnection, connection);
            if (previous != IntPtr.Zero)
                XCloseDisplay(previous);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return X11SocketAnswers(display);
        }
    }

    private static bool X11SocketAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        string host = display[..colon];
        string number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var unix = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                unix.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"));
                return true;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2));
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }

    private static bool WaylandAnswers(string display, string? runtimeDir)
    {
        string path = Path.IsPathRooted(display) ? display : Path.Combine(runtimeDir ?? "", display);
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception ex) when (ex is SocketException or IOException or ArgumentException)
        {
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
