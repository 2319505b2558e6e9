using System.Numerics;

namespace Halvorin.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// One touch: phase and position in pixels, origin bottom-left. <paramref name="BypassesUi"/>: the UI never takes
/// it (the keyboard's half-screen taps, which must not press whatever button sits there).
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, bool BypassesUi = false);

/// <summary>Keys the desktop feeds in, besides the touches.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    F11,

    /// <summary>Ctrl+A (Cmd+A): select everything in a text field.</summary>
    SelectAll,
}

/// <summary>What the host reported for the current frame.</summary>
public sealed class InputState
{
    private readonly List<Touch> pending = new();
    private readonly List<Touch> touches = new();
    private readonly List<Touch> allTouches = new();
    private readonly Dictionary<Key, int> pendingKeys = new();
    private readonly Dictionary<Key, int> keysDown = new();
    private readonly System.Text.StringBuilder pendingText = new();

    /// <summary>This frame's touches, less those the UI took (a press on a button or a panel).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Every touch of this frame, the UI's included.</summary>
    public IReadOnlyList<Touch> AllTouches => allTouches;
    public string TextTyped { get; private set; } = "";

    /// <summary>Mouse position in pixels, origin bottom-left (for hover looks).</summary>
    public Vector2 PointerPosition { get; set; } = new(-1, -1);

    public bool PointerHeld { get; set; }

    /// <summary>Mouse wheel notches this frame (positive: away from the user). Set by the host each frame.</summary>
    public float ScrollDelta { get; set; }

    public void AddTouch(Touch touch) => pending.Add(touch);

    public void AddKeyPress(Key key) => pendingKeys[key] = pendingKeys.GetValueOrDefault(key) + 1;

    public void AddText(string text) => pendingText.Append(text);

    public bool GetKeyDown(Key key) => keysDown.ContainsKey(key);

    /// <summary>How often the key went down this frame (fast typing and key repeat can press it twice).</summary>
    public int GetKeyPresses(Key key) => keysDown.GetValueOrDefault(key);

    /// <summary>Hides the finger's touches of this frame from <see cref="Touches"/>.</summary>
    internal void TakeByUi(int fingerId) => touches.RemoveAll(t => t.FingerId == fingerId);

    /// <summary>Hides every touch of this frame from <see cref="Touches"/>: nothing under a cover reads them.</summary>
    internal void HideFromGame() => touches.Clear();

    /// <param name="covered">Something covers the game: only touches the UI can take get through.</param>
    internal void BeginFrame(bool covered = false)
    {
        if (covered)
        {
            pending.RemoveAll(t => t.BypassesUi);
            pendingKeys.Clear();
            pendingText.Clear();
        }
        touches.Clear();
        touches.AddRange(pending);
        allTouches.Clear();
        allTouches.AddRange(pending);
        pending.Clear();
        keysDown.Clear();
        foreach (var (key, count) in pendingKeys)
            keysDown[key] = count;
        pendingKeys.Clear();
        TextTyped = pendingText.ToString();
        pendingText.Clear();
    }

    /// <summary>A finger went down or lifted this frame: a click may be landing.</summary>
    public bool AnyPressOrRelease()
    {
        foreach (var t in allTouches)
        {
            if (t.Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled)
                return true;
        }
        return false;
    }
}

/// <summary>Static access to the running world's input, as the game code calls it.</summary>
public static class Input
{
    private static InputState State => GameWorld.Running.Input;

    public static int TouchCount => State.Touches.Count;
    public static Touch GetTouch(int index) => State.Touches[index];
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static int GetKeyPresses(Key key) => State.GetKeyPresses(key);
    public static string InputString => State.TextTyped;
    public static Vector2 PointerPosition => State.PointerPosition;
}

/// <summary>The current world's screen size in pixels.</summary>
public static class Screen
{
    public static int Width
    {
        get => GameWorld.Running.Context.ScreenWidth;
        set => GameWorld.Running.Context.ScreenWidth = value;
    }

    public static int Height
    {
        get => GameWorld.Running.Context.ScreenHeight;
        set => GameWorld.Running.Context.ScreenHeight = value;
    }
}
