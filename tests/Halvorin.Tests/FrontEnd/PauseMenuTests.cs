/*
 * Drives the pause menu of a running survival fight through the input queue, so key handling, hit
 * testing and the menu's own actions are exercised together. A helper brings up a fight that is
 * already paused and clears away the reward popups, and another turns a button's position on the
 * canvas into a touch. The tests then read the outcome from the menu, the time scale, the active
 * scene and the stored preferences. Each fight is disposed by its test.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.FrontEnd;

/// <summary>The fight's pause menu: Escape, its buttons, the volume sliders and the language line.</summary>
public sealed class PauseMenuTests
{
    private static SettingsMenu Menu(Fight fight) => fight.Survival.settingsPop!;

    /// <summary>The fight with its pause menu open, the fresh profile's welcome reward out of the way.</summary>
    private static Fight Paused(string? profileDir = null)
    {
        var fight = new Fight(profileDir: profileDir);
        // A reward popup left open would lie in the way: Escape and touches could go to it instead
        // of the pause menu.
        foreach (var reward in fight.World.FindAll<GotRewardPopup>())
            reward.CloseWithoutSound();
        fight.Survival.OpenSettings();
        // Popups fade in over 0.25 s of real time, about 15 frames, so 20 frames leave the menu
        // fully open before anything is pressed.
        fight.Step(20);
        return fight;
    }

    private static Button ButtonNamed(GameObject menu, string name) =>
        menu.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    private static void Click(Fight fight, Button button)
    {
        // The touch begins and ends at the button's centre in separate frames, so the UI sees a
        // press and then a release. Unlike a direct call to Click, this also fails if something
        // covers the button.
        var at = button.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center;
        fight.World.Input.AddTouch(new Touch(90, TouchPhase.Began, at));
        fight.Step();
        fight.World.Input.AddTouch(new Touch(90, TouchPhase.Ended, at));
        fight.Step();
    }

    [Fact]
    public void EscapeOpensThePauseMenuAndClosesItAgain()
    {
        using var fight = new Fight();
        fight.World.Input.AddKeyPress(Key.Escape);
        fight.Step();
        Assert.True(Menu(fight).isOpen);
        Assert.Equal(0f, Time.TimeScale);
        fight.Step(20);
        fight.World.Input.AddKeyPress(Key.Escape);
        fight.Step();
        Assert.False(Menu(fight).isOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("ResumeButton", SceneIndex.Survival, false)]
    [InlineData("RestartButton", SceneIndex.Survival, true)]
    [InlineData("MainMenuButton", SceneIndex.MainMenu, true)]
    public void EachPauseButtonLeadsWhereItSays(string name, int scene, bool newScene)
    {
        using var fight = Paused();
        // Kept from before the click, because the scene index alone cannot tell resuming from
        // restarting: both end in Survival, but only a restart destroys this object.
        var survival = fight.Survival;
        Click(fight, ButtonNamed(Menu(fight).GameObject, name));
        fight.Run(3f);
        Assert.Equal(scene, fight.World.Scenes.ActiveIndex);
        Assert.Equal(newScene, survival.IsDestroyed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void DraggingTheSoundSliderSetsAndStoresTheVolume()
    {
        using var fight = Paused();
        var slider = Menu(fight).soundVolume!;
        var track = slider.track!.CanvasRect;
        var input = fight.World.Input;
        // A press a little above the thin track still takes it.
        input.AddTouch(new Touch(91, TouchPhase.Began, new Vector2(track.XMax - 2, track.Center.Y + 14)));
        fight.Step();
        input.AddTouch(new Touch(91, TouchPhase.Moved, new Vector2(track.X + track.Width * 0.3f, track.Center.Y)));
        fight.Step();
        // Past the track's end the knob stays at the end.
        input.AddTouch(new Touch(91, TouchPhase.Ended, new Vector2(track.X - 80, track.Center.Y + 60)));
        fight.Step();
        // The fallback of -1 tells a stored 0 from a value that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("soundVolume", -1));
        Assert.Equal(0f, SoundSettings.SoundVolume);
        // The press dragged the slider; it did not toggle the sound line beneath it.
        Assert.True(SoundSettings.SoundOn);
        Assert.True(Menu(fight).isOpen);
    }

    [Fact]
    public void TheLanguageLineSwitchesThePopupAtOnceAndTheNextBoot()
    {
        using var temp = new TempFolder();
        // The first game is disposed at the end of this block, before a second one boots from the
        // same profile folder.
        using (var fight = Paused(temp.Path))
        {
            // One click moves from English to German, and the labels that are already on screen
            // must change without the menu being reopened.
            Click(fight, ButtonNamed(Menu(fight).GameObject, "Language"));
            Assert.Equal("German", PlayerPrefs.GetString("language", ""));
            var menu = Menu(fight);
            Assert.Equal("Sprache: Deutsch", menu.language!.Text);
            Assert.Equal("Ton An", menu.sound!.Text);
            Assert.Contains(menu.GetComponentsInChildren<TextLabel>(true), l => l.Text == "Pausiert");
            Assert.Contains(menu.GetComponentsInChildren<TextLabel>(true), l => l.Text == "Neu starten");
            Assert.Equal(Translator.TranslateText("languageNextScreen"), menu.languageNote!.Text);
        }
        // No --language: the stored choice wins over the system's language.
        using var again = new TestGame(temp.Path, language: null, desktop: true);
        Assert.Equal("German", LanguageSetting.Current);
        Assert.Equal("Pausiert", Translator.TranslateText("paused"));
    }
}
