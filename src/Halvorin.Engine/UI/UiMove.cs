namespace Halvorin.Engine.UI;

/// <summary>A step of menu navigation without a mouse: move the focus, or press the focused button.</summary>
public enum UiMove
{
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
    Submit,
}
