/*
 * Builds the achievements panel in code: a dimmer over the full area, a box with title and close
 * button, and one row of labels and a progress bar per group. Build wires each row's labels into
 * an AchievementRow and adds it to the panel's list; the values stay blank until
 * AchievementsPanel.Open refreshes them. Title, captions and button texts are translated here
 * once, and a refresh does not touch them.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.Progression;

/// <summary>Lays out the achievements panel and the menu button that opens it.</summary>
public static class AchievementsPanelBuilder
{
    /// <summary>
    /// Refresh hides rows beyond the catalogue's groups, but a group beyond this count gets no row,
    /// so raise it when a group is added.
    /// </summary>
    public const int GroupRows = 7;
    private const float RowHeight = 76;

    /// <summary>The panel under <paramref name="popups"/> and its button at the bottom right of <paramref name="canvas"/>.</summary>
    public static AchievementsPanel BuildWithButton(GameObject canvas, GameObject popups)
    {
        var panel = Build(popups);
        var button = UiFactory.Button("AchievementsButton", canvas, Translator.TranslateText("achievements"), new(1, 0),
            new(-116, 24), new(250, 76), panel.Open);
        // The offset is measured from the button's bottom right corner, which puts its right edge
        // 116 in from the canvas edge and its bottom 24 up.
        button.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0);
        return panel;
    }

    public static AchievementsPanel Build(GameObject popups)
    {
        var theme = UiTheme.Default;
        var go = new GameObject("AchievementsPanel", popups);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<CanvasGroup>().Alpha = 0;
        UiFactory.Dimmer(go);
        // 96 for the header, the rows and 20 below them: 96 + 7 * 76 + 20 = 648.
        float height = 96 + RowHeight * GroupRows + 20;
        var box = UiFactory.PopupPanel("Panel", go, new(0.5f, 0.5f), Vector2.Zero, new(1160, height)).GameObject;
        var panel = go.AddComponent<AchievementsPanel>();
        panel.title = UiFactory.Label("Title", box, Translator.TranslateText("achievements"), 46, new(0, 1), new(32, -18),
            new(700, 60), TextAnchor.MiddleLeft);
        var close = UiFactory.Button("CloseButton", box, Translator.TranslateText("close"), new(1, 1), new(-20, -16),
            new(200, 64), panel.Close, accent: true);
        close.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 1);

        for (int g = 0; g < GroupRows; g++)
        {
            // Row tops are 76 apart and each row is 70 high, leaving a gap of 6: row 0 spans 96 to
            // 166 below the box's top and row 1 starts at 172.
            var rowObject = UiFactory.Element("Group" + g, box, new(0.5f, 1), new(0, -96 - g * RowHeight), new(1120, RowHeight - 6),
                new(0.5f, 1));
            var bg = rowObject.AddComponent<Image>();
            bg.Color = new Color(1, 1, 1, g % 2 == 0 ? 0.05f : 0.025f);
            bg.CornerRadius = 10;
            var row = rowObject.AddComponent<AchievementRow>();
            // The sizes come from AchievementRow because each refresh sets them again before
            // shrinking the text to fit.
            row.groupName = Left(rowObject, "Name", AchievementRow.GroupNameSize, 18, -4, 268, 38);
            row.count = Left(rowObject, "Count", 20, 18, -42, 90, 28);
            row.count.Color = theme.MutedText;
            var track = UiFactory.Element("Track", rowObject, new(0, 1), new(112, -50), new(150, 12), new(0, 1)).AddComponent<Image>();
            track.Color = new Color(0, 0, 0, 0.5f);
            track.CornerRadius = 6;
            row.bar = UiFactory.Element("Fill", track.GameObject, new(0, 0.5f), Vector2.Zero, new(150, 12)).AddComponent<Image>();
            row.bar.Color = theme.Accent;
            row.bar.TopColor = theme.AccentTop;
            row.bar.CornerRadius = 6;
            // Show sets the fill to the share achieved, so 3 of 12 covers a quarter of the track's
            // 150.
            row.bar.FillMethod = FillMethod.Horizontal;

            Left(rowObject, "LatestCaption", 18, 300, -6, 330, 24, theme.MutedText).Text = Translator.TranslateText("achievementLatest");
            row.latest = Left(rowObject, "Latest", AchievementRow.LatestSize, 300, -30, 330, 36);
            Left(rowObject, "NextCaption", 18, 650, -6, 450, 24, theme.AccentTop).Text = Translator.TranslateText("achievementNext");
            row.nextTitle = Left(rowObject, "NextTitle", AchievementRow.NextTitleSize, 650, -26, 450, 30);
            row.nextDescription = Left(rowObject, "NextDescription", AchievementRow.DescriptionSize, 650, -50, 450, 22, theme.MutedText);
            // The place in this list is the group's index in Refresh, so rows must be added in
            // group order.
            panel.rows.Add(row);
        }
        go.SetActive(false);
        return panel;
    }

    private static TextLabel Left(GameObject row, string name, float size, float x, float y, float width, float height, Color? color = null)
    {
        var label = UiFactory.Label(name, row, "", size, new(0, 1), new(x, y), new(width, height), TextAnchor.MiddleLeft);
        // Text must stay on one line, since AchievementRow shrinks long translations instead of
        // wrapping them.
        label.Wrap = false;
        if (color is { } c)
            label.Color = c;
        return label;
    }
}
