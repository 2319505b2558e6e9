namespace Halvorin.Engine.UI;

/// <summary>
/// Clips its element's subtree to the element's rectangle (its axis-aligned bounds on the canvas), for drawing and
/// for touches alike: a list item scrolled out of view can neither be seen nor pressed.
/// </summary>
public sealed class RectMask : Component
{
}
