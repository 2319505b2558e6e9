using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using EngineKey = Halvorin.Engine.Key;

namespace Halvorin.Game.Combat;

/// <summary>
/// What keys and pad buttons do in this game. A strike key or button taps the middle of its half of the screen (a
/// tap the UI never takes, so it cannot press a button there); Escape, the pause key and the pad's Start tap the
/// top-right pause corner and count as Escape. While the fighter takes input, the pad strikes with the D-pad, either
/// stick, X / Square, B / Circle, the shoulders and the triggers; elsewhere the arrows, the strike keys, the D-pad and
/// the left stick move the menu focus, Enter and A press, B backs out. A key being rebound, or typed into a text
/// field, does nothing else.
/// </summary>
public sealed class GameInputMap : IInputMap
{
    public const int LeftFinger = 10;
    public const int RightFinger = 11;
    public const int PauseFinger = 12;

    private bool capturing;
    private int capturedAtFrame = -1;

    /// <summary>
    /// The controls page waits for the key to bind: every key is left to it, through the frame the wait ends in too
    /// (the Escape that cancels it must not also close the settings).
    /// </summary>
    public bool Capturing => capturing || capturedAtFrame == Time.FrameCount;

    public void BeginCapture() => capturing = true;

    public void EndCapture()
    {
        capturing = false;
        capturedAtFrame = Time.FrameCount;
    }

    /// <summary>The running world is waiting for a key to bind.</summary>
    public static bool IsCapturing => Current?.Capturing == true;

    public static Vector2 LeftTap => new(Screen.Width * 0.25f, Screen.Height * 0.4f);
    public static Vector2 RightTap => new(Screen.Width * 0.75f, Screen.Height * 0.4f);

    /// <summary>Inside the corner the fight treats as the pause button.</summary>
    public static Vector2 PauseCorner => new(Screen.Width - 48, Screen.Height - 48);

    /// <summary>The running world's map (the host installs it).</summary>
    public static GameInputMap? Current => GameWorld.Current?.Input.Map as GameInputMap;

    public void Key(EngineKey key, MappedInput into)
    {
        if (capturing)
            return;
        bool typing = Typing();
        if (typing && IsCharacter(key))
            return;
        var action = key == EngineKey.Escape ? GameAction.Pause : KeyBindings.Current.ActionOf(key);
        switch (action)
        {
            case GameAction.StrikeLeft:
                into.Tap(LeftFinger, LeftTap, bypassesUi: true);
                break;
            case GameAction.StrikeRight:
                into.Tap(RightFinger, RightTap, bypassesUi: true);
                break;
            case GameAction.Pause:
                Pause(into, key != EngineKey.Escape);
                break;
        }
        if (Fighting())
            return;
        UiMove? move = key switch
        {
            EngineKey.Up or EngineKey.W => UiMove.Up,
            EngineKey.Down or EngineKey.S => UiMove.Down,
            EngineKey.Left => UiMove.Left,
            EngineKey.Right => UiMove.Right,
            EngineKey.Tab => UiMove.Next,
            // Enter in a text field submits what was typed, not the focused button.
            EngineKey.Enter or EngineKey.Space when !typing => UiMove.Submit,
            _ => action switch
            {
                GameAction.StrikeLeft => UiMove.Left,
                GameAction.StrikeRight => UiMove.Right,
                _ => null,
            },
        };
        if (move is { } m)
            into.Move(m);
    }

    public void Pad(PadButton button, MappedInput into)
    {
        if (capturing)
        {
            // The pad's Back gives up waiting for a key.
            if (button == PadButton.FaceRight)
                into.Press(EngineKey.Back);
            return;
        }
        if (button == PadButton.Start)
        {
            Pause(into, escape: true);
            return;
        }
        bool fighting = Fighting();
        int side = Side(button);
        // In a menu, A presses and B backs out; every other strike button still taps its half (the tutorial reads it).
        if (!fighting)
        {
            UiMove? move = button switch
            {
                PadButton.DPadUp or PadButton.LeftStickUp => UiMove.Up,
                PadButton.DPadDown or PadButton.LeftStickDown => UiMove.Down,
                PadButton.DPadLeft or PadButton.LeftStickLeft => UiMove.Left,
                PadButton.DPadRight or PadButton.LeftStickRight => UiMove.Right,
                PadButton.FaceDown => UiMove.Submit,
                _ => null,
            };
            if (move is { } m)
                into.Move(m);
            if (button == PadButton.FaceRight)
            {
                into.Press(EngineKey.Back);
                return;
            }
        }
        if (side < 0)
            into.Tap(LeftFinger, LeftTap, bypassesUi: true);
        else if (side > 0)
            into.Tap(RightFinger, RightTap, bypassesUi: true);
    }

    /// <summary>-1 for a button that strikes left, 1 right, 0 for one that does not strike.</summary>
    public static int Side(PadButton button) => button switch
    {
        PadButton.DPadLeft or PadButton.LeftStickLeft or PadButton.RightStickLeft or PadButton.FaceLeft
            or PadButton.LeftShoulder or PadButton.LeftTrigger => -1,
        PadButton.DPadRight or PadButton.LeftStickRight or PadButton.RightStickRight or PadButton.FaceRight
            or PadButton.RightShoulder or PadButton.RightTrigger => 1,
        _ => 0,
    };

    private static void Pause(MappedInput into, bool escape)
    {
        if (escape)
            into.Press(EngineKey.Escape);
        // Not past the UI: the corner tap presses the pause button, or what covers the game there.
        into.Tap(PauseFinger, PauseCorner, bypassesUi: false);
    }

    /// <summary>The fighter takes input: the fight's input object is shown.</summary>
    private static bool Fighting() =>
        InputManager.instance is { } input && input.GameObject.World == GameWorld.Current && input.GameObject.ActiveInHierarchy;

    /// <summary>A text field is taking what is typed (the name popup).</summary>
    private static bool Typing() =>
        GameWorld.Current is { } world && world.FindAll<TextField>().Exists(f => f.focused && f.IsActiveAndEnabled);

    /// <summary>A key that types a character into a text field.</summary>
    private static bool IsCharacter(EngineKey key) =>
        key is >= EngineKey.A and <= EngineKey.Nine or >= EngineKey.Apostrophe and <= EngineKey.KpAdd
            or EngineKey.Space;
}
