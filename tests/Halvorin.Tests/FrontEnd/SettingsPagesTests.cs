/*
 * Works the settings with arrow keys, Enter, Escape and pad buttons, following the focus from tab
 * to row and back to the menu behind. It also checks key rebinding, the sound lines at volume 0,
 * and which screen or popup a back key closes. A helper returns a booted game with the settings
 * already open, and the calling test must dispose that game. Each press is queued and then
 * stepped, so the focus has moved before the next key arrives.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.FrontEnd;

/// <summary>The settings' pages worked with keys and a pad, and the sound lines telling the truth at volume 0.</summary>
public sealed class SettingsPagesTests
{
    /// <summary>A booted game on the main menu with its settings open, the welcome reward out of the way.</summary>
    private static (TestGame Game, SettingsMenu Menu) Settings(string language = "English")
    {
        var game = new TestGame(language: language);
        game.Host.StepFrames(2);
        foreach (var reward in game.Host.World.FindAll<GotRewardPopup>())
            reward.CloseWithoutSound();
        var menu = game.Host.World.FindAll<SettingsMenu>(includeInactive: true).Single();
        menu.Open();
        // Twenty frames outlast the quarter-second fade, so the popup is fully open when the first
        // key arrives.
        game.Host.StepFrames(20);
        return (game, menu);
    }

    private static void Press(TestGame game, params Key[] keys)
    {
        // One step per key matters for sequences: in Right, Enter the focus must already be on the
        // next tab when Enter is handled.
        foreach (var key in keys)
        {
            game.Host.World.Input.AddKeyPress(key);
            game.Host.Step();
        }
    }

    /// <summary>
    /// Null while the focus is hidden, even if a button is remembered as focused, so tests compare
    /// only what the player can see.
    /// </summary>
    private static Button? Focused(TestGame game) => game.Host.World.Ui.Focus.Visible ? game.Host.World.Ui.Focus.Focused : null;

    [Theory]
    [InlineData("English", "Music Off", "Music On")]
    [InlineData("German", "Musik Aus", "Musik An")]
    [InlineData("Turkish", "Müzik Kapalı", "Müzik Açık")]
    public void MusicAtVolumeZeroReadsOffAndItsSwitchBringsItBack(string language, string off, string on)
    {
        var (game, menu) = Settings(language);
        using var _ = game;
        // The switch itself was never turned off here; silence alone must make the line and the
        // switch read off.
        menu.SetMusicVolume(0);
        Assert.Equal(off, menu.music!.Text);
        Assert.False(menu.musicSwitch!.IsOn);
        // Switching it on at volume 0 makes it heard.
        menu.toggleMusic();
        Assert.Equal(on, menu.music.Text);
        // Turning the switch on without raising the volume would show "on" over silence, so the
        // volume must have left 0.
        Assert.True(SoundSettings.MusicVolume > 0);
        menu.toggleMusic();
        Assert.Equal(off, menu.music.Text);
    }

    [Fact]
    public void ArrowKeysAndEnterRebindAKeyOnTheControlsPage()
    {
        var (game, menu) = Settings();
        using var _ = game;
        // The first move shows the focus on the first tab; right, then Enter, opens the controls page.
        Press(game, Key.Down);
        Assert.Same(menu.tabs[0], Focused(game));
        Press(game, Key.Right, Key.Enter);
        Assert.Equal(1, menu.Page);
        Assert.True(menu.controls!.GameObject.ActiveInHierarchy);
        // Down lands on the first action's first key; Enter waits for a key, K is bound.
        Press(game, Key.Down);
        Assert.Same(menu.controls.slots[(int)GameAction.StrikeLeft, 0], Focused(game));
        Press(game, Key.Enter);
        Assert.Equal((GameAction.StrikeLeft, 0), menu.controls.Waiting);
        Assert.Equal("Press a key…", menu.controls.captions[(int)GameAction.StrikeLeft, 0]!.Text);
        // While a slot waits, the next key is taken as its new binding. The checks below follow it
        // into the live bindings, the caption and the stored preference.
        Press(game, Key.K);
        Assert.Null(menu.controls.Waiting);
        Assert.Equal(Key.K, KeyBindings.Current.Get(GameAction.StrikeLeft, 0));
        Assert.Equal("K", menu.controls.captions[(int)GameAction.StrikeLeft, 0]!.Text);
        Assert.Equal("K", PlayerPrefs.GetString(KeyBindings.PrefKey(GameAction.StrikeLeft, 0), ""));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DownFromAnyTabLandsOnTheFirstRowNotOnAFarButton(int tab)
    {
        var (game, menu) = Settings();
        using var _ = game;
        menu.ShowPage(1);
        game.Host.World.Ui.Focus.FocusOn(menu.tabs[tab]);
        Press(game, Key.Down);
        var focused = Focused(game);
        // Which of the first action's two key slots is nearer depends on the tab, so either is
        // accepted; landing further down is the failure.
        Assert.True(focused == menu.controls!.slots[(int)GameAction.StrikeLeft, 0] || focused == menu.controls.slots[(int)GameAction.StrikeLeft, 1],
            focused?.Name);
    }

    [Fact]
    public void EscapeWhileWaitingForAKeyStopsOnlyTheWait()
    {
        var (game, menu) = Settings();
        using var _ = game;
        menu.ShowPage(1);
        menu.controls!.Choose(GameAction.StrikeRight, 1);
        // The step lets the wait begin in a frame of its own, before the Escape that ends it.
        game.Host.Step();
        Press(game, Key.Escape);
        Assert.Null(menu.controls.Waiting);
        // D was this slot's key before the wait, so Escape has neither been bound nor cleared the
        // slot.
        Assert.Equal(Key.D, KeyBindings.Current.Get(GameAction.StrikeRight, 1));
        Assert.True(menu.isOpen);
        // The next Escape closes the settings as always.
        Press(game, Key.Escape);
        Assert.False(menu.isOpen);
    }

    [Fact]
    public void LeftAndRightStepTheFocusedLine()
    {
        var (game, menu) = Settings();
        using var _ = game;
        menu.ShowPage(2);
        var frameCap = menu.display!.GameObject.FindChild("FrameCap")!.GetComponent<Button>()!;
        game.Host.World.Ui.Focus.FocusOn(frameCap);
        Press(game, Key.Right);
        Assert.Equal(120, DisplayMode.Stored.FrameCap);
        Assert.Equal(120, Application.TargetFrameRate);
        // The first Left undoes the Right and the second goes on to 0, which stands for no cap and
        // is shown as "Unlimited".
        Press(game, Key.Left, Key.Left);
        Assert.Equal(0, DisplayMode.Stored.FrameCap);
        Assert.Equal("‹  Unlimited  ›", menu.display.frameCap!.Text);

        menu.ShowPage(0);
        var music = menu.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == "Music");
        game.Host.World.Ui.Focus.FocusOn(music);
        // The expected value is taken relative to the current volume, so the test does not depend
        // on the default. The tolerance of 0.011 allows for a difference of about a hundredth.
        float before = SoundSettings.MusicVolume;
        Press(game, Key.Left);
        Assert.Equal(before - SettingsMenu.VolumeStep, SoundSettings.MusicVolume, 0.011f);
    }

    [Fact]
    public void APadWorksThePauseMenu()
    {
        using var fight = new Fight();
        foreach (var reward in fight.World.FindAll<GotRewardPopup>())
            reward.CloseWithoutSound();
        var menu = fight.Survival.settingsPop!;
        var input = fight.World.Input;
        input.AddPadPress(PadButton.Start);
        fight.Step(20);
        Assert.True(menu.isOpen);
        // The first move lands on Resume; B backs out.
        input.AddPadPress(PadButton.DPadDown);
        fight.Step();
        Assert.Equal("ResumeButton", fight.World.Ui.Focus.Focused?.Name);
        input.AddPadPress(PadButton.FaceRight);
        fight.Step(20);
        Assert.False(menu.isOpen);
        // Backing out must also let time run again, or the fight would stay frozen behind a closed
        // menu.
        Assert.Equal(1f, Time.TimeScale);
        // In the fight again B strikes, it does not pause; Start then A on Resume resumes.
        input.AddPadPress(PadButton.FaceRight);
        fight.Step(5);
        Assert.False(menu.isOpen);
        input.AddPadPress(PadButton.Start);
        fight.Step(20);
        // With no focus shown yet, the first A only brings it to Resume; the second one, below,
        // presses the button.
        input.AddPadPress(PadButton.FaceDown);
        fight.Step();
        Assert.Equal("ResumeButton", fight.World.Ui.Focus.Focused?.Name);
        input.AddPadPress(PadButton.FaceDown);
        fight.Step(20);
        Assert.False(menu.isOpen);
    }

    [Fact]
    public void AfterTheSettingsCloseEnterStartsTheFocusedMode()
    {
        using var game = new TestGame();
        game.Host.Run(2f);
        foreach (var reward in game.Host.World.FindAll<GotRewardPopup>())
            reward.CloseWithoutSound();
        var menu = game.Host.World.FindAll<SettingsMenu>(includeInactive: true).Single();
        Press(game, Key.Down);
        Assert.Equal("survival", Focused(game)?.Name);
        Press(game, Key.Escape);
        // These frames let the popup finish opening and take over the focus from the menu.
        game.Host.StepFrames(30);
        Assert.True(menu.isOpen);
        // The focus went into the popup, on its first tab.
        Assert.Same(menu.tabs[0], Focused(game));
        // Right and Enter open the controls page, the first Down reaches the StrikeLeft row and
        // the second the StrikeRight row, Enter starts the wait and L is bound there.
        Press(game, Key.Right, Key.Enter, Key.Down, Key.Down, Key.Enter, Key.L);
        Assert.Equal(GameAction.StrikeRight, KeyBindings.Current.ActionOf(Key.L));
        Press(game, Key.Escape);
        game.Host.StepFrames(30);
        Assert.False(menu.isOpen);
        // Closing hands the focus back to the button that had it before the popup opened, so the
        // Enter that follows starts survival without any further move.
        Assert.Equal("survival", Focused(game)?.Name);
        Press(game, Key.Enter);
        game.Host.Run(3f);
        Assert.Equal(Halvorin.Game.Platform.SceneIndex.Survival, game.Host.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void EnterOnTheNamePlateOpensTheNameFieldAndTypingThereIsNoPauseKey()
    {
        using var game = new TestGame();
        game.Host.Run(2f);
        foreach (var reward in game.Host.World.FindAll<GotRewardPopup>())
            reward.CloseWithoutSound();
        var plate = game.Host.World.FindAll<Button>().Single(b => b.Name == "PlayerName");
        game.Host.World.Ui.Focus.FocusOn(plate);
        Press(game, Key.Enter);
        game.Host.StepFrames(20);
        var popup = game.Host.World.FindAll<NameSetPopup>().Single();
        Assert.True(popup.isOpen);
        // "p" is the pause key, but in a name it is a letter.
        game.Host.World.Input.AddKeyPress(Key.P);
        game.Host.World.Input.AddText("p");
        game.Host.Step();
        Assert.True(popup.isOpen);
        Assert.False(game.Host.World.FindAll<SettingsMenu>(includeInactive: true).Single().isOpen);
        // The field started empty because a default name is shown as a placeholder, so the typed
        // letter is its whole content.
        Assert.Equal("p", popup.nameText!.Text);
    }

    [Theory]
    [InlineData(Halvorin.Game.Platform.SceneIndex.Packs, Key.Escape)]
    [InlineData(Halvorin.Game.Platform.SceneIndex.Rankings, Key.Escape)]
    [InlineData(Halvorin.Game.Platform.SceneIndex.Rankings, Key.Back)]
    public void EscapeOnAScreenWithABackButtonGoesBack(int scene, Key key)
    {
        using var game = new TestGame();
        // Loads the screen directly, without the loader's fade.
        game.Host.World.Scenes.LoadImmediately(scene);
        game.Host.Run(1f);
        var reward = game.Host.World.FindAll<GotRewardPopup>(includeInactive: true).Single();
        // A popup on top must use up the first press: it closes while the screen stays. Only the
        // second press, with nothing open, goes back to the main menu.
        reward.Open();
        game.Host.StepFrames(20);
        Press(game, key);
        game.Host.StepFrames(20);
        Assert.False(reward.isOpen);
        Assert.Equal(scene, game.Host.World.Scenes.ActiveIndex);
        Press(game, key);
        game.Host.Run(3f);
        Assert.Equal(Halvorin.Game.Platform.SceneIndex.MainMenu, game.Host.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void ThePadsShouldersTurnThePages()
    {
        var (game, menu) = Settings();
        using var _ = game;
        var input = game.Host.World.Input;
        input.AddPadPress(PadButton.RightShoulder);
        game.Host.Step();
        Assert.Equal(1, menu.Page);
        input.AddPadPress(PadButton.LeftShoulder);
        game.Host.Step();
        input.AddPadPress(PadButton.LeftShoulder);
        game.Host.Step();
        // From page 1 the first left press returns to page 0 and the second wraps round to the
        // last page, 3.
        Assert.Equal(3, menu.Page);
        Assert.True(menu.comfort!.GameObject.ActiveInHierarchy);
    }
}
