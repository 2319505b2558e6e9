using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;

namespace Halvorin.Game.Presentation;

/// <summary>
/// The blow that ends the run reads at once: the screen flashes red, the world slows for a beat, and the edge the
/// blow came from glows red with arrows pointing at the fighter. Counts real time; the beat gives time back to the
/// normal speed by itself.
/// </summary>
public sealed class FatalBlowCue : Component
{
    public const float FlashSeconds = 0.5f;
    public const float BeatSeconds = 0.6f;
    public const float SlowScale = 0.35f;
    public const float SideSeconds = 2.2f;

    public Image? flash;
    public GameObject? leftSide;
    public GameObject? rightSide;

    private double startedAt = -1;

    /// <summary>The side the fatal blow came from: -1 left, 1 right, 0 before any.</summary>
    public int BlowSide { get; private set; }

    public bool Playing => startedAt >= 0;

    protected override void Start() =>
        ObserverCenter.GetInstance().AddObserver(BusMessages.OnPlayerKilled, nameof(OnPlayerKilledReceived), GameObject);

    public void OnPlayerKilledReceived(object? data)
    {
        // The fighter turned toward the blow as it fell.
        BlowSide = CharacterController.player?.side ?? 1;
        startedAt = Time.UnscaledTimeAsDouble;
        Time.TimeScale = SlowScale;
        leftSide?.SetActive(BlowSide < 0);
        rightSide?.SetActive(BlowSide > 0);
        Show(0);
    }

    protected override void Update()
    {
        if (!Playing)
            return;
        float t = (float)(Time.UnscaledTimeAsDouble - startedAt);
        if (t >= BeatSeconds && Time.TimeScale == SlowScale)
            Time.TimeScale = 1;
        Show(t);
        if (t >= SideSeconds)
        {
            startedAt = -1;
            leftSide?.SetActive(false);
            rightSide?.SetActive(false);
        }
    }

    private void Show(float t)
    {
        if (flash != null)
            flash.Color = flash.Color.WithAlpha(0.55f * ComfortSettings.Current.Flash * Math.Clamp(1 - t / FlashSeconds, 0, 1));
        float side = Math.Clamp(1 - t / SideSeconds, 0, 1) * (0.75f + 0.25f * MathF.Sin(t * 14));
        foreach (var band in new[] { leftSide, rightSide })
        {
            if (band?.GetComponent<CanvasGroup>() is { } group)
                group.Alpha = side;
        }
    }
}
