namespace Halvorin.Engine.Rendering;

/// <summary>A camera shake: peak offset in world units, how long it lasts (real seconds) and how fast it jitters.</summary>
public readonly record struct CameraShakePreset(float Magnitude, float Duration, float Frequency)
{
    /// <summary>A heavy blow: deaths, lightning, a blocked strike.</summary>
    public static readonly CameraShakePreset Heavy = new(16, 0.35f, 26);

    /// <summary>A light jolt: a missed swing.</summary>
    public static readonly CameraShakePreset Light = new(6, 0.18f, 32);
}
