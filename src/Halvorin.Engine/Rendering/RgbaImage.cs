namespace Halvorin.Engine.Rendering;

/// <summary>Pixels in RGBA8, row-major, top row first. What the art code paints and the renderer uploads.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels; empty once they were given up (<see cref="Sprite.ReleasePixels"/>).</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>False once the pixels were given up: only the size is left.</summary>
    public bool HasPixels => Pixels.Length != 0;

    internal void DropPixels() => Pixels = [];
}
