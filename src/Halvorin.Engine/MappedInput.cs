using System.Numerics;
using Halvorin.Engine.UI;

namespace Halvorin.Engine;

/// <summary>What an <see cref="IInputMap"/> turns one press into.</summary>
public sealed class MappedInput
{
    private readonly InputState state;

    internal MappedInput(InputState state) => this.state = state;

    /// <summary>
    /// A tap of <paramref name="finger"/> at <paramref name="position"/> (pixels, origin bottom-left): it goes down
    /// this frame and lifts the next. A finger that is lifting this frame goes down again in the next one.
    /// </summary>
    public void Tap(int finger, Vector2 position, bool bypassesUi) => state.Taps.Tap(finger, position, bypassesUi);

    /// <summary>Reports <paramref name="key"/> as pressed this frame too.</summary>
    public void Press(Key key) => state.AddMappedKey(key);

    public void Move(UiMove move) => state.AddMove(move);
}
