namespace Halvorin.Engine.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    /// <summary>Clockwise from the top (counter-clockwise with <see cref="Image.FillClockwise"/> off).</summary>
    Radial360,
}
