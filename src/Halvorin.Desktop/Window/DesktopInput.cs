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
/// </summary>
public sealed class DesktopInput
{
    public const int MouseFinger = 0;
    public const int LeftKeyFinger = 10;
    public const int RightKeyFinger = 11;
    public const int EscapeFinger = 12;

    private readonly InputState input;
    private readonly List<int> tapsToEnd = new();
    private bool mouseDown;
    private Vector2 lastMouse;

    public DesktopInput(InputState input) => this.input = input;

    /// <summary>Where Escape taps: inside the corner the fight treats as the pause button.</summary>
    public static Vector2 PauseCorner => new(Screen.Width - 48, Screen.Height - 48);

    public void Collect(Letterbox box)
    {
        // Key taps last one frame: the finger lifts the frame after it went down.
        foreach (int finger in tapsToEnd)
            input.AddTouch(new Touch(finger, TouchPhase.Ended, TapPosition(finger), finger != EscapeFinger));
        tapsToEnd.Clear();

        var mouse = box.ToVirtual(Raylib.GetMousePosition());
        input.PointerPosition = mouse ?? new Vector2(-1, -1);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerHeld = down;
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        if (down && !mouseDown)
        {
            if (mouse is { } p)
            {
                input.AddTouch(new Touch(MouseFinger, TouchPhase.Began, p));
                mouseDown = true;
                lastMouse = p;
            }
        }
        else if (down && mouseDown)
        {
            var p = mouse ?? lastMouse;
            input.AddTouch(new Touch(MouseFinger, p == lastMouse ? TouchPhase.Stationary : TouchPhase.Moved, p));
            lastMouse = p;
        }
        else if (!down && mouseDown)
        {
            input.AddTouch(new Touch(MouseFinger, TouchPhase.Ended, mouse ?? lastMouse));
            mouseDown = false;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.A))
            Tap(LeftKeyFinger);
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.D))
            Tap(RightKeyFinger);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            Tap(EscapeFinger);

        Press(KeyboardKey.Left, EngineKey.Left);
        Press(KeyboardKey.Right, EngineKey.Right);
        Press(KeyboardKey.Up, EngineKey.Up);
        Press(KeyboardKey.Down, EngineKey.Down);
        Press(KeyboardKey.Escape, EngineKey.Escape);
        Press(KeyboardKey.Enter, EngineKey.Enter);
        Press(KeyboardKey.KpEnter, EngineKey.Enter);
        Press(KeyboardKey.Space, EngineKey.Space);
        Press(KeyboardKey.Backspace, EngineKey.Backspace);
        Press(KeyboardKey.Tab, EngineKey.Tab);
        Press(KeyboardKey.F11, EngineKey.F11);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.AddKeyPress(EngineKey.Backspace);

        var typed = new StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                typed.Append(char.ConvertFromUtf32(c));
        }
        if (typed.Length > 0)
            input.AddText(typed.ToString());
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

    private void Press(KeyboardKey key, EngineKey engineKey)
    {
        if (Raylib.IsKeyPressed(key))
            input.AddKeyPress(engineKey);
    }
}
