using System.Numerics;
using System.Text;
using Halvorin.Engine;
using Halvorin.Game.Platform;
using Raylib_cs;
using EngineKey = Halvorin.Engine.Key;

namespace Halvorin.Desktop.Window;

/// <summary>
/// The mouse is the finger: a press begins a touch at that pixel (origin bottom-left, virtual pixels), dragging
/// moves it, releasing ends it. Keys and gamepad buttons go to the game as they are; what they do (strike a half,
/// pause, move through a menu) is the game's own key map.
/// raylib keeps only the button's state at each poll of the window's events, so a quick click whose press and
/// release fall between two polls would vanish: the window polls several times while it waits for the next frame,
/// and every poll is read here (<see cref="Sample"/>); the frame then gets all of it in order (<see cref="Collect"/>).
/// A press and release that come in one poll (a touchpad tap) are kept by the X server's raw button events where
/// there are some (<see cref="X11RawButtons"/>).
/// Keys come from raylib's key and character queues, which keep every press; pad buttons from each poll's edges.
/// </summary>
public sealed class DesktopInput
{
    public const int MouseFinger = 0;

    private readonly InputState input;
    private readonly List<Touch> mouseEvents = new();
    private readonly List<EngineKey> keys = new();
    private readonly List<PadButton> pads = new();
    private readonly GamepadReader gamepads = new();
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

    /// <summary>The pads this window reads.</summary>
    public IGamepads Gamepads => gamepads;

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
        gamepads.Sample(pads);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                typed.Append(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>Hands everything sampled since the last frame to the game, at the start of a frame.</summary>
    public void Collect(Letterbox box)
    {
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

        foreach (var key in keys)
            input.AddKeyPress(key);
        keys.Clear();
        foreach (var pad in pads)
            input.AddPadPress(pad);
        pads.Clear();
        if (typed.Length > 0)
            input.AddText(typed.ToString());
        typed.Clear();
    }

    private static bool ControlHeld() =>
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ||
        Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);

    private void KeyPressed(KeyboardKey key)
    {
        // Ctrl+A selects a text field's text; it is no A for the game.
        if (key == KeyboardKey.A && ControlHeld())
        {
            keys.Add(EngineKey.SelectAll);
            return;
        }
        if (key == KeyboardKey.F11)
            fullScreenToggle = true;
        if (ToEngine(key) is { } k)
            keys.Add(k);
    }

    // The engine's keys carry the desktop's key names; the keypad's Enter is Enter.
    private static readonly EngineKey?[] EngineKeys = BuildKeyTable();

    private static EngineKey?[] BuildKeyTable()
    {
        var table = new EngineKey?[512];
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            if ((int)key >= 0 && (int)key < table.Length && Enum.TryParse<EngineKey>(key.ToString(), out var k))
                table[(int)key] = k;
        }
        table[(int)KeyboardKey.KpEnter] = EngineKey.Enter;
        return table;
    }

    /// <summary>The engine's key for a desktop key; null for one the game has no name for.</summary>
    public static EngineKey? ToEngine(KeyboardKey key) => (int)key >= 0 && (int)key < EngineKeys.Length ? EngineKeys[(int)key] : null;
}
