namespace Halvorin.Engine.UI;

/// <summary>
/// Fades and switches off input for a whole UI subtree. Nested groups multiply their alpha; any group that does
/// not block raycasts lets touches through its subtree; any group that is not interactable disables its buttons.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0, 1);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True: groups above this one are ignored.</summary>
    public bool IgnoreParentGroups { get; set; }
}
