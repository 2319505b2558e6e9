namespace Halvorin.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the world in screen space. Canvases draw in <see cref="SortOrder"/> (higher on
/// top; equal orders in hierarchy order); inside one, later siblings draw over earlier ones.
/// A canvas inside another canvas is only a group of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            AttachedObject?.World.HierarchyChanged();
        }
    }
}
