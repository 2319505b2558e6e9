/*
 * Exercises the popups reached from the main menu: settings, player name, rewards and the duel
 * dialog, along with the text field's cleaning rules. The constructor boots a game, steps it onto
 * the menu and keeps the settings and name popups that the tests share. Opening the settings stops
 * the time scale and closing restores it, while fades run on real time, so frames still have to be
 * stepped to see a fade end. Keys, text and touches are queued first and take effect on the next
 * step.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.FrontEnd;

public sealed class PopupTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly SettingsMenu settings;
    private readonly NameSetPopup namePopup;

    public PopupTests()
    {
        game.Host.StepFrames(1);
        // Inactive objects are included because a closed popup is switched off and a plain search
        // would miss it.
        settings = game.Host.World.FindAll<SettingsMenu>(includeInactive: true).Single();
        namePopup = game.Host.World.FindAll<NameSetPopup>(includeInactive: true).Single();
    }

    public void Dispose() => game.Dispose();

    private InputState Input => game.Host.World.Input;

    private void Step(int frames = 1) => game.Host.StepFrames(frames);

    [Fact]
    public void SettingsHoldTheGameHideTheTouchInputAndFadeInRealTime()
    {
        // The test adds its own touch input object, so it can see the pause switch it off and on
        // again.
        var input = new GameObject("InputManager").AddComponent<InputManager>();
        settings.Open();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(input.GameObject.ActiveSelf);
        Step(15); // 0.25 s of real time
        Assert.Equal(1f, settings.canvasGroup!.Alpha, 3);

        settings.Close();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(input.GameObject.ActiveSelf);
        // Seven frames are about 0.12 s, roughly halfway through the fade, where the popup must
        // still catch touches.
        Step(7);
        Assert.True(settings.canvasGroup.BlocksRaycasts); // still fading out: still in the way
        Step(10); // alpha 0 after 0.25 s, hidden on the frame after
        Assert.False(settings.canvasGroup.BlocksRaycasts);
        Assert.False(settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void AChosenLanguageRebuildsTheMenuWhenTheSettingsClose()
    {
        settings.Open();
        settings.nextLanguage();
        // The open popup is translated at once, while the menu behind it is rebuilt only after
        // closing.
        Assert.Equal("Einstellungen", settings.GetComponentsInChildren<TextLabel>(true).First(l => l.Name == "Title").Text);
        settings.Close();
        game.Host.Run(2f);
        Assert.Equal(SceneIndex.MainMenu, game.Host.World.Scenes.ActiveIndex);
        // The active index is MainMenu before and after, so the destroyed popup is the proof that
        // the scene was really loaded again.
        Assert.True(settings.IsDestroyed);
        Assert.Contains(game.Host.World.FindAll<TextLabel>(), l => l.Text == Translator.TranslateText("normal") && l.Text == "Überleben");
        // The default player name follows the language too; a name typed by the player is not
        // involved here.
        Assert.Equal("Namenloser Krieger", SetupManager.playerName);
    }

    [Theory]
    [InlineData("sound", "soundOn")]
    [InlineData("music", "musicOn")]
    [InlineData("rangeMarkers", "rangeMarkers")]
    [InlineData("realisticBlood", "bloodRed")]
    public void EachToggleFlipsItsStoredValueAndRewritesItsLine(string textId, string key)
    {
        settings.Open();
        var (label, toggle) = textId switch
        {
            "sound" => (settings.sound!, (Action)settings.toggleSound),
            "music" => (settings.music!, settings.toggleMusic),
            "rangeMarkers" => (settings.rangeMarkers!, settings.toggleRangeMarkers),
            _ => (settings.blood!, settings.toggleBlood),
        };
        Assert.Equal(Translator.TranslateText(textId) + " " + Translator.TranslateText("on"), label.Text);
        toggle();
        Assert.Equal(Translator.TranslateText(textId) + " " + Translator.TranslateText("off"), label.Text);
        // The fallback is the opposite of the expected value, so a toggle that stored nothing
        // fails here. The check after the second toggle does the same with 0.
        Assert.Equal(0, PlayerPrefs.GetInt(key, 1));
        Assert.Equal("Sound Off", SettingsMenu.LineText("sound", false));
        toggle();
        Assert.Equal(1, PlayerPrefs.GetInt(key, 0));
    }

    [Theory]
    [InlineData(0f, false)] // a tutorial hold, input not yet shown
    [InlineData(0.7f, true)] // slow time
    public void ClosingTheSettingsGivesBackWhatThePauseReplaced(float timeScale, bool inputShown)
    {
        var input = new GameObject("InputManager").AddComponent<InputManager>();
        input.GameObject.SetActive(inputShown);
        Time.TimeScale = timeScale;
        settings.Open();
        settings.Open(); // a second open while paused must not forget the first state
        Assert.Equal(0f, Time.TimeScale);
        // In the slow-time case a second save would have recorded 0 in place of 0.7, and this
        // close would leave the game held.
        settings.Close();
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(inputShown, input.GameObject.ActiveSelf);
    }

    [Fact]
    public void AClosingPopupsButtonsNoLongerActButItStillBlocksTouches()
    {
        // The dialog is built by hand so that its button only counts clicks, which shows exactly
        // which taps got through.
        var canvas = UiFactory.Canvas("TestCanvas", 500);
        var panel = UiFactory.Panel("Dialog", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        panel.GameObject.AddComponent<CanvasGroup>();
        var popup = panel.GameObject.AddComponent<PopUp>();
        int clicks = 0;
        UiFactory.Button("Confirm", panel.GameObject, "OK", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => clicks++);
        popup.Open();
        Step(20);
        void Tap()
        {
            // (640, 360) is the middle of the canvas, where the centred button lies.
            Input.AddTouch(new Touch(9, TouchPhase.Began, new Vector2(640, 360)));
            Step();
            Input.AddTouch(new Touch(9, TouchPhase.Ended, new Vector2(640, 360)));
            Step();
        }
        Tap();
        Assert.Equal(1, clicks);
        popup.Close();
        // A tap takes two frames and the fade about 15, so the popup is still visible when this
        // one lands. The count staying at 1 shows the button is dead, and the checks below show
        // that the touch does not fall through to whatever lies behind.
        Tap(); // during the fade-out
        Assert.Equal(1, clicks);
        Assert.True(popup.canvasGroup!.BlocksRaycasts);
        Assert.True(UiEventSystem.IsPointerOverBlockingUi(new Vector2(640, 360)));
    }

    [Fact]
    public void EscapeClosesAnOpenRewardPopupBeforeOpeningTheSettings()
    {
        Step(40);
        var reward = (PopUp)RewardPopup.Current!;
        RewardPopup.Current!.SetReward(false, 1, 10);
        reward.Open();
        Step();
        Input.AddKeyPress(Key.Escape);
        Step();
        // One key press may close one thing only: the reward goes, and the same Escape must not
        // also open the settings.
        Assert.False(reward.isOpen);
        Assert.False(settings.isOpen);
    }

    [Fact]
    public void EscapeOpensTheSettingsAndClosesThem()
    {
        Step(40); // the loader has settled
        Input.AddKeyPress(Key.Escape);
        Step();
        Assert.True(settings.isOpen);
        Input.AddKeyPress(Key.Escape);
        Step();
        Assert.False(settings.isOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void EveryBackspaceOfAFastFrameCounts()
    {
        namePopup.Open();
        Step();
        namePopup.nameText!.Text = "";
        Input.AddText("Halvor");
        Step();
        // All three presses are queued before a single step, so a handler that only asked whether
        // Backspace was pressed this frame would remove one letter and leave "Halv" plus "o".
        for (int i = 0; i < 3; i++)
            Input.AddKeyPress(Key.Backspace);
        Step();
        Assert.Equal("Hal", namePopup.nameText.Text);
    }

    [Fact]
    public void TypedNameIsStoredAndAnEmptyOneBecomesTheNamelessWarrior()
    {
        namePopup.Open();
        Step();
        // A fresh profile's default name is the field's placeholder, not text to delete first.
        Assert.Equal("", namePopup.nameText!.Text);
        // The field is already empty, so these presses check that Backspace on no text does
        // nothing harmful.
        for (int i = 0; i < 30; i++)
        {
            Input.AddKeyPress(Key.Backspace);
            Step();
        }
        Assert.Equal("", namePopup.nameText.Text);
        // The control character U+0007 is dropped on entry, leaving "Ayşe Kılıç"; the one
        // Backspace then takes the "ç", which gives the name expected below.
        Input.AddText("Ayşe\u0007 Kılıç");
        Step();
        Input.AddKeyPress(Key.Backspace);
        Step();
        Input.AddKeyPress(Key.Enter);
        Step();
        Assert.False(namePopup.isOpen);
        Assert.Equal("Ayşe Kılı", SetupManager.playerName);
        Assert.Equal("Ayşe Kılı", PlayerPrefs.GetString("name", ""));

        namePopup.Open();
        Step();
        // Blanks alone count as no name. Closing the popup, not only pressing Enter, stores the
        // default in both the preferences and the running game.
        namePopup.nameText.Text = "   ";
        namePopup.Close();
        Assert.Equal(Translator.TranslateText("namelessWarrior"), PlayerPrefs.GetString("name", ""));
        Assert.Equal("Nameless Warrior", SetupManager.playerName);
    }

    [Fact]
    public void ConfirmingANameBeforeADuelOpensTheDuelPopup()
    {
        var duel = MenuPopups.Frame("Duel", game.Host.World.FindObject("PopupCanvas")!, new(400, 300)).Root.AddComponent<PopUp>();
        duel.GameObject.SetActive(false);
        var menu = game.Host.World.Find<MainMenuPanel>()!;
        // The menu's own duel popup is swapped for a plain one, so the test sees only whether it
        // is opened.
        menu.duelPopup = duel;
        menu.DuelClicked();
        Assert.True(namePopup.isOpen);
        // Closing the name popup continues to the duel, because it was the duel button that asked
        // for the name.
        namePopup.Close();
        Assert.True(duel.isOpen);

        duel.Close();
        menu.NameClicked();
        // Reached through the name plate, the same close must lead nowhere; a remembered duel
        // request from before would open the dialog again.
        namePopup.Close();
        Assert.False(duel.isOpen);
    }

    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 20, "abcdefghijklmnopqrst")]
    [InlineData("a\tb\nc\u001b", 20, "abc")]
    [InlineData("e\u0301te", 2, "e\u0301t")] // a letter with its accent counts once
    public void TextFieldDropsControlCharactersAndCapsTheLength(string typed, int max, string kept)
    {
        // The length counts whole characters, not code units: with a maximum of 2, "e" plus its
        // combining accent is one and "t" the second, so three code units are kept.
        Assert.Equal(kept, TextField.Clean(typed, max));
    }

    [Theory]
    [InlineData("abc", "ab")]
    [InlineData("a\U0001F5E1", "a")] // a character of two code units goes whole
    [InlineData("", "")]
    public void BackspaceRemovesOneWholeCharacter(string before, string after)
    {
        // Cutting one code unit from a surrogate pair would leave half a character behind, which
        // is not valid text.
        Assert.Equal(after, TextField.RemoveLast(before));
    }
}
