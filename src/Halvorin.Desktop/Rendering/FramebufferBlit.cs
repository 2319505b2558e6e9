using System.Runtime.InteropServices;

namespace Halvorin.Desktop.Rendering;

/// <summary>
/// glBlitFramebuffer with linear filtering, looked up from the system's OpenGL library. raylib's own wrapper filters
/// by nearest texel, which shows as blocky steps at a scale that is not whole.
/// </summary>
internal sealed unsafe class FramebufferBlit
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Linear = 0x2601;

    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    private readonly delegate* unmanaged<uint, uint, void> bind;

    private FramebufferBlit(nint blit, nint bind)
    {
        this.blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
        this.bind = (delegate* unmanaged<uint, uint, void>)bind;
    }

    /// <summary>The blit of the current context, or null where the functions cannot be found.</summary>
    public static FramebufferBlit? TryCreate()
    {
        nint blit = Find("glBlitFramebuffer"), bind = Find("glBindFramebuffer");
        return blit != 0 && bind != 0 ? new FramebufferBlit(blit, bind) : null;
    }

    private static nint Find(string name)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Lookup("libGL.so.1", "glXGetProcAddressARB", name);
        if (OperatingSystem.IsWindows())
            return Lookup("opengl32.dll", "wglGetProcAddress", name);
        if (OperatingSystem.IsMacOS() && NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var gl)
            && NativeLibrary.TryGetExport(gl, name, out var direct))
            return direct;
        return 0;
    }

    private static nint Lookup(string library, string loader, string name)
    {
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, loader, out var getProc))
            return 0;
        var procName = Marshal.StringToHGlobalAnsi(name);
        try
        {
            nint found = ((delegate* unmanaged<nint, nint>)getProc)(procName);
            // wglGetProcAddress answers small numbers for "not here".
            return found is > 3 or < -1 ? found : 0;
        }
        finally
        {
            Marshal.FreeHGlobal(procName);
        }
    }

    /// <summary>Copies a framebuffer's colour onto the window's back buffer, scaled into the given box (GL pixels, y up).</summary>
    public void ToWindow(uint framebuffer, int width, int height, int x0, int y0, int x1, int y1)
    {
        bind(ReadFramebuffer, framebuffer);
        bind(DrawFramebuffer, 0);
        blit(0, 0, width, height, x0, y0, x1, y1, ColorBufferBit, Linear);
        bind(ReadFramebuffer, 0);
    }
}
