using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The settings popup, in four pages behind tabs: general (sound and music, each with its volume, range markers,
/// blood and the language), controls, display and accessibility. It holds the game while open (time scale 0) and
/// hides the fight's touch input; in a fight it is the pause menu.
/// </summary>
public sealed class SettingsMenu : PopUp
{
    public TextLabel? sound;
    public TextLabel? music;
    public TextLabel? rangeMarkers;
    public TextLabel? blood;

    /// <summary>The switches beside the four lines, in the same order; any may be missing.</summary>
    public ToggleSwitch? soundSwitch, musicSwitch, rangeMarkersSwitch, bloodSwitch;

    public VolumeSlider? soundVolume, musicVolume;

    /// <summary>The language line and the note under it that says when the change shows.</summary>
    public TextLabel? language, languageNote;

    /// <summary>The page tabs and their pages, index-aligned; one page shows at a time.</summary>
    public readonly List<Button> tabs = new();
    public readonly List<GameObject> pages = new();

    public ControlsPage? controls;
    public DisplayPage? display;
    public ComfortPage? comfort;

    private int page;

    public int Page => page;

    /// <summary>The step a volume takes for one press of left or right on its line.</summary>
    public const float VolumeStep = 0.1f;

    // What the pause replaced: closing gives back a tutorial hold, slow time or hidden input instead of forcing
    // time scale 1 and shown input, which would let a held tutorial run on or taps reach a run not yet begun.
    private bool holding;

    /// <summary>True while a settings popup of the running world holds the game (readers of raw presses wait it out).</summary>
    public static bool IsHolding => TimeHold.IsHeld;

    private float heldTimeScale = 1f;
    private bool inputWasShown = true;

    public override void Open()
    {
        base.Open();
        if (!holding)
        {
            holding = true;
            TimeHold.Hold(this);
            heldTimeScale = Time.TimeScale;
            inputWasShown = InputManager.instance?.GameObject.ActiveSelf ?? true;
        }
        InputManager.instance?.GameObject.SetActive(false);
        Time.TimeScale = 0;
        updateSound();
        updateMusic();
        updateRangeMarkers();
        updateBlood();
        updateLanguage();
    }

    public override void Close()
    {
        base.Close();
        // A menu screen is built again in the new language when the settings close; a fight keeps its run.
        if (languageChanged && IsMenuScreen && SceneLoader.HasInstance)
        {
            languageChanged = false;
            SceneLoader.ChangeTo(SceneManager.ActiveSceneIndex);
        }
        if (!holding)
            return;
        holding = false;
        TimeHold.Release(this);
        InputManager.instance?.GameObject.SetActive(inputWasShown);
        Time.TimeScale = heldTimeScale;
    }

    // A menu that goes with its scene while open holds nothing any more.
    protected override void OnDestroy() => TimeHold.Release(this);

    public void toggleSound()
    {
        SoundSettings.ToggleSoundHeard();
        updateSound();
    }

    public void toggleMusic()
    {
        SoundSettings.ToggleMusicHeard();
        updateMusic();
    }

    /// <summary>A volume slider moved (or left and right on its line): the line says whether it is heard at all.</summary>
    public void SetSoundVolume(float volume)
    {
        SoundSettings.SetSoundVolume(volume);
        updateSound();
    }

    public void SetMusicVolume(float volume)
    {
        SoundSettings.SetMusicVolume(volume);
        updateMusic();
    }

    public void StepSoundVolume(int step) => SetSoundVolume(Math.Clamp(SoundSettings.SoundVolume + step * VolumeStep, 0, 1));

    public void StepMusicVolume(int step) => SetMusicVolume(Math.Clamp(SoundSettings.MusicVolume + step * VolumeStep, 0, 1));

    // The pad's shoulders turn the pages.
    protected override void Update()
    {
        base.Update();
        if (!isOpen || GameWorld.Current is not { } world || Combat.GameInputMap.IsCapturing)
            return;
        int turn = (world.Input.GetPadDown(PadButton.RightShoulder) ? 1 : 0) - (world.Input.GetPadDown(PadButton.LeftShoulder) ? 1 : 0);
        if (turn != 0 && pages.Count > 0)
            ShowPage(((page + turn) % pages.Count + pages.Count) % pages.Count);
    }

    /// <summary>Shows one page and marks its tab.</summary>
    public void ShowPage(int index)
    {
        if (index < 0 || index >= pages.Count)
            return;
        page = index;
        for (int i = 0; i < pages.Count; i++)
            pages[i].SetActive(i == index);
        var theme = UiTheme.Default;
        for (int i = 0; i < tabs.Count; i++)
        {
            if (tabs[i].GetComponent<Image>() is { } image)
            {
                image.Color = i == index ? theme.Accent : theme.Button;
                image.TopColor = i == index ? theme.AccentTop : theme.ButtonTop;
            }
        }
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

    /// <summary>Switches to the next shipped language; this popup reads in it at once, the rest from the next screen.</summary>
    public void nextLanguage()
    {
        LanguageSetting.Choose(LanguageSetting.Next());
        languageChanged = true;
        RefreshTexts();
    }

    private bool languageChanged;

    // Fights have touch input; menu screens do not.
    private static bool IsMenuScreen => InputManager.instance is not { } input || input.GameObject.World != GameWorld.Current;

    public void updateLanguage()
    {
        if (language != null)
            language.Text = Translator.TranslateText("language") + ": " + LanguageSetting.NativeName(LanguageSetting.Current);
        if (languageNote != null)
            languageNote.Text = languageChanged ? Translator.TranslateText("languageNextScreen") : "";
    }

    // The popup's own fixed texts were looked up when it was built: look them up again in the new language.
    private void RefreshTexts()
    {
        foreach (var t in GameObject.GetComponentsInChildren<Translator>(includeInactive: true))
        {
            if (t.translateText && (t.text ?? t.GetComponent<TextLabel>()) is { } label)
                label.Text = Translator.TranslateText(t.id);
        }
        updateSound();
        updateMusic();
        updateRangeMarkers();
        updateBlood();
        updateLanguage();
        controls?.Refresh();
        display?.Refresh();
        comfort?.Refresh();
    }

    public void updateSound()
    {
        Show(sound, soundSwitch, "sound", SoundSettings.SoundHeard);
        soundVolume?.SetValue(SoundSettings.SoundVolume);
    }

    public void updateMusic()
    {
        Show(music, musicSwitch, "music", SoundSettings.MusicHeard);
        musicVolume?.SetValue(SoundSettings.MusicVolume);
    }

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
}
