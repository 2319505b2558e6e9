using Halvorin.Engine;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Marks a text the player must read at a moment (the "Equipped" of a just-bought item): while held, a toast takes
/// another place or waits rather than covering it, as it does for a button.
/// </summary>
public sealed class KeepClearOfToasts : Component
{
    private float holdUntil = -1;

    /// <summary>Keeps toasts off the text for the next <paramref name="seconds"/> of real time.</summary>
    public void Hold(float seconds) => holdUntil = Time.UnscaledTime + seconds;

    public bool Holding => Time.UnscaledTime < holdUntil;
}
