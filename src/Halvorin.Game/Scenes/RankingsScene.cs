/*
 * Builds the whole rankings screen in code: Build is the entry point and the private helpers
 * create its parts. They meet in LeaderboardsPanel: labels, lists and popups are stored in its
 * fields and the buttons call its methods, so the panel can fill the screen without searching for
 * objects. The fighter and the player popup come before the grid, because each card in the list
 * keeps a reference to that popup. No ranking data is handled here; value labels start empty.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Online;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>
/// The rankings screen: the top bar with the two toggles, the reset time and the reward button on the left, the
/// grid of 99 entries in rows of three, the waiting indicator, the reward tier popups and the player popup with a
/// dressed fighter standing where the left column was.
/// </summary>
public static class RankingsScene
{
    public const float FighterUnit = 190;
    /// <summary>
    /// Measured from the left edge of the screen; Build turns it into a world position, whose zero
    /// is the screen's middle.
    /// </summary>
    public const float FighterScreenX = 300;
    public const float CardWidth = 300;
    public const float CardHeight = 250;
    /// <summary>
    /// Three cards and the two gaps of 16 between them: 3 * 300 + 2 * 16 = 932. BuildGrid repeats
    /// the 16 in its column step and BuildLoading centres its texts by this width, so a new gap or
    /// column count must be carried through.
    /// </summary>
    private const float GridWidth = 3 * CardWidth + 2 * 16;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);

    public static void Build()
    {
        var theme = UiTheme.Default;
        new GameObject("ToolManager").AddComponent<ToolManager>();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var backdrop = new GameObject("Backdrop");
        // The chosen id is forced into the range of backgrounds: one below zero gives the first,
        // one past the end gives the last.
        BackgroundBuilder.Build(Math.Clamp(SetupManager.backgroundId, 0, BackgroundBuilder.Count - 1), backdrop, cam, still: true);

        var fighter = FighterTemplates.CreateFighter("RankedFighter", null, FighterUnit, isShowcase: true);
        // The fighter has no canvas above it, so its x counts from the screen's middle: on a
        // screen 1280 wide, 300 - 640 = -340. Its height follows the backdrop's ground line.
        fighter.Root.Transform.LocalPosition = new Vector2(FighterScreenX - Screen.Width / 2f, BackgroundBuilder.GroundY + 24);
        fighter.Root.SetActive(false);

        var canvas = UiFactory.Canvas("RankingsCanvas");
        UiFactory.EdgeShades(canvas, 180, 200, 0.5f);
        var popups = UiFactory.Canvas("RankingsPopupCanvas", MainMenuScene.PopupSortOrder);

        var panelObject = new GameObject("LeaderboardsPanel", canvas);
        panelObject.AddComponent<RectTransform>().Stretch();
        var panel = panelObject.AddComponent<LeaderboardsPanel>();

        // Gathers the side column, the grid and the waiting texts under one object, so the player
        // popup can hide them together. The top bar hangs from the panel instead and is not hidden
        // with them.
        var listArea = new GameObject("ListArea", panelObject);
        listArea.AddComponent<RectTransform>().Stretch();
        BuildTopBar(panelObject, panel, theme);
        BuildSideColumn(listArea, panel, theme);
        var playerPopup = BuildPlayerPopup(popups, theme);
        playerPopup.go = fighter.Root;
        playerPopup.dresser = fighter.Dresser;
        playerPopup.hiddenWhileOpen = listArea;
        BuildGrid(listArea, panel, playerPopup, theme);
        BuildLoading(listArea, panel, theme);
        panel.dailyRewards = BuildRewardsPopup(popups, "DailyRewards", true, theme);
        panel.weeklyRewards = BuildRewardsPopup(popups, "WeeklyRewards", false, theme);
    }

    /// <summary>
    /// With the pivot equal to the anchor, an offset becomes a margin from that edge: the top bar's
    /// (0, -10) puts its upper edge 10 below the canvas top. With a centre pivot on a side anchor,
    /// the offset gives the element's middle instead. The object must already have a RectTransform,
    /// or this throws.
    /// </summary>
    private static void Pin(GameObject obj, Vector2 pivot) => obj.GetComponent<RectTransform>()!.Pivot = pivot;

    private static void BuildTopBar(GameObject parent, LeaderboardsPanel panel, UiTheme theme)
    {
        var bar = UiFactory.Panel("TopBar", parent, Top, new(0, -10), new(1256, 84)).GameObject;
        Pin(bar, Top);
        var back = UiFactory.Button("BackButton", bar, Translator.TranslateText("back"), new(0, 0.5f), new(12, 0), new(160, 62),
            panel.BackButtonPresssed);
        Pin(back.GameObject, new(0, 0.5f));
        new GameObject(nameof(BackKey)).AddComponent<BackKey>().back = back;
        var title = UiFactory.Label("Title", bar, "", theme.TitleSize - 10, new(0, 0.5f), new(190, 0), new(520, 70),
            TextAnchor.MiddleLeft);
        Pin(title.GameObject, new(0, 0.5f));
        title.Wrap = false;
        title.ShrinkToFit(0.6f);
        panel.titleText = title;

        // The right end stays clear: the desktop's Escape taps that corner.
        var period = UiFactory.Button("PeriodButton", bar, "", new(1, 0.5f), new(-96, 0), new(200, 62), panel.ToggleType2);
        Pin(period.GameObject, new(1, 0.5f));
        // The button is made with an empty caption and its label is handed to the panel to fill.
        // The lookup relies on the button's label child being named "Text".
        panel.typeButtonText2 = period.GameObject.FindChild("Text")!.GetComponent<TextLabel>();
        // The tabs' captions change with the list shown ("Hayatta Kalma" after "Düello"): they shrink whenever needed.
        panel.typeButtonText2!.Wrap = false;
        panel.typeButtonText2.AutoShrink = true;
        panel.typeButtonText2.MinShrink = 0.6f;
        // This button ends 310 from the right and the period button begins at 96 + 200 = 296,
        // which leaves 14 between them; widening the period button means moving this one.
        var type = UiFactory.Button("TypeButton", bar, "", new(1, 0.5f), new(-310, 0), new(200, 62), panel.ToggleType, accent: true);
        Pin(type.GameObject, new(1, 0.5f));
        panel.typeButtonText = type.GameObject.FindChild("Text")!.GetComponent<TextLabel>();
        panel.typeButtonText!.Wrap = false;
        panel.typeButtonText.AutoShrink = true;
        panel.typeButtonText.MinShrink = 0.6f;
    }

    private static void BuildSideColumn(GameObject parent, LeaderboardsPanel panel, UiTheme theme)
    {
        // The bar ends at 10 + 84 = 94, so a top of 108 leaves 14 below it. The grid uses the same
        // top and the same height of 600, so the two stand level; change them together.
        var column = UiFactory.Panel("SideColumn", parent, new(0, 1), new(12, -108), new(282, 600)).GameObject;
        Pin(column, new(0, 1));
        var heading = UiFactory.Label("Heading", column, Translator.TranslateText("rankings"), 34, Top, new(0, -16),
            new(250, 50));
        Pin(heading.GameObject, Top);
        heading.Wrap = false;
        heading.ShrinkToFit(0.7f);
        var rule = UiFactory.Element("Rule", column, Top, new(0, -70), new(200, 4)).AddComponent<Image>();
        rule.Color = theme.Accent;
        rule.CornerRadius = 2;
        rule.RaycastTarget = false;

        var timeLeft = UiFactory.Label("TimeLeft", column, "", 23, Top, new(0, -92), new(262, 96));
        Pin(timeLeft.GameObject, Top);
        timeLeft.Color = theme.MutedText;
        panel.textTimeLeft = timeLeft;

        var reward = UiFactory.Button("RewardButton", column, Translator.TranslateText("rewards"), Top, new(0, -204),
            new(240, 66), panel.ShowRewardsList, accent: true);
        Pin(reward.GameObject, Top);
        panel.rewardButton = reward.GameObject;

        var own = UiFactory.Label("OwnPlace", column, "", 30, new(0.5f, 0), new(0, 24), new(250, 130));
        Pin(own.GameObject, new(0.5f, 0));
        panel.ownPlaceText = own;
    }

    private static void BuildGrid(GameObject parent, LeaderboardsPanel panel, LeaderboardPlayerPopup popup, UiTheme theme)
    {
        // Rounds up, so a partly filled last row still gets its height: 99 entries in threes give
        // (99 + 2) / 3 = 33 rows, and 100 would give 34.
        int rows = (LeaderboardsPanel.EntryCount + LeaderboardsPanel.EntriesPerRow - 1) / LeaderboardsPanel.EntriesPerRow;
        var scroll = UiFactory.ScrollList("Viewport", parent, new(1, 1), new(-12, -108), new(GridWidth + 28, 600),
            rows * LeaderboardsPanel.RowHeight);
        Pin(scroll.GameObject, new(1, 1));
        scroll.WheelStep = LeaderboardsPanel.RowHeight / 2;
        var grid = scroll.Content!.GameObject;
        grid.Name = "Grid";
        Pin(grid, Top);
        panel.gridObject = grid;
        panel.scrollView = scroll;
        for (int i = 0; i < LeaderboardsPanel.EntryCount; i++)
        {
            int row = i / LeaderboardsPanel.EntriesPerRow, col = i % LeaderboardsPanel.EntriesPerRow;
            // Columns are placed around the grid's middle: col - 1 gives -316, 0 and 316, which is
            // right only for three per row. Entry 4 is row 1, column 1, so its x is 0 and its y is
            // -12 less one row height.
            var position = new Vector2((col - 1) * (CardWidth + 16), -12 - row * LeaderboardsPanel.RowHeight);
            var item = BuildCard(grid, "Entry" + i, position, theme);
            item.pop = popup;
            item.GameObject.AddComponent<Button>().OnClick += item.OnClickedFromLB;
            // Cards are made once for the full count and start inactive, so a place without an
            // entry shows no empty card.
            item.GameObject.SetActive(false);
        }
    }

    /// <summary>One entry: the place, the name, the list's value, mastery and rating.</summary>
    private static LeaderboardItem BuildCard(GameObject parent, string name, Vector2 position, UiTheme theme, bool interactive = true)
    {
        var card = UiFactory.Panel(name, parent, Top, position, new(CardWidth, CardHeight));
        card.RaycastTarget = interactive;
        var obj = card.GameObject;
        // The item's field names do not say what they show: score holds the place, rank the list's
        // main value, multiplier the mastery and duelRanking the rating. Go by the label assigned
        // here when filling a card.
        var item = obj.AddComponent<LeaderboardItem>();

        var place = UiFactory.Label("Place", obj, "", 40, new(0, 1), new(18, -12), new(140, 52), TextAnchor.MiddleLeft);
        Pin(place.GameObject, new(0, 1));
        place.Color = theme.AccentTop;
        place.Wrap = false;
        place.ShrinkToFit(0.5f);
        item.score = place;

        var nameLabel = UiFactory.Label("Name", obj, "", 30, new(0, 1), new(18, -66), new(CardWidth - 36, 44), TextAnchor.MiddleLeft);
        Pin(nameLabel.GameObject, new(0, 1));
        nameLabel.Wrap = false;
        // A name is shown letter for letter; with rich text on, tags inside a name would be read
        // as formatting.
        nameLabel.RichText = false;
        nameLabel.ShrinkToFit(0.55f);
        item.nameText = nameLabel;

        var value = UiFactory.Label("Value", obj, "", 46, new(0, 1), new(18, -112), new(CardWidth - 130, 56), TextAnchor.MiddleLeft);
        Pin(value.GameObject, new(0, 1));
        var caption = UiFactory.Label("ValueCaption", obj, "", 22, new(1, 1), new(-18, -126), new(110, 36), TextAnchor.MiddleRight);
        Pin(caption.GameObject, new(1, 1));
        caption.Color = theme.MutedText;
        caption.Wrap = false;
        caption.ShrinkToFit(0.6f);
        item.valueCaption = caption;
        value.Wrap = false;
        value.ShrinkToFit(0.5f);
        item.rank = value;

        var strip = UiFactory.Element("Stats", obj, new(0.5f, 0), new(0, 12), new(CardWidth - 24, 60));
        Pin(strip, new(0.5f, 0));
        var stripImage = strip.AddComponent<Image>();
        stripImage.Color = new Color(0, 0, 0, 0.35f);
        stripImage.CornerRadius = 12;
        stripImage.RaycastTarget = false;
        item.multiplier = Stat(strip, "Mastery", Translator.TranslateText("mastery"), 0, theme);
        item.duelRanking = Stat(strip, "Rating", Translator.TranslateText("rating"), 1, theme);
        return item;
    }

    /// <summary>A caption over its number, each half of the strip: long captions (German) get the whole half.</summary>
    private static TextLabel Stat(GameObject strip, string name, string caption, int side, UiTheme theme)
    {
        // The strip is 300 - 24 = 276 wide, so each half is 138 and the centres lie 69 and 207
        // from its left end. Labels are 14 narrower than a half, which keeps neighbouring captions
        // apart.
        float half = (CardWidth - 24) / 2;
        float centre = side * half + half / 2;
        var label = UiFactory.Label(name + "Caption", strip, caption, 16, new(0, 0.5f), new(centre, 13), new(half - 14, 22));
        Pin(label.GameObject, Center);
        label.Color = theme.MutedText;
        label.Wrap = false;
        // Shrinks as it is drawn: the caption's language can change under a built card.
        label.AutoShrink = true;
        label.MinShrink = 0.55f;
        var amount = UiFactory.Label(name, strip, "", 22, new(0, 0.5f), new(centre, -11), new(half - 14, 28));
        Pin(amount.GameObject, Center);
        amount.Wrap = false;
        amount.ShrinkToFit(0.6f);
        return amount;
    }

    private static void BuildLoading(GameObject parent, LeaderboardsPanel panel, UiTheme theme)
    {
        // The middle of the scroll list, counted from the right edge: the margin of 12 plus half
        // of 932 + 28 = 960 gives -492. The two texts below use the same point, so they would
        // overlap the box if shown with it.
        var box = UiFactory.Panel("Loading", parent, new(1, 0.5f), new(-12 - (GridWidth + 28) / 2, -40), new(300, 120));
        Pin(box.GameObject, Center);
        box.RaycastTarget = false;
        var spinner = UiFactory.Element("Spinner", box.GameObject, Center, new(0, 18), new(46, 46));
        var ring = spinner.AddComponent<Image>();
        ring.Color = theme.Accent;
        ring.CornerRadius = 23;
        ring.FillMethod = FillMethod.Radial360;
        // Three quarters of a circle, since a full one would look the same at any angle.
        ring.FillAmount = 0.75f;
        ring.RaycastTarget = false;
        spinner.AddComponent<Spinner>();
        var dots = UiFactory.Label("Dots", box.GameObject, "", 40, Center, new(0, -34), new(120, 40));
        dots.Wrap = false;
        panel.dots = dots;
        box.GameObject.AddComponent<LoadingObject>();
        panel.loadingObject = box.GameObject;

        var empty = UiFactory.Label("EmptyText", parent, Translator.TranslateText("rankingsEmpty"), 32, new(1, 0.5f),
            new(-12 - (GridWidth + 28) / 2, -40), new(GridWidth - 60, 120));
        Pin(empty.GameObject, Center);
        empty.Color = theme.MutedText;
        // Starts hidden, as does the unreachable text after it, until the panel needs it; the
        // loading box is left active.
        empty.GameObject.SetActive(false);
        panel.emptyText = empty.GameObject;

        var unreachable = UiFactory.Label("UnreachableText", parent, Translator.TranslateText("rankingsUnreachable"), 32,
            new(1, 0.5f), new(-12 - (GridWidth + 28) / 2, -40), new(GridWidth - 240, 120));
        Pin(unreachable.GameObject, Center);
        unreachable.Color = theme.MutedText;
        unreachable.GameObject.SetActive(false);
        panel.unreachableText = unreachable.GameObject;
    }

    private static LeaderboardPlayerPopup BuildPlayerPopup(GameObject canvas, UiTheme theme)
    {
        var group = UiFactory.Layer("LeaderboardPlayerPopup", canvas);
        var root = group.GameObject;
        var popup = root.AddComponent<LeaderboardPlayerPopup>();
        popup.canvasGroup = group;
        // A clear catcher below the bar: a tap beside the card closes it, and the fighter stays in sight.
        var catcher = UiFactory.Element("Catcher", root, new(0.5f, 0), Vector2.Zero, new(Screen.Width, Screen.Height - 104));
        Pin(catcher, new(0.5f, 0));
        var catcherImage = catcher.AddComponent<Image>();
        catcherImage.Color = new Color(0, 0, 0, 0.001f);
        catcher.AddComponent<Button>().OnClick += popup.Close;

        var holder = UiFactory.Element("Card", root, new(1, 0.5f), new(-150 - CardWidth * 0.9f, -40), new(CardWidth, CardHeight));
        Pin(holder, Center);
        // The card keeps its 300 by 250 layout and is enlarged as a whole to 480 by 400. Its
        // centre lies 150 + 270 = 420 from the right, so its right edge is 180 in; the close
        // button repeats the same centre.
        holder.Transform.LocalScale = new Vector2(1.6f, 1.6f);
        popup.lbItem = BuildCard(holder, "Entry", new(0, 0), theme, interactive: false);
        // BuildCard anchors a card to its parent's top edge, as the grid needs. Here it is moved
        // to the middle of the holder, which has the same size, so it fills it exactly.
        popup.lbItem.GameObject.GetComponent<RectTransform>()!.Set(Center, Vector2.Zero, new(CardWidth, CardHeight));
        var close = UiFactory.Button("CloseButton", root, Translator.TranslateText("close"), new(1, 0), new(-150 - CardWidth * 0.9f, 40),
            new(220, 64), popup.Close);
        Pin(close.GameObject, new(0.5f, 0));
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// isNormal is true for the daily popup and false for the weekly one, and selects title,
    /// rewards and bounds together: daily goes with the survival bounds, weekly with the duel
    /// bounds.
    /// </summary>
    private static RewardsListPopup BuildRewardsPopup(GameObject canvas, string name, bool isNormal, UiTheme theme)
    {
        var (root, panel) = MenuPopups.Frame(name, canvas, new(560, 680));
        var popup = root.AddComponent<RewardsListPopup>();
        var title = UiFactory.Label("Title", panel, Translator.TranslateText(isNormal ? "dailyChallengeReward" : "weeklyChallengeReward"),
            theme.TitleSize * 0.7f, Top, new(0, -20), new(500, 60));
        Pin(title.GameObject, Top);
        title.Wrap = false;
        title.ShrinkToFit(0.5f);
        popup.title = title;
        var rewards = isNormal ? ChallengeRewards.DailyRewards : ChallengeRewards.WeeklyRewards;
        // Rows are added in the order of the rewards, so an index in itemsList is also the tier.
        for (int i = 0; i < rewards.Count; i++)
            popup.itemsList.Add(BuildRewardRow(panel, i, rewards[i], isNormal, theme));
        var mine = UiFactory.Label("YourPercentage", panel, "", 26, new(0.5f, 0), new(0, 100), new(500, 44));
        Pin(mine.GameObject, new(0.5f, 0));
        mine.Color = theme.AccentTop;
        mine.Wrap = false;
        mine.ShrinkToFit(0.6f);
        popup.yourPercantageText = mine;
        var close = UiFactory.Button("CloseButton", panel, Translator.TranslateText("close"), new(0.5f, 0), new(0, 20), new(220, 64),
            popup.Close);
        Pin(close.GameObject, new(0.5f, 0));
        root.SetActive(false);
        return popup;
    }

    private static GameObject BuildRewardRow(GameObject panel, int tier, string reward, bool isNormal, UiTheme theme)
    {
        // Rows are 66 apart and 58 high, which leaves 8 between them: tier 0 is placed at -104 and
        // tier 2 at -236.
        var row = UiFactory.Element("Tier" + tier, panel, Top, new(0, -104 - tier * 66), new(480, 58));
        var back = row.AddComponent<Image>();
        back.Color = RewardsListPopup.RowColor;
        back.CornerRadius = 12;
        back.RaycastTarget = false;
        // The bound is looked up by the same index as the reward, so each bounds list needs at
        // least as many entries as its reward list; a shorter one throws while the scene is being
        // built.
        var bound = UiFactory.Label("Bound", row, RewardsListPopup.TopPercentageText((isNormal ? ChallengeRewards.SurvivalBounds
            : ChallengeRewards.DuelBounds)[tier]), 26, new(0, 0.5f), new(18, 0), new(270, 50), TextAnchor.MiddleLeft);
        Pin(bound.GameObject, new(0, 0.5f));
        bound.Wrap = false;
        bound.ShrinkToFit(0.5f);
        SetupManager.TryParseReward(reward, out int kind, out int amount);
        var icon = UiFactory.Element("Icon", row, new(1, 0.5f), new(-120, 0), new(44, 44), new(1, 0.5f)).AddComponent<Image>();
        // Kind 0 is soul and 1 is jade; from 2 up it is a pack, counted from zero: kind 2 gives
        // pack 0, kind 5 gives pack 3, and higher kinds stay at pack 3.
        icon.Sprite = SpriteLibrary.Get(kind switch
        {
            0 => ProgressionArt.Soul,
            1 => ProgressionArt.Jade,
            _ => ProgressionArt.Pack(Math.Clamp(kind - 2, 0, 3)),
        });
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var count = UiFactory.Label("Amount", row, "x" + ToolManager.SetNumberFormat(amount), 28, new(1, 0.5f), new(-16, 0),
            new(100, 50), TextAnchor.MiddleRight);
        Pin(count.GameObject, new(1, 0.5f));
        count.Wrap = false;
        return row;
    }
}
