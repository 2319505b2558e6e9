using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The settings' controls page: each action with its two keys. A key's button waits for the next key pressed and
/// binds it (Escape or the pad's Back gives up, Backspace leaves the slot empty, a click elsewhere gives up too).
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>The key buttons and their captions, by action (<see cref="KeyBindings.Actions"/>) then slot.</summary>
    public readonly Button?[,] slots = new Button?[KeyBindings.Actions.Length, KeyBindings.Slots];
    public readonly TextLabel?[,] captions = new TextLabel?[KeyBindings.Actions.Length, KeyBindings.Slots];

    /// <summary>Which pads are connected (or that none is).</summary>
    public TextLabel? padStatus;

    private (GameAction Action, int Slot)? waiting;
    private int waitingSince = -1;

    /// <summary>The slot waiting for a key, if any.</summary>
    public (GameAction Action, int Slot)? Waiting => waiting;

    /// <summary>The button of a slot: waits for a key, or stops waiting when it already was.</summary>
    public void Choose(GameAction action, int slot)
    {
        if (KeyBindings.IsFixed(action, slot))
            return;
        if (waiting == (action, slot))
        {
            Stop();
            return;
        }
        waiting = (action, slot);
        waitingSince = Time.FrameCount;
        (GameInputMap.Current ?? new GameInputMap()).BeginCapture();
        Refresh();
    }

    public void ResetToDefaults()
    {
        Stop();
        KeyBindings.Current.ResetToDefaults();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        // Pads come and go while the page is open.
        if (Time.FrameCount % 30 == 0)
            ShowPads();
        // The press that chose the slot (Enter, a click) is not the key to bind.
        if (waiting is not { } w || Time.FrameCount == waitingSince || GameWorld.Current is not { } world)
            return;
        foreach (var t in world.Input.AllTouches)
        {
            if (t.Phase == TouchPhase.Began && !t.BypassesUi)
            {
                Stop();
                return;
            }
        }
        foreach (var key in Input.KeysPressed)
        {
            switch (key)
            {
                case Key.Escape or Key.Back:
                    break;
                case Key.F11 or Key.SelectAll:
                    // The window's own key, and Ctrl+A (its A is no key to bind either).
                    continue;
                case Key.Backspace:
                    KeyBindings.Current.Set(w.Action, w.Slot, null);
                    break;
                default:
                    KeyBindings.Current.Set(w.Action, w.Slot, key);
                    break;
            }
            Stop();
            return;
        }
    }

    private void Stop()
    {
        if (waiting == null)
            return;
        waiting = null;
        GameInputMap.Current?.EndCapture();
        Refresh();
    }

    private void ShowPads()
    {
        if (padStatus == null)
            return;
        var pads = Platform.Gamepads.Current.Connected;
        padStatus.RichText = false;
        padStatus.Text = pads.Count == 0 ? Translator.TranslateText("padNone")
            : Translator.TranslateText("padConnected").Replace("{0}", string.Join(", ", pads), StringComparison.Ordinal);
    }

    public void Refresh()
    {
        if (GameWorld.Current == null)
            return;
        ShowPads();
        var bindings = KeyBindings.Current;
        foreach (var action in KeyBindings.Actions)
        {
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                if (captions[(int)action, slot] is { } caption)
                {
                    caption.Text = waiting == (action, slot) ? Translator.TranslateText("pressAKey") : KeyNames.Name(bindings.Get(action, slot));
                    caption.Color = waiting == (action, slot) ? UiTheme.Default.AccentTop : UiTheme.Default.Text;
                }
                if (slots[(int)action, slot] is { } button)
                    button.Interactable = !KeyBindings.IsFixed(action, slot);
            }
        }
    }
}
