/*
 * Forwards a tab's press to its ItemsPanel as a category id; the look changes only when Show is
 * called.
 */
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>One category tab of the items screen.</summary>
public sealed class CategoryButton : Component
{
    public ItemsPanel? itemsPanel;
    public int id;
    public Image? icon;
    public Image? bg;
    public Color normalBg = new(0.20f, 0.19f, 0.22f, 0.96f);
    public Color activatedBg = UiTheme.Default.Accent;
    public Sprite? normalIcon;
    public Sprite? activatedIcon;

    public void ButtonPressed() => itemsPanel?.ChangeCategory(id);

    public void Show(bool activated)
    {
        if (bg != null)
        {
            bg.Color = activated ? activatedBg : normalBg;
            // Taken from the theme, so setting normalBg or activatedBg does not affect it.
            bg.TopColor = activated ? UiTheme.Default.AccentTop : UiTheme.Default.ButtonTop;
        }
        // Without an activated icon, the selected tab keeps its normal one.
        if (icon != null)
            icon.Sprite = activated ? activatedIcon ?? normalIcon : normalIcon;
    }
}
