using System.Numerics;

namespace Halvorin.Desktop.Window;

/// <summary>The virtual screen scaled to fit the window, centred, with bars on the spare sides.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int VirtualWidth, int VirtualHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        float scale = Math.Min(windowWidth / (float)virtualWidth, windowHeight / (float)virtualHeight);
        if (scale <= 0)
            scale = 1;
        return new Letterbox(scale, (windowWidth - virtualWidth * scale) * 0.5f, (windowHeight - virtualHeight * scale) * 0.5f,
            virtualWidth, virtualHeight);
    }

    /// <summary>A window pixel (origin top-left) as a virtual pixel with the origin bottom-left, or null over a bar.</summary>
    public Vector2? ToVirtual(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale;
        float y = (window.Y - OffsetY) / Scale;
        if (x < 0 || y < 0 || x > VirtualWidth || y > VirtualHeight)
            return null;
        return new Vector2(x, VirtualHeight - y);
    }
}
