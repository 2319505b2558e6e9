using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>One place of the item strip: owned items fill, the worn one carries the accent, the shown one grows.</summary>
public sealed class ItemChip : Component
{
    public ItemsPanel? itemsPanel;
    public int position;
    public Image? image;

    public void OnClick() => itemsPanel?.SelectItem(position);

    public void Show(bool owned, bool equipped, bool selected)
    {
        if (image == null)
            return;
        var accent = UiTheme.Default.Accent;
        image.Color = owned ? new Color(0.86f, 0.83f, 0.78f, 0.95f) : new Color(1, 1, 1, 0.12f);
        image.OutlineColor = equipped ? accent : selected ? new Color(1, 1, 1, 0.85f) : new Color(1, 1, 1, 0.25f);
        image.OutlineWidth = equipped || selected ? 3 : 1.5f;
        Transform.LocalScale = selected ? new System.Numerics.Vector2(1.25f, 1.25f) : System.Numerics.Vector2.One;
    }
}
