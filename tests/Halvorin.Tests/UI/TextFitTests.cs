/*
 * Looks for labels that overflow their box, run under a neighbouring button or show a missing
 * translation. A desktop TestGame is started in one language, the window's font is installed as
 * the text measurer, and scenes are loaded in turn with their popups opened and their changing
 * texts set to long values. Overflow and RunsUnder then judge each label, and complaints are
 * collected so that one run reports them together. A second test checks that the duel search text
 * keeps one size as its dots change.
 */
using System.Globalization;
using Halvorin.Desktop.Rendering;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.UI;

/// <summary>
/// Every registered screen is built with every popup open, in each shipped language, and every label is measured
/// with the window's own font against its rectangle (and none shows a missing text).
/// </summary>
public sealed class TextFitTests
{
    /// <summary>As wide a name as the name field takes.</summary>
    public const string WidestName = "WWWWWWWWWWWWWWWWWWWW";

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Turkish")]
    public void EveryLabelOfEveryScreenFitsItsBox(string language)
    {
        using var game = new TestGame(language: language, desktop: true);
        // The world measures with the window's font from here on (the boot's own labels are laid out again).
        var font = WindowFont();
        // The measurer is static and is replaced after the game has started. Null selects the
        // engine's own estimate, so the test still runs on a machine without a usable font.
        TextMetrics.Measurer = font != null ? font.Measure : null;
        SetupManager.playerName = WidestName;
        var overflows = new List<string>();
        for (int index = 0; index <= 6; index++)
        {
            // Indices without a registered scene are passed over, so gaps in 0 to 6 are allowed.
            if (!game.Host.World.Scenes.IsRegistered(index))
                continue;
            game.Host.World.Scenes.LoadImmediately(index);
            game.Host.StepFrames(5);
            foreach (var popup in game.Host.World.FindAll<PopUp>(includeInactive: true))
                popup.Open();
            // The test store's question, over the store.
            game.Host.World.FindAll<ShopBuyButton>().FirstOrDefault(b => b.id.Length > 0)?.BuyButtonPressed();
            // Half a second of frames lets the popups finish opening before texts are replaced and
            // measured.
            game.Host.StepFrames(30);
            FillLongestTexts(game.Host.World);
            foreach (var label in game.Host.World.FindAll<TextLabel>(includeInactive: true))
            {
                // Hidden labels are measured too, since they may be shown later; the overlap check
                // below is for visible ones, because a hidden label covers nothing on screen.
                if (Overflow(label) is { } why)
                    overflows.Add($"scene {index} {Path(label.GameObject)} \"{label.Text}\": {why}");
                if (label.GameObject.ActiveInHierarchy && RunsUnder(label) is { } button)
                    overflows.Add($"scene {index} {Path(label.GameObject)} \"{label.Text}\": runs under the button {button}");
            }
            // The purchase question is cancelled before the next scene loads, so it does not stay
            // open over that scene.
            game.Desktop.Purchases.Dialog.Cancel();
        }
        // The demonstration ads, each as it first shows.
        game.Host.World.Scenes.LoadImmediately(SceneIndex.MainMenu);
        var ads = AdHost.Current!;
        // The three kinds of ad are shown one after another with callbacks that do nothing, and
        // the labels on screen are measured after each.
        foreach (var show in new Action[] { () => ads.ShowInterstitial(() => { }), () => ads.ShowReward(() => { }, () => { }),
                     () => ads.ShowBanner(() => { }, 0) })
        {
            show();
            game.Host.StepFrames(10);
            foreach (var label in game.Host.World.FindAll<TextLabel>())
            {
                if (Overflow(label) is { } why)
                    overflows.Add($"ads {Path(label.GameObject)} \"{label.Text}\": {why}");
            }
        }
        // The purchase button is found with FirstOrDefault and pressed through a null check, so
        // finding none passes silently; this assert and the next make sure the question and the ad
        // text really were among the labels.
        Assert.True(game.Desktop.Purchases.Dialog.Root != null, "the test store's question was never asked");
        Assert.Contains(game.Host.World.FindAll<TextLabel>(true), l => l.Text == Translator.TranslateText("adBody"));
        // The same label can be reported for more than one ad, so repeats are merged in the
        // message.
        Assert.True(overflows.Count == 0, string.Join("\n", overflows.Distinct()));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Turkish")]
    public void TheDuelSearchTextFitsWithEveryNumberOfDotsAtOneSize(string language)
    {
        using var game = new TestGame(language: language, desktop: true);
        var font = WindowFont();
        TextMetrics.Measurer = font != null ? font.Measure : null;
        game.Host.World.Scenes.LoadImmediately(SceneIndex.MainMenu);
        game.Host.StepFrames(2);
        var popup = game.Host.World.FindAll<MultiplayerInfoPopup>(includeInactive: true).Single();
        var label = popup.infoText!;
        foreach (var id in new[] { "connecting", "lookingForOpponent" })
        {
            var sizes = new List<float>();
            // Each count of dots is tried, because the text grows with them: a size that adapts to
            // the width would make the label jump while the dots run.
            for (int dots = 1; dots <= ToolManager.MaxLoadingDots; dots++)
            {
                popup.ShowInfo(Translator.TranslateText(id), new string('.', dots));
                Assert.Null(Overflow(label));
                sizes.Add(label.DrawnFontSize);
            }
            // The sizes are compared with the first one, so the text may shrink to fit as long as
            // it does so equally for each number of dots.
            Assert.All(sizes, size => Assert.Equal(sizes[0], size));
        }
    }

    /// <summary>
    /// Compares by number of characters, not by drawn width, and keeps the first of equals. At
    /// least one text is needed, since MaxBy gives null for an empty array.
    /// </summary>
    private static string Longest(params string[] texts) => texts.MaxBy(t => t.Length)!;

    /// <summary>
    /// Translates before comparing, so the choice depends on the current language and may fall on a
    /// different id in each.
    /// </summary>
    private static string Ids(params string[] ids) => Longest(ids.Select(Translator.TranslateText).ToArray());

    /// <summary>
    /// The texts a screen only shows as things happen, at their longest: the duel's states and status lines with the
    /// widest name, the rating change, the results' note, the search's seconds, and the game over's cause and mastery lines.
    /// </summary>
    private static void FillLongestTexts(GameWorld world)
    {
        // Fills the name and both scores with wide values. A placeholder the translation does not
        // contain is simply not replaced, so one helper serves texts with fewer of them.
        static string Scores(string id) => Translator.TranslateText(id).Replace("{0}", WidestName).Replace("{1}", "999").Replace("{2}", "999");
        // A scene without this component gives an empty list, which lets the method run unchanged
        // on each scene; the same holds for the loops below.
        foreach (var hud in world.FindAll<DuelHud>(includeInactive: true))
        {
            foreach (var state in hud.states)
                state!.Text = Ids("fighting", "fallen");
            hud.statusText!.Text = Scores("youFell");
            hud.opponentFellText!.Text = Scores("opponentFell");
            hud.ratingChangeText!.Text = DuelHud.RatingChange(2000, 1000);
            hud.endGameNote!.Text = Ids(DuelManager.ConnectionLostText, DuelManager.OpponentLeftWinText, DuelManager.OpponentLeftText);
            // The note is switched on so that it also counts as visible in the check against
            // neighbouring buttons.
            hud.endGameNote.GameObject.SetActive(true);
        }
        foreach (var search in world.FindAll<MultiplayerInfoPopup>(includeInactive: true))
            search.waitText!.Text = MultiplayerInfoPopup.WaitLine(999);
        // The rankings' tabs and title as they read on the other lists.
        foreach (var rankings in world.FindAll<LeaderboardsPanel>(includeInactive: true))
        {
            // Turning isNormal off makes SetTexts write the titles of the other list, which the
            // scene does not show at first.
            rankings.isNormal = false;
            rankings.SetTexts();
        }
        foreach (var over in world.FindAll<GameOverPopup>(includeInactive: true))
        {
            over.causeText!.Text = Ids("deathThug", "deathBrute", "deathBlinker");
            // The three calls cover a first value below, above and equal to the second, in case
            // each is worded differently; the longest result is shown.
            over.masteryText!.Text = Longest(GameOverPopup.MasteryLine(99, 100), GameOverPopup.MasteryLine(100, 99),
                GameOverPopup.MasteryLine(100, 100));
            over.newBestMark!.SetActive(true);
        }
        // One frame lets the layout take in the new texts before the caller measures them.
        world.Step(1 / 60f);
    }

    /// <summary>The metrics of the font the window would load; null (the engine's estimate) on a machine without one.</summary>
    private static FontMetrics? WindowFont()
    {
        var codepoints = FontLoader.Codepoints(TestGame.ShippedContent);
        // Candidates are tried in order and the first that loads wins; Load gives null for one it
        // cannot use, and the search goes on.
        foreach (var path in FontLoader.FindCandidates())
        {
            if (FontMetrics.Load(path, codepoints) is { } metrics)
                return metrics;
        }
        return null;
    }

    /// <summary>
    /// Returns the reason a label fails, or null if it fits. A missing text is reported first,
    /// whatever its size; empty labels and those without a rectangle pass. One pixel of slack
    /// absorbs rounding: in a 200 px box a line of 200.8 passes and one of 205 gives "205 px wide
    /// in 200".
    /// </summary>
    private static string? Overflow(TextLabel label)
    {
        if (label.Text.Contains(Translator.NotFound, StringComparison.Ordinal))
            return "a text id the table does not have";
        if (label.Text.Length == 0 || label.RectTransform == null)
            return null;
        var rect = label.RectTransform.LocalRect;
        var lines = label.Lines;
        float widest = lines.Max(l => l.Width);
        if (widest > rect.Width + 1)
            return string.Create(CultureInfo.InvariantCulture, $"{widest:0} px wide in {rect.Width:0}");
        // Height counts only from two lines up, so a single line may be taller than its rectangle.
        if (lines.Count > 1 && label.BlockHeight > rect.Height + 1)
            return string.Create(CultureInfo.InvariantCulture, $"{lines.Count} lines, {label.BlockHeight:0} px tall in {rect.Height:0}");
        return null;
    }

    /// <summary>The name of a button beside the label (a sibling, as on a top bar) that its drawn text runs under.</summary>
    private static string? RunsUnder(TextLabel label)
    {
        if (label.Text.Length == 0 || label.RectTransform == null || label.GameObject.Parent is not { } parent)
            return null;
        var box = label.RectTransform.CanvasRect;
        // Line widths are in the label's own units while the buttons are compared in canvas units;
        // this ratio converts them. The floor of 1 avoids dividing by zero for a label without
        // width.
        float scale = box.Width / Math.Max(1, label.RectTransform.LocalRect.Width);
        float width = label.Lines.Max(l => l.Width) * scale;
        float height = Math.Min(box.Height, label.BlockHeight * scale);
        string align = label.Alignment.ToString();
        // The horizontal place is read from the end of the alignment's name, and anything but Left
        // or Right counts as centred: 60 px of text in a 200 px box at x 100 starts at 170.
        // Vertically the text is taken as centred.
        float x = align.EndsWith("Left", StringComparison.Ordinal) ? box.X
            : align.EndsWith("Right", StringComparison.Ordinal) ? box.XMax - width
            : box.X + (box.Width - width) / 2;
        var drawn = new Rect(x, box.Y + (box.Height - height) / 2, width, height);
        foreach (var sibling in parent.Children)
        {
            // Only active siblings that have both a Button and a RectTransform can cover the
            // label; the label itself is skipped.
            if (sibling == label.GameObject || !sibling.ActiveSelf || sibling.GetComponent<Button>() == null ||
                sibling.GetComponent<RectTransform>() is not { } rt)
                continue;
            var b = rt.CanvasRect;
            // The rectangles must overlap by more than one pixel on both axes: text ending at 201
            // beside a button starting at 200 is not reported.
            if (drawn.X < b.XMax - 1 && b.X < drawn.XMax - 1 && drawn.Y < b.YMax - 1 && b.Y < drawn.YMax - 1)
                return sibling.Name;
        }
        return null;
    }

    /// <summary>
    /// Joins the names from the root down with slashes, so labels that share a name can be told
    /// apart in the report.
    /// </summary>
    private static string Path(GameObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
