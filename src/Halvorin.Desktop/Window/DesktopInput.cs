using System.Numerics;
using System.Text;
using Halvorin.Engine;
using Raylib_cs;
using EngineKey = Halvorin.Engine.Key;

namespace Halvorin.Desktop.Window;

/// <summary>
/// The mouse is the finger: a press begins a touch at that pixel (origin bottom-left, virtual pixels), dragging
/// moves it, releasing ends it. Left/A and Right/D tap the middle of that half of the screen (taps the UI never
/// takes); Escape taps the top-right pause corner.
/// raylib keeps only the button's state at each poll of the window's events, so a quick click whose press and
/// release fall between two polls would vanish: the window polls several times while it waits for the next frame,
/// and every poll is read here (<see cref="Sample"/>); the frame then gets all of it in order (<see cref="Collect"/>).
/// A press and release that come in one poll (a touchpad tap) are kept by the X server's raw button events where
/// there are some (<see cref="X11RawButtons"/>).
/// Keys come from raylib's key and character queues, which keep every press.
/// </summary>
public sealed class DesktopInput
{
    public const int MouseFinger = 0;
    public const int LeftKeyFinger = 10;
    public const int RightKeyFinger = 11;
    public const int EscapeFinger = 12;

    private readonly InputState input;
    private readonly List<int> tapsToEnd = new();
    private readonly List<int> tapsLater = new();
    private readonly List<Touch> mouseEvents = new();
    private readonly List<EngineKey> keys = new();
    private readonly List<int> taps = new();
    private readonly StringBuilder typed = new();
    private readonly X11RawButtons? rawButtons;
    private readonly List<bool> rawEdges = new();
    private readonly MouseButtonEdges edges = new();
    private readonly System.Diagnostics.Stopwatch steady = System.Diagnostics.Stopwatch.StartNew();
    private bool mouseDown;
    private Vector2 lastMouse;
    private float wheel;
    private bool fullScreenToggle;

    internal DesktopInput(InputState input, X11RawButtons? rawButtons = null)
    {
        this.input = input;
        this.rawButtons = rawButtons;
    }

    /// <summary>Where Escape taps: inside the corner the fight treats as the pause button.</summary>
    public static Vector2 PauseCorner => new(Screen.Width - 48, Screen.Height - 48);

    /// <summary>F11 went down since the last frame.</summary>
    public bool TakeFullScreenToggle()
    {
        bool toggle = fullScreenToggle;
        fullScreenToggle = false;
        return toggle;
    }

    /// <summary>Reads what the last poll of the window's events brought. Once after every poll.</summary>
    public void Sample(Letterbox box)
    {
        var mouse = box.ToVirtual(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        List<bool>? raw = null;
        if (rawButtons != null)
        {
            rawEdges.Clear();
            rawButtons.Read(rawEdges);
            raw = rawEdges;
        }
        // raylib may not have heard the pointer enter yet when the raw press is read: its own press counts as inside.
        edges.Sample(down, raw, down || Raylib.IsCursorOnScreen(), mouse, lastMouse, steady.Elapsed.TotalSeconds, mouseEvents);
        wheel += Raylib.GetMouseWheelMove();

        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            KeyPressed(key);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            keys.Add(EngineKey.Backspace);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                typed.Append(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>Hands everything sampled since the last frame to the game, at the start of a frame.</summary>
    public void Collect(Letterbox box)
    {
        // Key taps last one frame: the finger lifts the frame after it went down.
        foreach (int finger in tapsToEnd)
            input.AddTouch(new Touch(finger, TouchPhase.Ended, TapPosition(finger), finger != EscapeFinger));
        tapsToEnd.Clear();

        var mouse = box.ToVirtual(Raylib.GetMousePosition());
        input.PointerPosition = mouse ?? new Vector2(-1, -1);
        input.PointerHeld = edges.Down;
        input.ScrollDelta = wheel;
        wheel = 0;

        bool moved = false;
        foreach (var e in mouseEvents)
        {
            if (e.Phase == TouchPhase.Began && !mouseDown)
            {
                input.AddTouch(e);
                mouseDown = true;
                lastMouse = e.Position;
                moved = true;
            }
            else if (e.Phase == TouchPhase.Ended && mouseDown)
            {
                input.AddTouch(e);
                mouseDown = false;
                moved = true;
            }
        }
        mouseEvents.Clear();
        if (mouseDown && !moved)
        {
            var p = mouse ?? lastMouse;
            input.AddTouch(new Touch(MouseFinger, p == lastMouse ? TouchPhase.Stationary : TouchPhase.Moved, p));
            lastMouse = p;
        }

        // One finger cannot go down twice in a frame: a key's second tap waits for the next one.
        var later = tapsLater;
        later.Clear();
        foreach (int finger in taps)
        {
            if (tapsToEnd.Contains(finger))
                later.Add(finger);
            else
                Tap(finger);
        }
        taps.Clear();
        taps.AddRange(later);
        foreach (var key in keys)
            input.AddKeyPress(key);
        keys.Clear();
        if (typed.Length > 0)
            input.AddText(typed.ToString());
        typed.Clear();
    }

    private static bool ControlHeld() =>
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ||
        Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);

    private void KeyPressed(KeyboardKey key)
    {
        // Ctrl+A selects a text field's text; it is no tap on the left half.
        if (key == KeyboardKey.A && ControlHeld())
        {
            keys.Add(EngineKey.SelectAll);
            return;
        }
        switch (key)
        {
            case KeyboardKey.Left or KeyboardKey.A:
                taps.Add(LeftKeyFinger);
                break;
            case KeyboardKey.Right or KeyboardKey.D:
                taps.Add(RightKeyFinger);
                break;
            case KeyboardKey.Escape:
                taps.Add(EscapeFinger);
                break;
            case KeyboardKey.F11:
                fullScreenToggle = true;
                break;
        }
        EngineKey? engineKey = key switch
        {
            KeyboardKey.Left => EngineKey.Left,
            KeyboardKey.Right => EngineKey.Right,
            KeyboardKey.Up => EngineKey.Up,
            KeyboardKey.Down => EngineKey.Down,
            KeyboardKey.Escape => EngineKey.Escape,
            KeyboardKey.Enter or KeyboardKey.KpEnter => EngineKey.Enter,
            KeyboardKey.Space => EngineKey.Space,
            KeyboardKey.Backspace => EngineKey.Backspace,
            KeyboardKey.Tab => EngineKey.Tab,
            KeyboardKey.F11 => EngineKey.F11,
            _ => null,
        };
        if (engineKey is { } k)
            keys.Add(k);
    }

    private void Tap(int finger)
    {
        // Half taps bypass the UI: a key meant for the fighter must not press whatever button sits there.
        input.AddTouch(new Touch(finger, TouchPhase.Began, TapPosition(finger), finger != EscapeFinger));
        tapsToEnd.Add(finger);
    }

    private static Vector2 TapPosition(int finger) => finger switch
    {
        LeftKeyFinger => new Vector2(Screen.Width * 0.25f, Screen.Height * 0.4f),
        RightKeyFinger => new Vector2(Screen.Width * 0.75f, Screen.Height * 0.4f),
        _ => PauseCorner,
    };
}
