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

/// <summary>
/// Keys the desktop feeds in, besides the touches; any of them can be bound to an action. The names follow the
/// desktop's own key names. <see cref="Back"/> is a pad's back button (never a keyboard key): it closes what is open.
/// </summary>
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
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Zero,
    One,
    Two,
    Three,
    Four,
    Five,
    Six,
    Seven,
    Eight,
    Nine,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F12,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    CapsLock,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Apostrophe,
    Comma,
    Minus,
    Period,
    Slash,
    Semicolon,
    Equal,
    LeftBracket,
    Backslash,
    RightBracket,
    Grave,
    Kp0,
    Kp1,
    Kp2,
    Kp3,
    Kp4,
    Kp5,
    Kp6,
    Kp7,
    Kp8,
    Kp9,
    KpDecimal,
    KpDivide,
    KpMultiply,
    KpSubtract,
    KpAdd,
    Back,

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
    private readonly List<(bool Pad, int Code)> pendingPresses = new();
    private readonly List<(bool Pad, int Code)> mapping = new();
    private readonly Dictionary<PadButton, int> padsDown = new();
    private readonly List<UI.UiMove> pendingMoves = new();
    private readonly List<UI.UiMove> moves = new();
    private MappedInput? mapped;

    /// <summary>What key and pad presses mean to the game (taps, more keys, menu moves); null: only themselves.</summary>
    public IInputMap? Map { get; set; }

    internal KeyTaps Taps { get; } = new();

    /// <summary>This frame's menu moves (arrow keys, the pad's D-pad, Enter, A), in order.</summary>
    public IReadOnlyList<UI.UiMove> UiMoves => moves;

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

    public void AddKeyPress(Key key)
    {
        pendingKeys[key] = pendingKeys.GetValueOrDefault(key) + 1;
        pendingPresses.Add((false, (int)key));
    }

    /// <summary>A pad button went down (a stick pushed past the middle counts as its direction's button).</summary>
    public void AddPadPress(PadButton button) => pendingPresses.Add((true, (int)button));

    /// <summary>A menu move that comes from no key or button of its own.</summary>
    public void AddMove(UI.UiMove move) => pendingMoves.Add(move);

    /// <summary>The UI used the key (Enter pressed the focused button): nothing else reads it this frame.</summary>
    internal void TakeKeyByUi(Key key) => keysDown.Remove(key);

    internal void AddMappedKey(Key key) => pendingKeys[key] = pendingKeys.GetValueOrDefault(key) + 1;

    public bool GetPadDown(PadButton button) => padsDown.ContainsKey(button);

    public void AddText(string text) => pendingText.Append(text);

    public bool GetKeyDown(Key key) => keysDown.ContainsKey(key);

    /// <summary>Every key that went down this frame (a key being rebound takes the first).</summary>
    public IReadOnlyCollection<Key> KeysPressed => keysDown.Keys;

    /// <summary>How often the key went down this frame (fast typing and key repeat can press it twice).</summary>
    public int GetKeyPresses(Key key) => keysDown.GetValueOrDefault(key);

    /// <summary>Hides the finger's touches of this frame from <see cref="Touches"/>.</summary>
    internal void TakeByUi(int fingerId) => touches.RemoveAll(t => t.FingerId == fingerId);

    /// <summary>Hides every touch of this frame from <see cref="Touches"/>: nothing under a cover reads them.</summary>
    internal void HideFromGame() => touches.Clear();

    /// <param name="covered">Something covers the game: only touches the UI can take get through.</param>
    internal void BeginFrame(bool covered = false)
    {
        // The presses are read before the cover drops them: a mapped tap that does not bypass the UI still reaches
        // what covers the game.
        Taps.BeginFrame();
        padsDown.Clear();
        mapping.Clear();
        mapping.AddRange(pendingPresses);
        pendingPresses.Clear();
        foreach (var (pad, code) in mapping)
        {
            if (pad)
                padsDown[(PadButton)code] = padsDown.GetValueOrDefault((PadButton)code) + 1;
            if (Map == null)
                continue;
            mapped ??= new MappedInput(this);
            try
            {
                if (pad)
                    Map.Pad((PadButton)code, mapped);
                else
                    Map.Key((Key)code, mapped);
            }
            catch (Exception ex)
            {
                // A broken map loses that press, not the frame.
                Debug.LogException($"The key map failed on {(pad ? ((PadButton)code).ToString() : ((Key)code).ToString())}", ex);
            }
        }
        pending.AddRange(Taps.Frame);
        moves.Clear();
        moves.AddRange(pendingMoves);
        pendingMoves.Clear();
        if (covered)
        {
            pending.RemoveAll(t => t.BypassesUi);
            pendingKeys.Clear();
            pendingText.Clear();
            padsDown.Clear();
            moves.Clear();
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

    /// <summary>A finger went down this frame anywhere, on the UI or not.</summary>
    public bool AnyTouchBegan()
    {
        foreach (var t in allTouches)
        {
            if (t.Phase == TouchPhase.Began)
                return true;
        }
        return false;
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
    public static bool GetPadDown(PadButton button) => State.GetPadDown(button);
    public static IReadOnlyCollection<Key> KeysPressed => State.KeysPressed;
    public static int GetKeyPresses(Key key) => State.GetKeyPresses(key);
    public static string InputString => State.TextTyped;

    /// <summary>A press began this frame, wherever it landed (the UI's own included).</summary>
    public static bool AnyTouchBegan => State.AnyTouchBegan();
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
