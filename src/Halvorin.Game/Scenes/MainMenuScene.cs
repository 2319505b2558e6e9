/*
 * Assembles the main menu in code and leaves it to run through the components it wires together.
 * Build fixes the order: the settings and name popups come first because later steps need them,
 * then the MainMenuPanel, which the name plate, the sign-in indicator and the starting sequence
 * refer to. BuildMenu decides which entries exist from the registered scenes and the services at
 * hand, and LayOutButtons turns that list into placed buttons. LayOutButtons and
 * BuildSignInIndicator are public and keep no state, working only on the parent object they are
 * given.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>
/// The main menu: the current background, the title, balances, the rating badge, the player's name, the menu
/// buttons of every screen that exists, and the settings.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Popups get their own canvas at this order, which stays below the loading overlay's 1000.
    /// </summary>
    public const int PopupSortOrder = 100;

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so (0, 1) is the top left. Offsets
    /// from a top anchor are therefore negative to move down, and offsets from a right anchor
    /// negative to move inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The menu entries in the order they are laid out; the first one is the main call to action.</summary>
    public static readonly (string TextId, int BuildIndex)[] SceneButtons =
    [
        ("survival", SceneIndex.Survival), ("duel", SceneIndex.Duel), ("items", SceneIndex.Items),
        ("packs", SceneIndex.Packs), ("rankings", SceneIndex.Rankings),
    ];

    public static void Build()
    {
        // The manager gets an object of its own, created ahead of everything else in the scene.
        new GameObject("ToolManager").AddComponent<ToolManager>();
        BuildBackdrop();

        var canvas = UiFactory.Canvas("MainMenuCanvas");
        UiFactory.EdgeShades(canvas, 200, 260, 0.6f);
        var popups = UiFactory.Canvas("PopupCanvas", PopupSortOrder);
        var settings = MenuPopups.BuildSettings(popups);
        var namePopup = MenuPopups.BuildNameSet(popups);

        BuildTitle(canvas);
        BuildBalances(canvas);
        // The menu must exist before the plate and the sign-in indicator: the plate binds its
        // click to menu.NameClicked, and the indicator is stored in menu.loadingObject.
        var menu = BuildMenu(canvas, namePopup, popups);
        BuildPlayerPlate(canvas, menu);
        BuildSignIn(canvas, menu);
        BuildSettingsButton(canvas, settings);
        var achievements = AchievementsPanelBuilder.BuildWithButton(canvas, popups);

        // Settings and the name popup have their own fields here, while further popups go into a
        // list. The store joins that list only when it is available, which is also what justifies
        // the null-forgiving Current.
        var hotkeys = new GameObject("MenuHotkeys").AddComponent<MenuHotkeys>();
        hotkeys.settings = settings;
        hotkeys.namePopup = namePopup;
        hotkeys.popups.Add(achievements);
        if (StorePopup.IsAvailable)
            hotkeys.popups.Add(StorePopup.Current!);
        var intro = new GameObject("StartingSequence").AddComponent<StartingSequence>();
        intro.main = menu;
        // Runs last because it needs the duel popup that BuildMenu may have set. The flag is
        // cleared before opening, so the next visit to the menu does not start a search again;
        // without a duel popup nothing opens and the flag stays set.
        if (MatchmakingManager.instance is { searchOnMenu: true } matchmaking && menu.duelPopup != null)
        {
            // Play again after a duel: the search opens at once.
            matchmaking.searchOnMenu = false;
            menu.duelPopup.Open();
        }
    }

    private static void BuildBackdrop()
    {
        var cameraObject = new GameObject("Main Camera");
        var cam = cameraObject.AddComponent<Camera>();
        var backdrop = new GameObject("Backdrop");
        var picker = backdrop.AddComponent<BackgroundPicker>();
        picker.isCamera = true;
        // Only the background this visit shows is built: the picker chooses once, when the scene starts.
        picker.bgObjects = new GameObject?[BackgroundBuilder.Count];
        // The background id doubles as the slot index, so it must lie between 0 and
        // BackgroundBuilder.Count - 1 or this line throws. The other slots stay null, and code
        // reading the array has to allow for that.
        picker.bgObjects[SetupManager.backgroundId] = BackgroundBuilder.Build(SetupManager.backgroundId, backdrop, cam, still: true);
    }

    private static void BuildTitle(GameObject canvas)
    {
        // A soft dark glow behind the title keeps it readable over the brightest sky.
        var glow = UiFactory.Element("TitleGlow", canvas, new Vector2(0.5f, 1), new Vector2(0, -206), new Vector2(760, 170));
        glow.GetComponent<RectTransform>()!.Pivot = Center;
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        // An Image without a sprite still paints a plain shape, so a missing glow texture is made
        // fully transparent rather than leaving a dark rectangle behind the title.
        glowImage.Color = glowImage.Sprite != null ? new Color(0.02f, 0.02f, 0.04f, 0.45f) : Color.Clear;
        glowImage.RaycastTarget = false;
        // The same word is built twice. The accent copy comes first, moved 5 right and 5 down, so
        // the light copy lies over it and leaves a coloured edge showing.
        foreach (var (name, offset, color) in new[]
                 {
                     ("TitleEdge", new Vector2(5, -5), UiTheme.Default.Accent),
                     ("Title", Vector2.Zero, new Color(0.98f, 0.95f, 0.88f)),
                 })
        {
            var title = UiFactory.Label(name, canvas, "Halvorin", 132, new Vector2(0.5f, 1), new Vector2(0, -200) + offset,
                new Vector2(900, 150));
            // The label hangs from the top edge but is placed by its centre, so -200 is the middle
            // of the 150-high box, which spans -125 to -275.
            title.GameObject.GetComponent<RectTransform>()!.Pivot = Center;
            title.RichText = false;
            title.Wrap = false;
            title.Color = color;
            title.ShadowColor = new Color(0, 0, 0, 0.8f);
            title.ShadowOffset = new Vector2(0, -7);
        }
        var rule = UiFactory.Element("TitleRule", canvas, new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(340, 5));
        var ruleImage = rule.AddComponent<Image>();
        ruleImage.Color = UiTheme.Default.Accent;
        ruleImage.CornerRadius = 2.5f;
        ruleImage.RaycastTarget = false;
    }

    private static void BuildBalances(GameObject canvas)
    {
        // The two pills are 240 apart and 224 wide, which leaves a gap of 16 between them. Each
        // counter component is put on the label's own object, so GetComponent finds the label
        // right there.
        var souls = BalancePill(canvas, "Souls", "Graphics/Menu/Soul", new Vector2(-264, -24), new Color(0.55f, 0.78f, 1f));
        souls.AddComponent<SoulsText>().soulText = souls.GetComponent<TextLabel>();
        var jades = BalancePill(canvas, "Jades", "Graphics/Menu/Jade", new Vector2(-24, -24), new Color(0.35f, 0.85f, 0.55f));
        jades.AddComponent<JadesText>().jadeText = jades.GetComponent<TextLabel>();
    }

    /// <summary>A rounded plate with an icon and a counter; returns the counter's object (it holds the label).</summary>
    private static GameObject BalancePill(GameObject canvas, string name, string icon, Vector2 position, Color fallback)
    {
        var pill = UiFactory.Panel(name, canvas, TopRight, position, new Vector2(224, 60));
        pill.CornerRadius = 30;
        var iconObject = UiFactory.Element("Icon", pill.GameObject, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(48, 48),
            pivot: new Vector2(0, 0.5f));
        var iconImage = iconObject.AddComponent<Image>();
        iconImage.Sprite = SpriteLibrary.Get(icon);
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        // Without icon art the square becomes a disc in the currency's colour: a corner radius of
        // 24 is half of the 48 side.
        if (iconImage.Sprite == null)
        {
            iconImage.Color = fallback;
            iconImage.CornerRadius = 24;
        }
        var counter = UiFactory.Label("Amount", pill.GameObject, "0", 34, new Vector2(1, 0.5f), new Vector2(-22, 0),
            new Vector2(150, 50), TextAnchor.MiddleRight);
        // The pivot on the right edge keeps the number's end 22 units inside the pill, so longer
        // amounts grow to the left, towards the icon.
        counter.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        counter.Wrap = false;
        return counter.GameObject;
    }

    private static MainMenuPanel BuildMenu(GameObject canvas, NameSetPopup namePopup, GameObject popups)
    {
        var panelObject = UiFactory.Element("MainMenuPanel", canvas, new Vector2(0.5f, 1), new Vector2(0, -318), new Vector2(640, 360),
            pivot: new Vector2(0.5f, 1));
        var animator = panelObject.AddComponent<MenuAnimator>();
        var menu = panelObject.AddComponent<MainMenuPanel>();
        menu.animator = animator;
        menu.namePopup = namePopup;
        // The popups are settled before the entries are collected, because the checks below leave
        // out the duel or store entry when its popup is null.
        if (StorePopup.IsAvailable)
            menu.storePop = StorePopup.Current;
        // A registered hook wins over the built-in popup. With neither a hook nor a
        // MatchmakingManager, duelPopup stays null and the duel entry is dropped.
        if (MainMenuHooks.DuelPopup is { } duel)
            menu.duelPopup = duel(popups);
        else if (MatchmakingManager.instance != null)
            menu.duelPopup = DuelPopups.BuildInfo(popups, namePopup);

        var scenes = GameWorld.Current!.Scenes;
        var entries = new List<(string TextId, Action OnClick)>();
        foreach (var (textId, index) in SceneButtons)
        {
            // Only scenes registered with the current world get a button, so the menu shrinks by
            // itself when a scene is absent.
            if (!scenes.IsRegistered(index))
                continue;
            // A duel needs the online services: without them the button would lead nowhere.
            if (index == SceneIndex.Duel && menu.duelPopup == null)
                continue;
            // A new row in SceneButtons also needs a case here. An index without one yields null,
            // which is logged and skipped instead of producing a button that does nothing.
            Action? click = index switch
            {
                SceneIndex.Survival => menu.SurvivalClicked,
                SceneIndex.Duel => menu.DuelClicked,
                SceneIndex.Items => menu.ItemsClicked,
                SceneIndex.Packs => menu.PacksClicked,
                SceneIndex.Rankings => () => menu.RankingsClicked(true),
                _ => null,
            };
            if (click == null)
                Debug.Log($"Main menu: no button action for scene {index} ({textId}); the entry is left out");
            else
                entries.Add((textId, click));
        }
        // The store is a popup and not a scene, so it is missing from SceneButtons and is appended
        // here, after the scene entries.
        if (menu.storePop != null)
            entries.Add(("store", menu.StoreClickled));
        LayOutButtons(panelObject, entries);
        return menu;
    }

    /// <summary>
    /// One to three entries stack in a column; more put the first one full width on top and the rest two by two
    /// under it. The block hangs from the top of the panel.
    /// </summary>
    public static List<Button> LayOutButtons(GameObject panel, IReadOnlyList<(string TextId, Action OnClick)> entries)
    {
        // narrow is (620 - 14) / 2 = 303, so two narrow buttons and their gap are exactly as wide
        // as the top one. Rows are 64 + 14 = 78 apart.
        const float height = 64, gap = 14, wide = 620, narrow = (wide - gap) / 2, column = 420;
        var buttons = new List<Button>();
        var top = new Vector2(0.5f, 1);
        for (int i = 0; i < entries.Count; i++)
        {
            Vector2 position, size;
            if (entries.Count <= 3)
            {
                // Three entries land at y 0, -78 and -156, each 420 wide.
                position = new Vector2(0, -i * (height + gap));
                size = new Vector2(column, height);
            }
            else if (i == 0)
            {
                position = Vector2.Zero;
                size = new Vector2(wide, height);
            }
            else
            {
                // Entries after the first pair up through integer division: 1 and 2 give row 1, 3
                // and 4 give row 2, 5 gives row 3.
                int row = 1 + (i - 1) / 2;
                // An entry is alone when it is the last one and would take a left-hand place. With
                // six entries, index 5 passes both tests and is centred in row 3 at y -234, still
                // at the narrow width.
                bool lastAlone = i == entries.Count - 1 && (i - 1) % 2 == 0;
                // Paired buttons sit at -158.5 and +158.5, half of 303 + 14, so their outer edges
                // reach -310 and +310, level with the wide button.
                float x = lastAlone ? 0 : ((i - 1) % 2 == 0 ? -1 : 1) * (narrow + gap) / 2;
                position = new Vector2(x, -row * (height + gap));
                size = new Vector2(narrow, height);
            }
            var (textId, onClick) = entries[i];
            // The text id serves both as the object's name and as the translation key. Only the
            // first entry gets the accent look.
            var button = UiFactory.Button(textId, panel, Translator.TranslateText(textId), top, position, size, onClick,
                accent: i == 0);
            // Positions above are measured to the top edge, so the pivot has to be there too;
            // otherwise the rows would shift against the panel's top.
            button.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
            // The keys' and pad's first move lands on the first mode, not on the name plate in the corner.
            button.FocusFirst = i == 0;
            buttons.Add(button);
        }
        return buttons;
    }

    private static void BuildPlayerPlate(GameObject canvas, MainMenuPanel menu)
    {
        var plate = UiFactory.Button("PlayerName", canvas, "", TopLeft, new Vector2(24, -24), new Vector2(380, 60), menu.NameClicked);
        var plateImage = plate.GetComponent<Image>()!;
        plateImage.Color = UiTheme.Default.Panel;
        plateImage.TopColor = UiTheme.Default.PanelTop;
        plateImage.CornerRadius = 30;
        // This relies on UiFactory.Button naming its caption object "Text"; with another name the
        // lookup fails here. The empty caption given above is filled through PlayerNameText.
        var caption = plate.GameObject.FindChild("Text")!;
        caption.GetComponent<RectTransform>()!.Stretch(28, 4, 24, 4);
        var nameLabel = caption.GetComponent<TextLabel>()!;
        nameLabel.Alignment = TextAnchor.MiddleLeft;
        // The player chooses this name, so markup typed into it is shown as plain characters and
        // not interpreted.
        nameLabel.RichText = false;
        nameLabel.FontSize = 32;
        // The longest name the field takes still fits the plate.
        nameLabel.AutoShrink = true;
        nameLabel.MinShrink = 0.5f;
        caption.AddComponent<PlayerNameText>().label = nameLabel;

        var banner = UiFactory.Panel("Badge", canvas, TopLeft, new Vector2(24, -96), new Vector2(380, 56));
        banner.CornerRadius = 28;
        banner.Color = new Color(0.06f, 0.06f, 0.08f, 0.7f);
        // The badge is handed its parts one at a time below: the banner, the emblem image, the
        // rating label and the multiplier label. Both labels show "0" until something writes to
        // them.
        var badge = banner.GameObject.AddComponent<Badge>();
        badge.bannerImage = banner;
        var emblem = UiFactory.Element("Emblem", banner.GameObject, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(42, 42),
            pivot: new Vector2(0, 0.5f));
        var emblemImage = emblem.AddComponent<Image>();
        emblemImage.Color = UiTheme.Default.Accent;
        emblemImage.TopColor = UiTheme.Default.AccentTop;
        // Half of the 42 side, which makes the emblem a disc; the core inside it does the same
        // with 9 for a side of 18.
        emblemImage.CornerRadius = 21;
        emblemImage.RaycastTarget = false;
        badge.badgeImage = emblemImage;
        var core = UiFactory.Element("Core", emblem, Center, Vector2.Zero, new Vector2(18, 18));
        var coreImage = core.AddComponent<Image>();
        coreImage.Color = new Color(0.1f, 0.05f, 0.02f, 0.85f);
        coreImage.CornerRadius = 9;
        coreImage.RaycastTarget = false;

        var muted = UiTheme.Default.MutedText;
        // The caption box runs from 62 to 140 and the number starts at 150. Shrinking keeps a long
        // translation inside those 78 units.
        var ratingCaption = UiFactory.Label("RatingCaption", banner.GameObject, Translator.TranslateText("rating"), 22,
            new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(78, 40), TextAnchor.MiddleLeft);
        // A gap before the number even when a long caption fills its box.
        ratingCaption.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        ratingCaption.Color = muted;
        ratingCaption.ShrinkToFit();
        badge.ratingText = UiFactory.Label("Rating", banner.GameObject, "0", 28, new Vector2(0, 0.5f), new Vector2(150, 0),
            new Vector2(80, 40), TextAnchor.MiddleLeft);
        badge.ratingText.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var masteryCaption = UiFactory.Label("MasteryCaption", banner.GameObject, Translator.TranslateText("mastery"), 22,
            new Vector2(0, 0.5f), new Vector2(228, 0), new Vector2(100, 40), TextAnchor.MiddleLeft);
        masteryCaption.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        masteryCaption.Color = muted;
        masteryCaption.ShrinkToFit();
        badge.multiplierText = UiFactory.Label("Mastery", banner.GameObject, "0", 28, new Vector2(1, 0.5f), new Vector2(-18, 0),
            new Vector2(50, 40), TextAnchor.MiddleRight);
        // The mastery number is pinned to the banner's right edge, unlike the rating, so its
        // digits end 18 units from that edge whatever their count.
        badge.multiplierText.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
    }

    /// <summary>The waiting indicator of the rankings button, with the sign-in caption.</summary>
    private static void BuildSignIn(GameObject canvas, MainMenuPanel menu) => menu.loadingObject = BuildSignInIndicator(canvas);

    /// <summary>The sign-in waiting indicator at the bottom left of a screen, hidden until a sign-in runs.</summary>
    public static LoadingObject BuildSignInIndicator(GameObject canvas)
    {
        var indicator = UiFactory.Panel("LoadingObject", canvas, Vector2.Zero, new Vector2(24, 24), new Vector2(460, 52));
        indicator.CornerRadius = 26;
        indicator.RaycastTarget = false;
        var spinner = UiFactory.Element("Spinner", indicator.GameObject, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(30, 30),
            pivot: new Vector2(0, 0.5f));
        var ring = spinner.AddComponent<Image>();
        ring.Color = UiTheme.Default.Accent;
        ring.CornerRadius = 15;
        ring.FillMethod = FillMethod.Radial360;
        // Three quarters of the ring are filled, because a complete circle would look the same at
        // every angle and its turning could not be seen.
        ring.FillAmount = 0.75f;
        ring.RaycastTarget = false;
        spinner.AddComponent<Spinner>();
        var caption = UiFactory.Label("Caption", indicator.GameObject, "", 24, new Vector2(0, 0.5f), new Vector2(58, 0),
            new Vector2(390, 40), TextAnchor.MiddleLeft);
        caption.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        // The label starts empty and is handed to SocialLoadingText, which sits on the same
        // object.
        caption.GameObject.AddComponent<SocialLoadingText>().text = caption;
        var loading = indicator.GameObject.AddComponent<LoadingObject>();
        // Hidden only after every part is attached. The caller keeps the returned component as its
        // handle to the inactive object.
        indicator.GameObject.SetActive(false);
        return loading;
    }

    private static void BuildSettingsButton(GameObject canvas, SettingsMenu settings)
    {
        // Bottom right: the top-right corner is where the desktop's Escape taps, and Escape has its own handling.
        var button = UiFactory.Button("Settings", canvas, "", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(76, 76),
            settings.Open);
        // With the pivot in the bottom-right corner, the offset of (-24, 24) becomes an even
        // margin to both screen edges.
        button.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0);
        for (int i = 0; i < 3; i++)
        {
            // The bars stand at y 12, 0 and -12, each 6 high, so the gaps between them are 6 as
            // well.
            var bar = UiFactory.Element("Bar" + i, button.GameObject, Center, new Vector2(0, 12 - i * 12), new Vector2(36, 6));
            var barImage = bar.AddComponent<Image>();
            barImage.Color = UiTheme.Default.Text;
            barImage.CornerRadius = 3;
            // The bars ignore taps, so a press on one of them reaches the button underneath.
            barImage.RaycastTarget = false;
        }
    }
}
