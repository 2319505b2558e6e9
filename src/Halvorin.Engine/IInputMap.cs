namespace Halvorin.Engine;

/// <summary>
/// What the frame's key and pad presses mean to the game beyond themselves: taps on the screen (a strike key taps
/// its half), more key presses (a pad's Start is Escape) and menu moves. The game installs one per world
/// (<see cref="InputState.Map"/>); it is asked at the start of each frame, press by press, in the order they came.
/// </summary>
public interface IInputMap
{
    void Key(Key key, MappedInput into);

    void Pad(PadButton button, MappedInput into);
}
