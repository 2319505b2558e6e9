namespace Halvorin.Engine;

/// <summary>
/// A gamepad's buttons by their place, whatever the pad prints on them: <see cref="FaceDown"/> is A on one pad and
/// Cross on another. A stick pushed past the middle of its travel counts as a press of its direction.
/// </summary>
public enum PadButton
{
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    LeftStickUp,
    LeftStickDown,
    LeftStickLeft,
    LeftStickRight,
    RightStickUp,
    RightStickDown,
    RightStickLeft,
    RightStickRight,
}
