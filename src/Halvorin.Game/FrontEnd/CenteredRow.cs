using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// Lays the shown ones of its items side by side, centred on the row, so a hidden item leaves no hole.
/// Runs after every update, before anything is drawn.
/// </summary>
public sealed class CenteredRow : Component
{
    public readonly List<RectTransform> items = new();
    public float spacing = 20;

    /// <summary>Height of the items' centres above the row's anchor.</summary>
    public float y;

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        float width = 0;
        int shown = 0;
        foreach (var item in items)
        {
            if (!item.GameObject.ActiveSelf)
                continue;
            width += item.SizeDelta.X;
            shown++;
        }
        if (shown == 0)
            return;
        width += spacing * (shown - 1);
        float x = -width / 2;
        foreach (var item in items)
        {
            if (!item.GameObject.ActiveSelf)
                continue;
            item.AnchoredPosition = new Vector2(x + item.SizeDelta.X * item.Pivot.X, y);
            x += item.SizeDelta.X + spacing;
        }
    }
}
