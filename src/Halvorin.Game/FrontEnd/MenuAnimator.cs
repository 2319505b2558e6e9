using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// Plays named states on a UI panel: each state eases the panel's canvas-group alpha and its slide offset to its
/// own values. "Open" slides the panel up into place and fades it in; "Close" the reverse. Real time, like popups.
/// </summary>
public sealed class MenuAnimator : Component
{
    public readonly record struct State(float Alpha, Vector2 Offset, float Seconds, bool Interactive);

    public readonly Dictionary<string, State> states = new()
    {
        ["Closed"] = new State(0, new Vector2(0, -60), 0, false),
        ["Open"] = new State(1, Vector2.Zero, 0.45f, true),
        ["Close"] = new State(0, new Vector2(0, -60), 0.3f, false),
    };

    public CanvasGroup? group;
    private Vector2 fromOffset;
    private float fromAlpha;
    private float elapsed;

    public string CurrentState { get; private set; } = "";
    public bool IsPlaying => CurrentState.Length > 0 && elapsed < states[CurrentState].Seconds;

    protected override void Awake()
    {
        group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        Play("Closed");
        Apply(1);
    }

    public void Play(string stateName)
    {
        if (!states.ContainsKey(stateName))
        {
            Debug.Log("MenuAnimator: no state " + stateName);
            return;
        }
        CurrentState = stateName;
        fromOffset = Transform.LocalPosition;
        fromAlpha = group?.Alpha ?? 1;
        elapsed = 0;
        var state = states[stateName];
        if (group != null)
        {
            // Input follows the state at once: a closing panel takes no more presses.
            group.Interactable = state.Interactive;
            group.BlocksRaycasts = state.Interactive;
        }
        if (state.Seconds <= 0)
            Apply(1);
    }

    protected override void Update()
    {
        if (!IsPlaying)
            return;
        elapsed += Time.UnscaledDeltaTime;
        Apply(Math.Min(1, elapsed / states[CurrentState].Seconds));
    }

    private void Apply(float t)
    {
        var state = states[CurrentState];
        float eased = 1 - (1 - t) * (1 - t) * (1 - t);
        Transform.LocalPosition = Vector2.Lerp(fromOffset, state.Offset, eased);
        if (group != null)
            group.Alpha = fromAlpha + (state.Alpha - fromAlpha) * eased;
    }
}
