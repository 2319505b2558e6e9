/*
 * Checks the texts and inputs a player meets early on. The first two tests call only the option
 * parser; the others build a TestGame, most of them in a given language, bring up a popup or scene
 * or ask the translation code directly, and compare the wording. Frames advance just when a test
 * asks for them through Run, Step or StepFrames, so a queued key or typed text takes effect in the
 * step that follows it. Each game is disposed when its test ends.
 */
using Halvorin.Desktop;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.UI;

/// <summary>Texts a new player trips on: the language option, the name field, titles and amounts in each language.</summary>
public sealed class FirstHourTextsTests
{
    /// <summary>
    /// Short codes, region codes with a dash or an underscore, English names and native names all
    /// resolve to one English name: tr-TR and Türkçe both give Turkish. That English name is also
    /// the form the tests below pass to TestGame.
    /// </summary>
    [Theory]
    [InlineData("de", "German")]
    [InlineData("DE", "German")]
    [InlineData("german", "German")]
    [InlineData("Deutsch", "German")]
    [InlineData("tr", "Turkish")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("TURKISH", "Turkish")]
    [InlineData("Türkçe", "Turkish")]
    [InlineData("en", "English")]
    [InlineData("en_GB", "English")]
    [InlineData("English", "English")]
    public void TheLanguageOptionTakesCodesAndNamesInAnyCase(string given, string language) =>
        Assert.Equal(language, DesktopOptions.Parse(["--language", given]).Language);

    [Fact]
    public void AnUnknownLanguageIsAClearCommandLineError()
    {
        // A language outside the three throws instead of falling back to a default, and the
        // message must list the accepted names in exactly this order.
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--language", "fr"]));
        Assert.Contains("English, German, Turkish", error.Message);
    }

    [Fact]
    public void ControlASelectsTheNameAndBackspaceOrTypingReplacesIt()
    {
        using var game = new TestGame();
        // The name goes into both the stored preferences and the live static field, so the popup
        // finds Halvor whichever of the two it reads.
        PlayerPrefs.SetString("name", "Halvor");
        SetupManager.playerName = "Halvor";
        game.Host.Run(2.5f);
        var popup = game.Host.World.FindAll<NameSetPopup>(includeInactive: true).Single();
        popup.duelPopup = null;
        popup.Open();
        game.Host.Step();
        var field = popup.nameText!;
        // A chosen name is there to edit.
        Assert.Equal("Halvor", field.Text);
        var input = game.Host.World.Input;
        // Each key press gets its own frame, because the selection has to be in place before
        // Backspace arrives for the whole name to go at once.
        input.AddKeyPress(Key.SelectAll);
        game.Host.Step();
        Assert.True(field.AllSelected);
        input.AddKeyPress(Key.Backspace);
        game.Host.Step();
        Assert.Equal("", field.Text);

        // Typing over a full selection replaces it: Sella is selected, then Orin stands alone
        // rather than as SellaOrin, and the selection is dropped.
        input.AddText("Sella");
        game.Host.Step();
        input.AddKeyPress(Key.SelectAll);
        game.Host.Step();
        input.AddText("Orin");
        game.Host.Step();
        Assert.Equal("Orin", field.Text);
        Assert.False(field.AllSelected);
    }

    [Fact]
    public void ConfirmingTheNameHandsOverToTheSearchWithoutACrossFade()
    {
        using var game = new TestGame();
        game.Host.Run(2.5f);
        var popup = game.Host.World.FindAll<NameSetPopup>(includeInactive: true).Single();
        var next = new GameObject("NextPopup").AddComponent<PopUp>();
        popup.duelPopup = next;
        popup.Open();
        // Thirty frames let the popup finish opening, so alpha is known to be 1 and the 0 read
        // after Close can only come from closing.
        game.Host.StepFrames(30);
        Assert.Equal(1f, popup.canvasGroup!.Alpha);
        popup.Close();
        // The same frame: the name popup is gone, so its texts never show through the search popup's.
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0f, popup.canvasGroup.Alpha);
        // Close itself opens duelPopup, which is why the next popup is already open with no step
        // in between.
        Assert.True(next.isOpen);
    }

    [Theory]
    [InlineData("English", "Practice: Vethra")]
    [InlineData("German", "Übung: Vethra")]
    [InlineData("Turkish", "Antrenman: Vethra")]
    public void APracticeOpponentIsNamedInThePlayersLanguage(string language, string shown)
    {
        using var game = new TestGame(language: language);
        // ShownName swaps the prefix for the word in the current language; a name without the
        // prefix comes back unchanged.
        Assert.Equal(shown, Halvorin.Game.Modes.DuelRules.ShownName(Halvorin.Game.Modes.DuelRules.PracticeNamePrefix + "Vethra"));
        Assert.Equal("Vethra", Halvorin.Game.Modes.DuelRules.ShownName("Vethra"));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Turkish")]
    public void TheTutorialsHintsNameTheClickAndTheKeyAsOnAComputer(string language)
    {
        using var game = new TestGame(language: language);
        Assert.Contains("←", Translator.TranslateText("tapLeft"));
        Assert.Contains("→", Translator.TranslateText("tapRight"));
        // The touch wording is looked for as whole words, split at spaces and matched by exact
        // case, so a longer word that merely contains one of them does not count.
        foreach (var id in new[] { "tapLeft", "tapRight" })
            Assert.DoesNotContain(Translator.TranslateText(id).Split(' '), w => w is "Tap" or "tippen" or "dokun");
    }

    [Theory]
    [InlineData("English", "Daily Survival", "Weekly Duel")]
    [InlineData("German", "Tägliches Überleben", "Wöchentliches Duell")]
    [InlineData("Turkish", "Günlük Hayatta Kalma", "Haftalık Düello")]
    public void RankingTitlesAreWholePhrasesInEachLanguage(string language, string daily, string weekly)
    {
        using var game = new TestGame(language: language);
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Rankings);
        game.Host.StepFrames(3);
        var panel = game.Host.World.Find<LeaderboardsPanel>()!;
        // These two flags pick the list, and SetTexts has to run after each change because it
        // writes the title: with isOverall off, isNormal true gives the daily title and false the
        // weekly one.
        panel.isOverall = false;
        panel.isNormal = true;
        panel.SetTexts();
        Assert.Equal(daily, panel.titleText!.Text);
        panel.isNormal = false;
        panel.SetTexts();
        Assert.Equal(weekly, panel.titleText.Text);
    }

    [Theory]
    [InlineData("English", "Buy for 60 Jades")]
    [InlineData("German", "Kaufen für 60 Jade")]
    [InlineData("Turkish", "Satın al: 60 Yeşim")]
    public void AnAmountIsFollowedByTheWordAsTheLanguageWritesItAfterANumber(string language, string title)
    {
        using var game = new TestGame(language: language);
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Packs);
        game.Host.StepFrames(3);
        var packs = game.Host.World.Find<PacksPanel>()!;
        // FindIndex gives -1 when no pack has this price, so the assert names the cause before
        // BuyPack gets a bad index. If several packs match, the first is used.
        int index = SetupManager.data!.packs.FindIndex(p => p.price == 60);
        Assert.True(index >= 0, "no pack costs 60");
        packs.BuyPack(index);
        Assert.Equal(title, packs.buyPackPopup!.title!.Text);
    }
}
