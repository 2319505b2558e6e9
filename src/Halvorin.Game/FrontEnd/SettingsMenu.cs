using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>The settings popup. It holds the game while open (time scale 0) and hides the fight's touch input.</summary>
public sealed class SettingsMenu : PopUp
{
    public TextLabel? sound;
    public TextLabel? music;
    public TextLabel? rangeMarkers;
    public TextLabel? blood;

    /// <summary>The switches beside the four lines, in the same order; any may be missing.</summary>
    public ToggleSwitch? soundSwitch, musicSwitch, rangeMarkersSwitch, bloodSwitch;

    // What the pause replaced: closing gives back a tutorial hold, slow time or hidden input instead of forcing
    // time scale 1 and shown input, which would let a held tutorial run on or taps reach a run not yet begun.
    private bool holding;

    /// <summary>True while a settings popup holds the game (readers of raw presses wait it out).</summary>
    public static bool IsHolding
    {
        get => Statics.IsHolding;
        private set => Statics.IsHolding = value;
    }

    private float heldTimeScale = 1f;
    private bool inputWasShown = true;

    public override void Open()
    {
        base.Open();
        if (!holding)
        {
            holding = true;
            IsHolding = true;
            heldTimeScale = Time.TimeScale;
            inputWasShown = InputManager.instance?.GameObject.ActiveSelf ?? true;
        }
        InputManager.instance?.GameObject.SetActive(false);
        Time.TimeScale = 0;
        updateSound();
        updateMusic();
        updateRangeMarkers();
        updateBlood();
    }

    protected override void OnDestroy()
    {
        if (holding)
            IsHolding = false;
    }

    public override void Close()
    {
        base.Close();
        if (!holding)
            return;
        holding = false;
        IsHolding = false;
        InputManager.instance?.GameObject.SetActive(inputWasShown);
        Time.TimeScale = heldTimeScale;
    }

    public void toggleSound()
    {
        SoundSettings.ToggleSound();
        updateSound();
    }

    public void toggleMusic()
    {
        SoundSettings.ToggleMusic();
        updateMusic();
    }

    public void toggleRangeMarkers()
    {
        SetupManager.ToggleRangeMarkers();
        updateRangeMarkers();
    }

    public void toggleBlood()
    {
        SetupManager.ToggleBlood();
        updateBlood();
    }

    public void updateSound() => Show(sound, soundSwitch, "sound", SoundSettings.SoundOn);
    public void updateMusic() => Show(music, musicSwitch, "music", SoundSettings.MusicOn);
    public void updateRangeMarkers() => Show(rangeMarkers, rangeMarkersSwitch, "rangeMarkers", SetupManager.isRangeMarkersOn);
    public void updateBlood() => Show(blood, bloodSwitch, "realisticBlood", SetupManager.isBloodRed);

    /// <summary>The line's text: its name, a blank, then on or off.</summary>
    public static string LineText(string key, bool on) =>
        Translator.TranslateText(key) + " " + Translator.TranslateText(on ? "on" : "off");

    private void Show(TextLabel? label, ToggleSwitch? toggle, string key, bool on)
    {
        if (label != null)
            label.Text = LineText(key, on);
        // A line refreshed while the popup is hidden is drawn at its place at once when it opens.
        toggle?.SetOn(on, instantly: !GameObject.ActiveInHierarchy || canvasGroup?.Alpha < 0.05f);
    }

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public bool IsHolding;
    }
}
