/*
 * Button.State picks one of these, testing Disabled first, then Pressed, then Hover.
 */
namespace Halvorin.Engine.UI;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
