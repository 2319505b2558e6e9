using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>
/// The orthographic view of the world. World units are virtual pixels: at the default size the camera shows
/// 1280×720 units centred on its position, y up.
/// </summary>
public sealed class Camera : Component
{
    private readonly Random rng = new(7);
    private float shakeMagnitude;
    private float shakeDuration;
    private float shakeFrequency;
    private float shakeElapsed;
    private Vector2 phase;

    /// <summary>The first enabled camera, which the frame is drawn with.</summary>
    public static Camera? Main
    {
        get
        {
            var world = GameWorld.Current;
            if (world == null)
                return null;
            var main = world.Context.Registry.Get<Camera>();
            if (main != null && main.IsActiveAndEnabled)
                return main;
            main = world.Find<Camera>();
            world.Context.Registry.Set(main);
            return main;
        }
    }

    /// <summary>Half the view's height in world units (360 shows the virtual screen at scale 1).</summary>
    public float OrthographicSize { get; set; } = 360;

    public Color BackgroundColor { get; set; } = new(0.07f, 0.07f, 0.09f);

    /// <summary>Presets by number: 0 heavy, 1 light (scene data may replace them).</summary>
    public List<CameraShakePreset> ShakePresets { get; } = [CameraShakePreset.Heavy, CameraShakePreset.Light];

    /// <summary>How strongly shakes play, 0 (never: the view stays still) to 1 (as the preset says).</summary>
    public float ShakeScale { get; set; } = 1;

    public Vector2 ShakeOffset { get; private set; }
    public bool IsShaking => shakeElapsed < shakeDuration;

    public float Zoom => Screen.Height * 0.5f / Math.Max(1e-3f, OrthographicSize);

    /// <summary>The world point shown at the centre of the screen, shake included.</summary>
    public Vector2 ViewCenter => Transform.Position + ShakeOffset;

    /// <summary>World to virtual-screen pixels (origin bottom-left).</summary>
    public Matrix3x2 ViewMatrix =>
        Matrix3x2.CreateTranslation(-ViewCenter) * Matrix3x2.CreateScale(Zoom) *
        Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, ViewMatrix);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Matrix3x2.Invert(ViewMatrix, out var inverse);
        return Vector2.Transform(screen, inverse);
    }

    public void Shake(int presetIndex)
    {
        if (presetIndex >= 0 && presetIndex < ShakePresets.Count)
            Shake(ShakePresets[presetIndex]);
    }

    /// <summary>Starts a shake; a stronger shake already running is kept.</summary>
    public void Shake(CameraShakePreset preset)
    {
        preset = preset with { Magnitude = preset.Magnitude * Math.Clamp(ShakeScale, 0, 1) };
        if (preset.Magnitude <= 0)
            return;
        float remaining = IsShaking ? shakeMagnitude * (1 - shakeElapsed / shakeDuration) : 0;
        if (remaining > preset.Magnitude)
            return;
        shakeMagnitude = preset.Magnitude;
        shakeDuration = Math.Max(1e-3f, preset.Duration);
        shakeFrequency = preset.Frequency;
        shakeElapsed = 0;
        phase = new Vector2((float)rng.NextDouble() * 10, (float)rng.NextDouble() * 10);
    }

    protected override void OnEnable()
    {
        var registry = GameObject.World.Context.Registry;
        var main = registry.Get<Camera>();
        if (main == null || !main.IsActiveAndEnabled)
            registry.Set(this);
    }

    protected override void OnDisable()
    {
        var registry = GameObject.World.Context.Registry;
        if (registry.Get<Camera>() == this)
            registry.Set<Camera>(null);
    }

    protected override void LateUpdate()
    {
        // Real time, so a shake plays out during slow time too.
        if (!IsShaking)
        {
            ShakeOffset = Vector2.Zero;
            return;
        }
        shakeElapsed += Time.UnscaledDeltaTime;
        float left = Math.Max(0, 1 - shakeElapsed / shakeDuration);
        float t = shakeElapsed * shakeFrequency * MathF.Tau;
        var wobble = new Vector2(MathF.Sin(t + phase.X) + 0.5f * MathF.Sin(2.3f * t + phase.Y),
            MathF.Cos(1.1f * t + phase.Y) + 0.5f * MathF.Sin(1.7f * t + phase.X)) / 1.5f;
        ShakeOffset = wobble * shakeMagnitude * left * left;
    }
}
