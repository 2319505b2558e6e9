using System.Runtime.InteropServices;

namespace Halvorin.Desktop.Window;

/// <summary>
/// Every press and release of the left mouse button, in order, from the X server's raw input events (XInput 2.2) on
/// a connection of our own. raylib keeps only the button's state at each poll, so a click whose press and release
/// arrive together (a touchpad tap, a synthetic click) leaves no trace there; the raw events keep both.
/// Only on X11 (Xwayland included); <see cref="TryOpen"/> answers null anywhere else and the window falls back to
/// raylib's state.
/// </summary>
internal sealed class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    // XGenericEventCookie (64-bit): type 0, serial 8, send_event 16, display 24, extension 32, evtype 36,
    // cookie 40, data 48. XIRawEvent: ... detail at 56.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192); // sizeof(XEvent)
    private bool disposed;

    private X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// A source on the display the window uses (or <paramref name="displayName"/>), or null: no X11, no XInput 2.1,
    /// libraries missing.
    /// </summary>
    public static X11RawButtons? TryOpen(out string why, string? displayName = null)
    {
        why = "";
        displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName) || IntPtr.Size != 8)
        {
            why = "no X11 display";
            return null;
        }
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                why = "the display does not open";
                return null;
            }
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) ||
                XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                why = "no XInput 2.1";
                return null;
            }
            var mask = new byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var eventMask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
            }
            finally
            {
                handle.Free();
            }
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Appends the left button's edges since the last call, oldest first: true a press, false a release.</summary>
    public void Read(List<bool> edges)
    {
        if (disposed)
            return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode)
                continue;
            int type = Marshal.ReadInt32(eventBuffer, CookieEvType);
            if (type is not (XIRawButtonPress or XIRawButtonRelease) || !XGetEventData(display, eventBuffer))
                continue;
            var data = Marshal.ReadIntPtr(eventBuffer, CookieData);
            if (data != IntPtr.Zero && Marshal.ReadInt32(data, RawDetail) == LeftButton)
                edges.Add(type == XIRawButtonPress);
            XFreeEventData(display, eventBuffer);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr evt);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);
}
