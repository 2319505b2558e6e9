using System.Numerics;
using Halvorin.Engine;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Game.Progression;

/// <summary>
/// The achievement announcement: a banner that slides down from the top edge with its fade. It never takes a
/// touch, so a fight under it goes on as if it were not there.
/// </summary>
public sealed class AchievementBanner : PopUp
{
    /// <summary>How far above its place the banner starts, in canvas pixels.</summary>
    public float slideDistance = 170;

    public override void Open()
    {
        base.Open();
        LetTouchesThrough();
    }

    protected override void Update()
    {
        StepFade();
        LetTouchesThrough();
        float a = canvasGroup?.Alpha ?? 1;
        float eased = 1 - (1 - a) * (1 - a);
        Transform.LocalPosition = new Vector2(0, (1 - eased) * slideDistance);
    }

    private void LetTouchesThrough()
    {
        if (canvasGroup == null)
            return;
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Interactable = false;
    }
}
