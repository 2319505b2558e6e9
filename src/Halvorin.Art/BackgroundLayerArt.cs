namespace Halvorin.Art;

/// <summary>
/// One painted layer of a background: the band of screen rows it covers (top row, height) in the 1280 × 720 frame.
/// Its sprite's pivot is the screen centre, so every layer of a background sits at the origin of its parent.
/// </summary>
public readonly record struct BackgroundLayerArt(string Name, int Top, int Height);
