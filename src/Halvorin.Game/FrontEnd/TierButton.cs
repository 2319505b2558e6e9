/*
 * Keeps two independent looks: Activate recolours the button, while ShowLocked swaps label and
 * lock, so neither call undoes the other.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>One tier column button: its label, or a lock while the column is closed.</summary>
public sealed class TierButton : Component
{
    public static readonly Color ActiveColor = new(184 / 255f, 78 / 255f, 0, 1);

    public Image? image;
    public TextLabel? text;
    public GameObject? lockObj;

    public bool IsActive { get; private set; }

    public void Activate(bool isActive)
    {
        IsActive = isActive;
        if (image != null)
        {
            // Background and label trade colours: orange behind black when active, black behind
            // orange otherwise.
            image.Color = isActive ? ActiveColor : Color.Black;
            image.TopColor = isActive ? UiTheme.Default.AccentTop : new Color(0.12f, 0.11f, 0.12f);
        }
        if (text != null)
            text.Color = isActive ? Color.Black : ActiveColor;
    }

    /// <summary>
    /// Read from the lock object itself, so without one this stays false even after
    /// ShowLocked(true).
    /// </summary>
    public bool IsLocked => lockObj != null && lockObj.ActiveSelf;

    public void ShowLocked(bool locked)
    {
        text?.GameObject.SetActive(!locked);
        lockObj?.SetActive(locked);
    }
}
