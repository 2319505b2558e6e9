namespace Halvorin.Engine.UI;

/// <summary>
/// A pressable element. A press that begins on it and is released still on it clicks it (<see cref="OnClick"/>).
/// Its look tints its target graphic (by default the graphic on its own object): normal, hover, pressed, disabled;
/// a held button also sinks by <see cref="PressDepth"/>.
/// </summary>
public sealed class Button : Component
{
    private bool interactable = true;

    public event Action? OnClick;

    /// <summary>A press on the button while it is switched off itself (not by a fading popup): the place to say why.</summary>
    public event Action? DisabledPressed;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Null: the first graphic on the button's own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(1.18f, 1.18f, 1.18f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Pixels the held button's subtree moves down.</summary>
    public float PressDepth { get; set; } = 4;

    /// <summary>True while a finger that went down on the button is still on it.</summary>
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>Interactable and not switched off by an enclosing canvas group.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && UiEventSystem.GroupsAllowInteraction(GameObject);

    public ButtonState State =>
        !IsInteractable ? ButtonState.Disabled : IsPressed ? ButtonState.Pressed : IsHovered || IsFocused ? ButtonState.Hover : ButtonState.Normal;

    /// <summary>False keeps the focus off it when the menus are stepped through with keys or a pad.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>
    /// Left and right while it has the focus (a slider on the line steps by -1 or 1); null: they move the focus on.
    /// </summary>
    public Action<int>? Adjust { get; set; }

    /// <summary>When the focus enters its layer (a popup opens) it starts here rather than at the top-left button.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The keys' and pad's focus is on it, and shown.</summary>
    public bool IsFocused { get; internal set; }

    public void AddListener(Action action) => OnClick += action;

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Clicks the button as a release would (does nothing when it is not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable)
            return;
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception ex)
        {
            Debug.LogException($"Button {Name} failed", ex);
        }
    }

    /// <summary>A press landed while the button is off: tells the listeners (a shortfall to explain, say).</summary>
    internal void PressWhileDisabled()
    {
        try
        {
            DisabledPressed?.Invoke();
        }
        catch (Exception ex)
        {
            Debug.LogException($"Button {Name} failed", ex);
        }
    }

    /// <summary>Off by its own flag only, shown and in a group that takes presses.</summary>
    internal bool IsSwitchedOff => !interactable && IsActiveAndEnabled && UiEventSystem.GroupsAllowInteraction(GameObject);

    internal Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        IsFocused = false;
        if (Target is { } g)
            g.Tint = Color.White;
    }

    internal void ApplyLook()
    {
        if (Target is not { } g)
            return;
        g.Tint = State switch
        {
            ButtonState.Disabled => DisabledColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Hover => HoverColor,
            _ => NormalColor,
        };
    }
}
