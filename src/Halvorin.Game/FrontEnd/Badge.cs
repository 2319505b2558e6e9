/*
 * Polls SetupManager's rating and mastery on every update and copies changes into two labels,
 * using the old values to tell what changed.
 */
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>The rating and mastery badge; a label is rewritten only when its value changes.</summary>
public sealed class Badge : Component
{
    public Image? badgeImage;
    public Image? bannerImage;
    public TextLabel? multiplierText;
    public TextLabel? ratingText;
    public float rating;
    /// <summary>
    /// Starts at 0, so a mastery of 0 leaves the label's initial text alone. It moves on even
    /// without a label.
    /// </summary>
    public float oldMastery;
    public float oldRating;

    protected override void Update()
    {
        rating = SetupManager.rating;
        if (oldMastery != SetupManager.mastery)
        {
            if (multiplierText != null)
                multiplierText.Text = SetupManager.mastery.ToString(CultureInfo.InvariantCulture);
            oldMastery = SetupManager.mastery;
        }
        if (oldRating != rating)
        {
            if (ratingText != null)
                ratingText.Text = ((int)rating).ToString(CultureInfo.InvariantCulture);
            oldRating = rating;
        }
    }
}
