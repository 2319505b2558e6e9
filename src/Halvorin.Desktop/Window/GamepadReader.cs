using Halvorin.Engine;
using Halvorin.Game.Platform;
using Raylib_cs;

namespace Halvorin.Desktop.Window;

/// <summary>
/// Every pad raylib sees (up to four): the button edges of each poll of the window's events, and each stick as
/// four direction buttons that go down when it is pushed past 0.6 of its travel and come up again below 0.35, so
/// a stick resting near the threshold does not chatter.
/// </summary>
public sealed class GamepadReader : IGamepads
{
    public const int MaxPads = 4;
    public const float PressAt = 0.6f;
    public const float ReleaseAt = 0.35f;

    private static readonly (GamepadButton From, PadButton To)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.RightFaceDown, PadButton.FaceDown),
        (GamepadButton.RightFaceRight, PadButton.FaceRight),
        (GamepadButton.RightFaceLeft, PadButton.FaceLeft),
        (GamepadButton.RightFaceUp, PadButton.FaceUp),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    // Per pad and stick direction: held past the threshold.
    private readonly bool[,] held = new bool[MaxPads, 8];
    private readonly bool[] seen = new bool[MaxPads];
    private readonly string?[] names = new string?[MaxPads];
    private readonly List<string> connected = new();

    /// <summary>The pads seen at the last poll, by name (the controls page shows them).</summary>
    public IReadOnlyList<string> Connected => connected;

    /// <summary>Reads the pads after a poll of the window's events; the presses since the last poll go into <paramref name="into"/>.</summary>
    public void Sample(List<PadButton> into)
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                if (seen[pad])
                {
                    seen[pad] = false;
                    names[pad] = null;
                    Debug.Log("Input: gamepad " + pad + " disconnected");
                    Refresh();
                }
                continue;
            }
            if (!seen[pad])
            {
                seen[pad] = true;
                // A device's own name: shown as plain text, and cut to a length a line can hold.
                string name = Raylib.GetGamepadName_(pad) ?? "";
                names[pad] = name.Length > 48 ? name[..48] : name;
                Debug.Log("Input: gamepad " + pad + " connected: " + names[pad]);
                Refresh();
            }
            foreach (var (from, to) in Buttons)
            {
                if (Raylib.IsGamepadButtonPressed(pad, from))
                    into.Add(to);
            }
            Stick(pad, 0, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), into);
            Stick(pad, 4, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY), into);
        }
    }

    private void Refresh()
    {
        connected.Clear();
        foreach (var name in names)
        {
            if (name != null)
                connected.Add(name.Length > 0 ? name : "?");
        }
    }

    /// <summary>One stick's four directions; raylib's y grows downwards.</summary>
    private void Stick(int pad, int first, float x, float y, List<PadButton> into)
    {
        var (up, down, left, right) = first == 0
            ? (PadButton.LeftStickUp, PadButton.LeftStickDown, PadButton.LeftStickLeft, PadButton.LeftStickRight)
            : (PadButton.RightStickUp, PadButton.RightStickDown, PadButton.RightStickLeft, PadButton.RightStickRight);
        Direction(pad, first, -y, up, into);
        Direction(pad, first + 1, y, down, into);
        Direction(pad, first + 2, -x, left, into);
        Direction(pad, first + 3, x, right, into);
    }

    private void Direction(int pad, int slot, float amount, PadButton button, List<PadButton> into)
    {
        bool was = held[pad, slot];
        bool now = Pushed(was, amount);
        held[pad, slot] = now;
        if (now && !was)
            into.Add(button);
    }

    /// <summary>Whether a stick direction counts as held, given whether it was and how far it is pushed that way (0 to 1).</summary>
    public static bool Pushed(bool was, float amount) => was ? amount > ReleaseAt : amount >= PressAt;
}
