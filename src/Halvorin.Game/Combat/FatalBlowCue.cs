using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Combat;

/// <summary>
/// The blow that ends the run reads at once: the screen flashes red, the picture slows for a beat (animations and
/// particles, with a short push of the camera), and the edge the blow came from glows red with arrows pointing at the
/// fighter. Only the presentation slows: the game's time scale stays as the death set it (1), so the game-over
/// timing and the pause corner are untouched. Counts real time; the beat ends by itself.
/// </summary>
public sealed class FatalBlowCue : Component
{
    public const float FlashSeconds = 0.5f;
    public const float BeatSeconds = 0.6f;
    public const float SlowScale = 0.35f;
    public const float SideSeconds = 2.2f;

    /// <summary>How far the camera pushes in at the blow (a share of its view), easing back over the beat.</summary>
    public const float CameraPush = 0.08f;

    public Image? flash;
    public GameObject? leftSide;
    public GameObject? rightSide;

    private double startedAt = -1;
    private bool inBeat;
    private Camera? pushed;
    private float cameraSize;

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
        EndBeat();
        inBeat = true;
        Time.PresentationScale = SlowScale;
        pushed = Camera.Main;
        if (pushed != null)
            cameraSize = pushed.OrthographicSize;
        leftSide?.SetActive(BlowSide < 0);
        rightSide?.SetActive(BlowSide > 0);
        Show(0);
    }

    protected override void Update()
    {
        if (!Playing)
            return;
        float t = (float)(Time.UnscaledTimeAsDouble - startedAt);
        if (t >= BeatSeconds)
            EndBeat();
        Show(t);
        if (t >= SideSeconds)
        {
            startedAt = -1;
            leftSide?.SetActive(false);
            rightSide?.SetActive(false);
        }
    }

    protected override void OnDisable() => EndBeat();

    /// <summary>Gives the picture its normal speed and the camera its view back (also when the scene goes mid-beat).</summary>
    private void EndBeat()
    {
        if (!inBeat)
            return;
        inBeat = false;
        Time.PresentationScale = 1;
        if (pushed != null && !pushed.IsDestroyed)
            pushed.OrthographicSize = cameraSize;
        pushed = null;
    }

    private void Show(float t)
    {
        if (inBeat && pushed != null)
        {
            float left = Math.Clamp(1 - t / BeatSeconds, 0, 1);
            pushed.OrthographicSize = cameraSize * (1 - CameraPush * left * left);
        }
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
