using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Progression;

/// <summary>
/// The achievement announcement: a banner that slides in from the nearest screen edge with its fade. It never takes
/// a touch, so a fight under it goes on as if it were not there, and it takes a place where it covers no button
/// that can be pressed and no open popup's title (the top centre when that is free). When every place would cover
/// one (a popup over the whole screen), it waits, unseen, until a place comes free.
/// </summary>
public sealed class AchievementBanner : PopUp
{
    /// <summary>How far beyond its place the banner starts, in canvas pixels.</summary>
    public float slideDistance = 170;

    /// <summary>Distance from the screen's edges.</summary>
    public float margin = 18;

    /// <summary>Where the banner may stand, best first: anchor points of the screen (the banner's pivot too).</summary>
    private static readonly Vector2[] Places =
    [
        new(0.5f, 1), new(0.5f, 0), new(0, 1), new(1, 1), new(0, 0), new(1, 0), new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f),
    ];

    private Vector2 place = Places[0];

    /// <summary>The anchor point of the place taken.</summary>
    public Vector2 Place => place;

    /// <summary>Open, but held back: no place was free.</summary>
    public bool Waiting { get; private set; }

    // A toast over a fight or a purchase, never an ad's moment.
    protected override bool AsksForInterstitial => false;

    public override void Open()
    {
        base.Open();
        LetTouchesThrough();
        ChoosePlace();
    }

    protected override void Update()
    {
        // The screen can change under a shown banner (a popup opens): it moves when its place becomes covered.
        if (isOpen && (Waiting || Covered(Rect(place)) > 0))
            ChoosePlace();
        if (Waiting && canvasGroup != null)
            canvasGroup.Alpha = 0;
        else
            StepFade();
        LetTouchesThrough();
        float a = canvasGroup?.Alpha ?? 1;
        float eased = 1 - (1 - a) * (1 - a);
        float away = place.Y >= 0.5f ? 1 : -1;
        Transform.LocalPosition = new Vector2(0, (1 - eased) * slideDistance * away);
    }

    private void LetTouchesThrough()
    {
        if (canvasGroup == null)
            return;
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Interactable = false;
    }

    /// <summary>The first free place; when none is free the banner waits.</summary>
    public void ChoosePlace()
    {
        var best = Places[0];
        float least = float.MaxValue;
        foreach (var candidate in Places)
        {
            float covered = Covered(Rect(candidate));
            if (covered < least)
            {
                least = covered;
                best = candidate;
            }
            if (covered <= 0)
                break;
        }
        place = best;
        Waiting = least > 0;
        if (GetComponent<RectTransform>() is { } rt)
            rt.Set(place, Inset(place), rt.SizeDelta);
    }

    private Vector2 Inset(Vector2 anchor) => new((0.5f - anchor.X) * 2 * margin, (0.5f - anchor.Y) * 2 * margin);

    /// <summary>The banner's screen rectangle at a place.</summary>
    private Rect Rect(Vector2 anchor)
    {
        var size = GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(660, 118);
        var screen = new Vector2(Screen.Width, Screen.Height);
        var pivotAt = screen * anchor + Inset(anchor);
        return new Rect(pivotAt.X - size.X * anchor.X, pivotAt.Y - size.Y * anchor.Y, size.X, size.Y);
    }

    /// <summary>Area of <paramref name="r"/> over buttons a finger could press now and over open popups' titles.</summary>
    private float Covered(Rect r)
    {
        var world = GameObject.World;
        float area = 0;
        foreach (var button in world.FindAll<Button>())
        {
            if (!button.IsInteractable || button.GetComponent<RectTransform>() is not { } rt)
                continue;
            var b = rt.CanvasRect;
            if (Overlap(r, b) > 0 && Pressable(world, button, b.Center))
                area += Overlap(r, b);
        }
        foreach (var keep in world.FindAll<KeepClearOfToasts>())
        {
            if (keep.Holding && keep.GetComponent<RectTransform>() is { } kt)
                area += Overlap(r, kt.CanvasRect);
        }
        foreach (var popup in world.FindAll<PopUp>())
        {
            if (!popup.isOpen || popup == this)
                continue;
            foreach (var label in popup.GetComponentsInChildren<TextLabel>())
            {
                if ((label == popup.title || label.Name == "Title") && label.RectTransform is { } lt)
                    area += Overlap(r, lt.CanvasRect);
            }
        }
        return area;
    }

    // A button under a popup's dimmer cannot be pressed: the press would land on the dimmer.
    private static bool Pressable(GameWorld world, Button button, Vector2 at)
    {
        for (var hit = world.Ui.Raycast(at); hit != null; hit = hit.Parent)
        {
            if (hit == button.GameObject)
                return true;
        }
        return false;
    }

    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
