/*
 * Recomputes the row in every LateUpdate, so children shown, hidden or resized during Update are
 * placed in the same frame.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>Lays the active children out in one centred row, shrinking them when the row is wider than this element.</summary>
public sealed class RowLayout : Component
{
    public float spacing = 16;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own == null)
            return;
        var items = new List<RectTransform>();
        foreach (var child in GameObject.Children)
        {
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rt)
                items.Add(rt);
        }
        if (items.Count == 0)
            return;
        // Widths come from SizeDelta, which the scale set below leaves alone, so repeated passes
        // do not compound. Two children of 100 need 216; in an element 108 wide the scale is 0.5
        // and their centres fall at -29 and 29. A row that fits keeps scale 1.
        float width = items.Sum(rt => rt.SizeDelta.X) + spacing * (items.Count - 1);
        float scale = width > own.SizeDelta.X ? own.SizeDelta.X / width : 1f;
        float x = -width * scale / 2;
        foreach (var rt in items)
        {
            float w = rt.SizeDelta.X * scale;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(x + w / 2, 0);
            rt.Transform.LocalScale = new Vector2(scale, scale);
            x += w + spacing * scale;
        }
    }
}
