/*
 * Builds the whole items screen in code and wires it to an ItemsPanel component, which handles the
 * taps. Build is the entry point, registered as a scene builder in GameScenes; it creates the
 * world, the panel and two canvases, then calls one private builder per screen region. Each
 * builder creates its widgets, hooks their clicks to panel methods and stores in panel fields the
 * widgets the panel has to reach later. The order in Build matters: the store reference and the
 * stat popup must exist before the regions that read them. Optional parts, such as the store,
 * packs, rankings and play buttons, are decided once, while the scene is being built.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>
/// The items screen: category tabs on the left, the display fighter with the tier row, arrows and item strip in the
/// middle, the item's name, stats and actions on the right, and its popups.
/// </summary>
public static class ItemsScene
{
    /// <summary>
    /// Number of stat boxes built and so the length of panel.itemStatContainers. The row is laid
    /// out for four: the 1.5 in BuildItemPanel is the middle of the indices 0 to 3, so changing
    /// this alone would push the row off centre.
    /// </summary>
    public const int StatSlots = 4;
    /// <summary>
    /// Number of chips built into the item strip. At a step of 26 the sixteenth starts at 24 + 15 *
    /// 26 = 414 and ends at 434 in a strip 500 wide, so a larger count needs a smaller step or a
    /// wider strip.
    /// </summary>
    public const int ChipSlots = 16;
    /// <summary>
    /// Scale handed to CreateFighter for the display fighter, where the fight itself uses
    /// Arena.FighterScale.
    /// </summary>
    public const float FighterUnit = 190;

    /// <summary>Screen x of the display fighter (the middle of the area between the tabs and the item panel).</summary>
    public const float FighterScreenX = 372;

    /// <summary>
    /// The middle of the parent, used as an anchor or pivot; offsets given with it count from the
    /// parent's centre.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build()
    {
        var theme = UiTheme.Default;
        new GameObject("ToolManager").AddComponent<ToolManager>();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var backdrop = new GameObject("Backdrop");
        // The clamp turns a background id outside the list into the nearest valid one: with 5
        // backgrounds, 7 becomes 4 and -1 becomes 0.
        BackgroundBuilder.Build(Math.Clamp(SetupManager.backgroundId, 0, BackgroundBuilder.Count - 1), backdrop, cam, still: true);

        var fighter = FighterTemplates.CreateFighter("PlayerShowcase", null, FighterUnit, isShowcase: true);
        // Turns a screen x counted from the left edge into a world x counted from the middle of
        // the view. On a screen 1280 wide, 372 - 640 puts the fighter at -268, left of centre.
        fighter.Root.Transform.LocalPosition = new Vector2(FighterScreenX - Screen.Width / 2f, BackgroundBuilder.GroundY + 24);

        var canvas = UiFactory.Canvas("ItemsCanvas");
        UiFactory.EdgeShades(canvas, 180, 200, 0.5f);
        // Popups get a canvas of their own with the sort order the main menu uses for its popups,
        // so their layering does not depend on the order in which the screen's widgets are built.
        var popups = UiFactory.Canvas("ItemsPopupCanvas", MainMenuScene.PopupSortOrder);

        var panelObject = new GameObject("ItemsPanel", canvas);
        panelObject.AddComponent<RectTransform>().Stretch();
        // Created before any region, because the builders hand its methods out as click handlers
        // and fill its fields.
        var panel = panelObject.AddComponent<ItemsPanel>();
        panel.playerDresser = fighter.Dresser;
        panel.playerShowcaseAnim = fighter.Anim;
        // Must come before BuildTopBar and BuildJadeBuyPopup: both test panel.shopPopUp to decide
        // whether they make a store button. When no store is available the field is left alone and
        // neither button is built.
        if (StorePopup.IsAvailable)
            panel.shopPopUp = StorePopup.Current;

        // Built ahead of the other popups because the stat boxes made in BuildItemPanel keep a
        // reference to it. It gets the same dresser and animation as the panel, so both act on the
        // one display fighter.
        var statPopup = BuildStatPopup(popups, theme);
        statPopup.dresser = fighter.Dresser;
        statPopup.anim = fighter.Anim;
        // Lets the panel react when the popup closes, whichever way it was closed.
        statPopup.Closed += panel.StatPopupClosed;
        panel.statPopup = statPopup;

        BuildTopBar(panelObject, panel, theme);
        BuildCategoryColumn(panelObject, panel);
        BuildTierRow(panelObject, panel, theme);
        BuildArrows(panelObject, panel);
        BuildItemStrip(panelObject, panel, theme);
        BuildItemPanel(panelObject, panel, statPopup, theme);

        panel.buyPopup = BuildSoulBuyPopup(popups, panel, theme);
        panel.buyWithJadePopup = BuildJadeBuyPopup(popups, panel, theme);
        panel.upgradePopup = BuildUpgradePopup(popups, panel, theme);
        panel.tierUpgradePopup = BuildTierPopup(popups, panel, theme);
        // The popup was created first and would otherwise come before the four purchase popups in
        // sibling order; this moves it to the end of the popup canvas.
        statPopup.GameObject.SetAsLastSibling();
    }

    /// <summary>
    /// Fills the bar from both ends. x is a running offset from the right edge, starting at -14 and
    /// growing more negative with each balance and button, and the title finally gets the width
    /// that remains. A new button must be placed at x and then move x on, or the title's sum goes
    /// wrong.
    /// </summary>
    private static void BuildTopBar(GameObject parent, ItemsPanel panel, UiTheme theme)
    {
        var bar = UiFactory.Panel("TopBar", parent, new(0.5f, 1), new(0, -10), new(1256, 84)).GameObject;
        bar.GetComponent<RectTransform>()!.Pivot = new(0.5f, 1);
        // Pin gives the button the same pivot as its anchor, so the offset 12 is measured to its
        // left edge and it covers 12 to 172. The title begins 20 further on, at 192.
        Pin(UiFactory.Button("BackButton", bar, Translator.TranslateText("back"), new(0, 0.5f), new(12, 0), new(160, 62),
            panel.Back).GameObject, new(0, 0.5f));
        // The balances take the right end: the desktop's Escape taps that corner, and it must press nothing there.
        float x = -14;
        Balance(bar, "Jades", ProgressionArt.Jade + "Small", ref x).GameObject.AddComponent<JadesText>();
        Balance(bar, "Souls", ProgressionArt.Soul + "Small", ref x).GameObject.AddComponent<SoulsText>();
        // The two balances have moved x from -14 to -406, and the second icon's left edge lies at
        // -386. Adding 6 gives -400, which leaves the first button the same gap of 14 that the
        // buttons keep between them.
        x += 6;
        if (panel.shopPopUp != null)
        {
            Pin(UiFactory.Button("StoreButton", bar, Translator.TranslateText("store"), new(1, 0.5f), new(x, 0), new(150, 62),
                panel.ShopClicked, accent: true).GameObject, new(1, 0.5f));
            // The button's width of 150 plus a gap of 14. The packs and rankings buttons step by
            // the same amount, so a button that is not built leaves no hole.
            x -= 164;
        }
        // Comparing with true makes a missing world count as not registered, so the button is left
        // out instead of the build failing on null.
        if (GameWorld.Current?.Scenes.IsRegistered(SceneIndex.Packs) == true)
        {
            var packs = UiFactory.Button("PacksButton", bar, Translator.TranslateText("packs"), new(1, 0.5f), new(x, 0),
                new(150, 62), panel.PacksClicked);
            Pin(packs.GameObject, new(1, 0.5f));
            packs.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.ShrinkToFit(0.7f);
            x -= 164;
        }
        if (GameWorld.Current?.Scenes.IsRegistered(SceneIndex.Rankings) == true)
        {
            // The lambda is needed because RankingsClicked takes an argument, while the button
            // wants a plain action.
            var rankings = UiFactory.Button("RankingsButton", bar, Translator.TranslateText("rankings"), new(1, 0.5f), new(x, 0),
                new(150, 62), () => panel.RankingsClicked(true));
            Pin(rankings.GameObject, new(1, 0.5f));
            rankings.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.ShrinkToFit(0.6f);
            // Set only along with the rankings button, so panel.loadingObject stays unset when
            // that scene is not registered. The indicator hangs on the whole panel, not on the
            // bar.
            panel.loadingObject = MainMenuScene.BuildSignInIndicator(parent);
            x -= 164;
        }
        // The title takes what the buttons leave: a long one ("Ausrüstung") shrinks rather than run under them.
        const float titleLeft = 192, barWidth = 1256;
        // x + 14 takes back the last gap and gives the left edge of the leftmost item; 12 is the
        // space kept before it. With all three buttons x is -892, so the width is 1256 - 892 + 14
        // - 12 - 192 = 174. With two buttons x is -728, the sum is 338 and the cap of 300 applies.
        float titleWidth = Math.Min(300, barWidth + x + 14 - 12 - titleLeft);
        var title = UiFactory.Label("Title", bar, Translator.TranslateText("items"), theme.TitleSize - 8, new(0, 0.5f),
            new(titleLeft, 0), new(titleWidth, 70), TextAnchor.MiddleLeft);
        Pin(title.GameObject, new(0, 0.5f));
        title.Wrap = false;
        title.ShrinkToFit(0.6f);
    }

    /// <summary>An icon and a count, right-aligned at <paramref name="x"/>, which moves left past it.</summary>
    private static TextLabel Balance(GameObject bar, string name, string icon, ref float x)
    {
        // The label is 132 wide and ends at x; its text is left-aligned so that the number stands
        // next to the icon. The icon ends at x - 138, 6 before the label, and starts at x - 176.
        var label = UiFactory.Label(name + "Text", bar, "0", 30, new(1, 0.5f), new(x, 0), new(132, 50), TextAnchor.MiddleLeft);
        Pin(label.GameObject, new(1, 0.5f));
        label.Wrap = false;
        var image = UiFactory.Element(name + "Icon", bar, new(1, 0.5f), new(x - 138, 0), new(38, 38), new(1, 0.5f))
            .AddComponent<Image>();
        image.Sprite = SpriteLibrary.Get(icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // 176 for the icon and label together plus a gap of 20 before the next balance.
        x -= 196;
        return label;
    }

    /// <summary>
    /// Makes the column but no buttons. The panel receives a factory instead and calls it with an
    /// index for each category button it wants.
    /// </summary>
    private static void BuildCategoryColumn(GameObject parent, ItemsPanel panel)
    {
        var column = UiFactory.Element("Categories", parent, new(0, 1), new(12, -108), new(100, 600), new(0, 1));
        // The button hangs index * CategorySpacing below the column's top. The spacing is read
        // from the panel on each call, so it has to be settled before the first button is made.
        // The icon gets no sprite here; the caller has to supply it.
        panel.categoryButtonTemplate = index =>
        {
            var button = UiFactory.Button("Category" + index, column, "", new(0.5f, 1), new(0, -index * panel.CategorySpacing),
                new(96, 84));
            Pin(button.GameObject, new(0.5f, 1));
            var category = button.GameObject.AddComponent<CategoryButton>();
            category.bg = button.GetComponent<Image>();
            category.icon = UiFactory.Element("Icon", button.GameObject, Center, Vector2.Zero, new(66, 66)).AddComponent<Image>();
            category.icon.PreserveAspect = true;
            category.icon.RaycastTarget = false;
            return category;
        };
    }

    /// <summary>
    /// Builds four tier buttons and, after them, the button that spends a tier stone. Tiers count
    /// from 0 in code and from 1 on screen: the button showing T1 calls TierButtonPressed(0).
    /// </summary>
    private static void BuildTierRow(GameObject parent, ItemsPanel panel, UiTheme theme)
    {
        var row = UiFactory.Element("TierRow", parent, new(0, 1), new(124, -110), new(500, 62), new(0, 1));
        var buttons = new List<TierButton>();
        for (int k = 0; k < 4; k++)
        {
            // The click handler runs long after the loop and would see the shared loop variable at
            // its final value, 4, for all the buttons. The copy gives each handler its own tier.
            int tier = k;
            var button = UiFactory.Button("Tier" + k, row, "", new(0, 0.5f), new(k * 92, 0), new(84, 56),
                () => panel.TierButtonPressed(tier));
            Pin(button.GameObject, new(0, 0.5f));
            var tierButton = button.GameObject.AddComponent<TierButton>();
            tierButton.image = button.GetComponent<Image>();
            tierButton.text = button.GameObject.FindChild("Text")!.GetComponent<TextLabel>();
            tierButton.text!.Text = "T" + (k + 1);
            tierButton.text.FontSize = 30;
            var lockImage = UiFactory.Element("Lock", button.GameObject, Center, Vector2.Zero, new(34, 34)).AddComponent<Image>();
            lockImage.Sprite = SpriteLibrary.Get("Graphics/UI/Lock");
            lockImage.PreserveAspect = true;
            // Without a lock sprite the image is a plain block, so it takes the theme's muted
            // colour in place of the orange tint meant for the picture.
            lockImage.Color = lockImage.Sprite == null ? theme.MutedText : new Color(0.85f, 0.55f, 0.3f);
            lockImage.RaycastTarget = false;
            tierButton.lockObj = lockImage.GameObject;
            // Called after image, text and lockObj are set, so that the button's own code finds
            // its parts in place.
            tierButton.Activate(false);
            buttons.Add(tierButton);
        }
        // The array index equals the tier number passed to TierButtonPressed, so the order of
        // creation has to be kept.
        panel.tierButtons = buttons.ToArray();

        // The tier stone: unlocks the next column of the shown kind of weapon.
        var unlock = UiFactory.Button("UnlockTierButton", row, "", new(0, 0.5f), new(4 * 92 + 6, 0), new(120, 56),
            panel.TierUpgradeButtonPressed, accent: true);
        Pin(unlock.GameObject, new(0, 0.5f));
        var stone = UiFactory.Element("TierStone", unlock.GameObject, new(0, 0.5f), new(8, 0), new(40, 40), new(0, 0.5f))
            .AddComponent<Image>();
        // When the shop names no tier stone the art is looked up under the id "tierStone".
        // BuildTierPopup uses the same fallback with the larger picture, so the two should change
        // together.
        stone.Sprite = SpriteLibrary.Get(ProgressionArt.Stone(ItemShop.TierStoneOf()?.id ?? "tierStone") + "Small");
        stone.PreserveAspect = true;
        stone.RaycastTarget = false;
        var caption = unlock.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
        // The caption made with the button is reused as the stone count. The left inset of 52
        // keeps it clear of the stone, which covers 8 to 48.
        caption.GameObject.GetComponent<RectTransform>()!.Stretch(52, 4, 8, 4);
        caption.Text = "0";
        caption.FontSize = 28;
        caption.Alignment = TextAnchor.MiddleLeft;
        panel.tierStoneCount = caption;
        panel.unlockTierButton = unlock.GameObject;
    }

    private static void BuildArrows(GameObject parent, ItemsPanel panel)
    {
        // Each pass of a foreach has its own side variable, so the click handler can capture it
        // directly, unlike the counter of a for loop. The arrows cover 136 to 212 and 548 to 624,
        // either side of the fighter.
        foreach (var (name, side, x) in new[] { ("PreviousItem", -1, 136f), ("NextItem", 1, 548f) })
        {
            var arrow = UiFactory.Button(name, parent, side < 0 ? "<" : ">", new(0, 0), new(x, 250), new(76, 110),
                () => panel.ChangeItem(side));
            Pin(arrow.GameObject, new(0, 0));
            var label = arrow.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
            label.FontSize = 58;
            // The caption is a bare angle bracket, the character that opens or closes a tag in
            // rich text, so markup is switched off to show it as it is.
            label.RichText = false;
            var image = arrow.GetComponent<Image>()!;
            image.Color = new Color(0.06f, 0.06f, 0.08f, 0.55f);
            image.TopColor = new Color(0.16f, 0.15f, 0.17f, 0.6f);
        }
    }

    /// <summary>
    /// Makes a fixed row of chips once, whatever the number of items, and leaves it to the panel to
    /// update them through panel.itemChips. Each chip knows its slot, 0 to 15, and the panel it
    /// reports to.
    /// </summary>
    private static void BuildItemStrip(GameObject parent, ItemsPanel panel, UiTheme theme)
    {
        var strip = UiFactory.Panel("ItemStrip", parent, new(0, 0), new(124, 12), new(500, 76)).GameObject;
        strip.GetComponent<RectTransform>()!.Pivot = new(0, 0);
        const float step = 26;
        for (int i = 0; i < ChipSlots; i++)
        {
            var chip = UiFactory.Element("Chip" + i, strip, new(0, 0.5f), new(24 + i * step, 0), new(20, 20), new(0, 0.5f));
            // Unlike the decorative images on this screen, this one keeps its raycast target,
            // since the chip itself is what gets tapped.
            var image = chip.AddComponent<Image>();
            image.CornerRadius = 10;
            var component = chip.AddComponent<ItemChip>();
            component.itemsPanel = panel;
            component.position = i;
            component.image = image;
            chip.AddComponent<Button>().OnClick += component.OnClick;
            panel.itemChips.Add(component);
        }
        panel.itemCounterText = UiFactory.Label("Counter", strip, "", 28, new(1, 0.5f), new(-18, 0), new(96, 44),
            TextAnchor.MiddleRight);
        Pin(panel.itemCounterText.GameObject, new(1, 0.5f));
        panel.itemCounterText.Color = theme.MutedText;
        panel.itemCounterText.Wrap = false;
    }

    /// <summary>
    /// Lays out the right-hand box. Name, description, stats and mastery hang from its top edge at
    /// fixed depths, while the upgrade area and the action buttons stand on its bottom edge, so a
    /// change of the box's height opens or closes the space between the two groups.
    /// </summary>
    private static void BuildItemPanel(GameObject parent, ItemsPanel panel, StatDescriptionPopup statPopup, UiTheme theme)
    {
        var box = UiFactory.Panel("ItemPanel", parent, new(1, 0), new(-12, 12), new(620, 598)).GameObject;
        box.GetComponent<RectTransform>()!.Pivot = new(1, 0);
        var top = new Vector2(0.5f, 1);

        panel.itemNameText = UiFactory.Label("ItemName", box, "", 40, top, new(0, -22), new(572, 56));
        Pin(panel.itemNameText.GameObject, top);
        panel.itemNameText.Wrap = false;
        panel.itemDescriptionText = UiFactory.Label("ItemDescription", box, "", 24, top, new(0, -84), new(572, 100));
        Pin(panel.itemDescriptionText.GameObject, top);
        panel.itemDescriptionText.Color = theme.MutedText;

        var stats = UiFactory.Element("Stats", box, top, new(0, -196), new(572, 96), top);
        var containers = new List<ItemStat>();
        for (int k = 0; k < StatSlots; k++)
        {
            // The offsets are -213, -71, 71 and 213 from the row's centre. Boxes 132 wide on a
            // step of 142 leave gaps of 10 and reach 279 to each side, within the row's 286.
            var slot = UiFactory.Button("Stat" + k, stats, "", Center, new((k - 1.5f) * 142, 0), new(132, 88));
            var stat = slot.GameObject.AddComponent<ItemStat>();
            // The four boxes share one popup; each opens it through its own ItemStat.
            stat.pop = statPopup;
            slot.OnClick += stat.OnButtonClick;
            var image = slot.GetComponent<Image>()!;
            image.Color = new Color(0, 0, 0, 0.35f);
            image.TopColor = new Color(1, 1, 1, 0.06f);
            image.ShadowDepth = 3;
            stat.icon = UiFactory.Element("Icon", slot.GameObject, new(0, 0.5f), new(10, 0), new(52, 52), new(0, 0.5f))
                .AddComponent<Image>();
            stat.icon.PreserveAspect = true;
            stat.icon.RaycastTarget = false;
            // Reuses the caption that came with the button as the stat's value. The left inset of
            // 64 starts it just past the icon, which ends at 62.
            var value = slot.GameObject.FindChild("Text")!;
            value.GetComponent<RectTransform>()!.Stretch(64, 4, 8, 4);
            stat.value = value.GetComponent<TextLabel>();
            stat.value!.FontSize = 34;
            stat.value.Alignment = TextAnchor.MiddleLeft;
            containers.Add(stat);
        }
        panel.itemStatContainers = containers.ToArray();
        // Lies over the middle of the stat row, on the same spot as the boxes, and therefore
        // starts hidden; whoever shows it should hide the boxes.
        panel.categoryEmblem = UiFactory.Element("CategoryEmblem", stats, Center, Vector2.Zero, new(104, 104)).AddComponent<Image>();
        panel.categoryEmblem.PreserveAspect = true;
        panel.categoryEmblem.RaycastTarget = false;
        panel.categoryEmblem.Color = new Color(1, 1, 1, 0.55f);
        panel.categoryEmblem.GameObject.SetActive(false);

        // Caption and value meet around a fixed gap: the caption is right-aligned and ends at -60
        // + 110 = 50, the value is left-aligned and starts at 124 - 60 = 64. A longer translation
        // therefore grows to the left and never pushes the number.
        var mastery = UiFactory.Label("MasteryCaption", box, Translator.TranslateText("mastery"), 24, top, new(-60, -300),
            new(220, 36), TextAnchor.MiddleRight);
        Pin(mastery.GameObject, top);
        mastery.Color = theme.MutedText;
        mastery.ShrinkToFit(0.7f);
        panel.scoreMultiplierText = UiFactory.Label("Mastery", box, "0", 28, top, new(124, -300), new(120, 36),
            TextAnchor.MiddleLeft);
        Pin(panel.scoreMultiplierText.GameObject, top);
        panel.scoreMultiplierText.Color = theme.AccentTop;

        BuildUpgradeArea(box, panel, theme);
        BuildActions(box, panel, theme);
    }

    /// <summary>
    /// Shows level and pips on the left and, on the right, one of four alternative sets of
    /// controls. The sets are separate full-size layers over the same area, built in advance, so
    /// the panel switches between them by activating objects rather than moving buttons.
    /// </summary>
    private static void BuildUpgradeArea(GameObject box, ItemsPanel panel, UiTheme theme)
    {
        var area = UiFactory.Element("UpgradePanel", box, new(0.5f, 0), new(0, 118), new(580, 96), new(0.5f, 0));
        var back = area.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.3f);
        back.CornerRadius = 12;
        back.RaycastTarget = false;
        panel.levelText = UiFactory.Label("Level", area, "", 28, new(0, 0.5f), new(20, 14), new(180, 40), TextAnchor.MiddleLeft);
        Pin(panel.levelText.GameObject, new(0, 0.5f));
        panel.levelText.Wrap = false;
        // Eight pips, 18 wide on a step of 22, run from 20 to 192. That stays clear of the widest
        // pair of buttons, whose left edge lies at 580 - 386 = 194.
        for (int i = 0; i < 8; i++)
        {
            var pip = UiFactory.Element("LevelPip" + i, area, new(0, 0.5f), new(20 + i * 22, -22), new(18, 10), new(0, 0.5f))
                .AddComponent<Image>();
            pip.CornerRadius = 3;
            pip.RaycastTarget = false;
            panel.levelPips.Add(pip);
        }

        var right = new Vector2(1, 0.5f);
        GameObject Sub(string name)
        {
            var sub = UiFactory.Element(name, area, Center, Vector2.Zero, new(580, 96));
            sub.SetActive(false);
            return sub;
        }
        // Called for two layers, so two buttons with this name exist, both leading to the same
        // panel method. A change to the button's state at run time has to reach both.
        void UpgradeButton(GameObject sub, float x)
        {
            var button = UiFactory.Button("UpgradeButton", sub, Translator.TranslateText("upgrade"), right, new(x, 0), new(180, 68),
                panel.UpgradeButtonPressed, accent: true);
            Pin(button.GameObject, right);
            button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.ShrinkToFit(0.7f);
        }
        void NextTier(GameObject sub, float x)
        {
            var next = UiFactory.Button("NextTierButton", sub, Translator.TranslateText("nextTier"), right, new(x, 0), new(180, 68),
                panel.NextTierButtonPressed);
            Pin(next.GameObject, right);
            next.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.ShrinkToFit(0.6f);
        }
        void MaxLabel(GameObject sub, float x)
        {
            var label = UiFactory.Label("MaxLevel", sub, Translator.TranslateText("maxLevel"), 28, right, new(x, 0), new(190, 50),
                TextAnchor.MiddleRight);
            Pin(label.GameObject, right);
            label.Color = theme.AccentTop;
            label.Wrap = false;
            label.ShrinkToFit(0.6f);
        }

        var upgrade = Sub("Upgrade");
        UpgradeButton(upgrade, -14);
        var maxWithNext = Sub("MaxWithNextTier");
        NextTier(maxWithNext, -14);
        // The button to its right covers -194 to -14, so -208 leaves a gap of 14 before the
        // label's right edge.
        MaxLabel(maxWithNext, -208);
        var upgradeWithNext = Sub("UpgradeWithNextTier");
        UpgradeButton(upgradeWithNext, -14);
        NextTier(upgradeWithNext, -206);
        var max = Sub("Max");
        MaxLabel(max, -20);
        // The panel receives these by position: 0 is the surrounding area, 1 upgrade, 2 highest
        // level with a next tier, 3 upgrade with a next tier, 4 highest level alone. Reordering
        // them would show the wrong controls. The area is the parent of the others and starts
        // inactive as well, so showing a set takes both.
        panel.upgradePanels = new GameObject?[] { area, upgrade, maxWithNext, upgradeWithNext, max };
        area.SetActive(false);
    }

    /// <summary>
    /// Buy, equip and the equipped row share one place at the bottom of the box and all start
    /// hidden. The panel gets a reference to each and has to keep at most one of them active, or
    /// they overlap.
    /// </summary>
    private static void BuildActions(GameObject box, ItemsPanel panel, UiTheme theme)
    {
        var bottom = new Vector2(0.5f, 0);
        var buy = UiFactory.Button("BuyButton", box, "", bottom, new(0, 20), new(380, 80), panel.OpenBuyPopup, accent: true);
        Pin(buy.GameObject, bottom);
        var caption = buy.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
        caption.Text = Translator.TranslateText("buy");
        caption.Alignment = TextAnchor.MiddleLeft;
        // The insets leave the caption 380 - 24 - 200 = 156 units and keep the right part of the
        // button for the price and the currency icon. Longer translations shrink into that width.
        caption.GameObject.GetComponent<RectTransform>()!.Stretch(24, 4, 200, 4);
        caption.ShrinkToFit(0.7f);
        panel.buyCurrencyIcon = UiFactory.Element("Currency", buy.GameObject, new(1, 0.5f), new(-18, 0), new(40, 40), new(1, 0.5f))
            .AddComponent<Image>();
        panel.buyCurrencyIcon.PreserveAspect = true;
        panel.buyCurrencyIcon.RaycastTarget = false;
        panel.buyPriceText = UiFactory.Label("Price", buy.GameObject, "", 32, new(1, 0.5f), new(-66, 0), new(170, 50),
            TextAnchor.MiddleRight);
        Pin(panel.buyPriceText.GameObject, new(1, 0.5f));
        panel.buyPriceText.Wrap = false;
        panel.buyButton = buy.GameObject;
        // A press on the disabled button is still reported, through this event, and lets the panel
        // say why it is dead. The hint built below sits at 108, 8 above the button's top edge, and
        // starts hidden.
        buy.DisabledPressed += panel.ExplainDeadBuy;
        var hint = UiFactory.Label("BuyHint", box, "", 24, bottom, new(0, 108), new(440, 34));
        Pin(hint.GameObject, bottom);
        hint.Color = ItemsPanel.ShortPriceColor;
        hint.Wrap = false;
        hint.AutoShrink = true;
        hint.ShadowColor = new Color(0, 0, 0, 0.8f);
        hint.ShadowOffset = new Vector2(0, -2);
        hint.GameObject.SetActive(false);
        panel.buyHint = hint;

        var equip = UiFactory.Button("EquipButton", box, Translator.TranslateText("equip"), bottom, new(0, 20), new(380, 80),
            panel.EquipItem, accent: true);
        Pin(equip.GameObject, bottom);
        panel.equipButton = equip.GameObject;

        var play = UiFactory.Element("PlayButtons", box, bottom, new(0, 20), new(580, 80), bottom);
        // Decides the row's layout. With survival registered the equipped notice moves to the left
        // and a play button fills the right; without it, or without a world, the notice stands
        // alone in the centre and panel.playButton stays unset.
        bool survival = GameWorld.Current?.Scenes.IsRegistered(SceneIndex.Survival) == true;
        var worn = UiFactory.Label("Equipped", play, Translator.TranslateText("equipped"), 32, survival ? new(0, 0.5f) : Center,
            survival ? new(20, 0) : Vector2.Zero, new(260, 60), survival ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        if (survival)
            Pin(worn.GameObject, new(0, 0.5f));
        worn.Color = theme.AccentTop;
        worn.Wrap = false;
        // Just bought and worn: the achievement toast that the purchase brings must not cover it.
        panel.equippedNotice = worn.GameObject.AddComponent<KeepClearOfToasts>();
        if (survival)
        {
            var playButton = UiFactory.Button("PlayButton", play, Translator.TranslateText("play"), new(1, 0.5f), new(-4, 0),
                new(260, 80), panel.SurvivalClicked, accent: true);
            Pin(playButton.GameObject, new(1, 0.5f));
            panel.playButton = playButton.GameObject;
        }
        panel.playButtons = play;
        buy.GameObject.SetActive(false);
        equip.GameObject.SetActive(false);
        play.SetActive(false);
    }

    /// <summary>
    /// The common frame of the purchase dialogs: a full-screen root with a dimmer, a centred box
    /// above it and an empty title. The caller adds its content to the box it gets back. The root
    /// ends up both transparent and inactive, so showing the popup means activating it and raising
    /// its alpha.
    /// </summary>
    private static T Popup<T>(GameObject canvas, string name, Vector2 size, out GameObject box) where T : PopUp, new()
    {
        var root = new GameObject(name, canvas);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>().Alpha = 0;
        UiFactory.Dimmer(root);
        box = UiFactory.PopupPanel("Panel", root, Center, Vector2.Zero, size).GameObject;
        var popup = root.AddComponent<T>();
        // 60 less than the box leaves a margin of 30 on each side. The text is empty, so the title
        // must be set before the popup is shown.
        popup.title = UiFactory.Label("Title", box, "", 42, new(0.5f, 1), new(0, -50), new(size.X - 60, 60));
        popup.title.Color = UiTheme.Default.AccentTop;
        popup.title.Wrap = false;
        root.SetActive(false);
        return popup;
    }

    /// <summary>A price button: currency icon and amount side by side, centred.</summary>
    private static (Button Button, TextLabel Amount, Image Icon) PriceButton(GameObject parent, string name, Vector2 anchor,
        Vector2 position, Vector2 size, string icon, Action onClick, bool accent)
    {
        var button = UiFactory.Button(name, parent, "", anchor, position, size, onClick, accent);
        var image = UiFactory.Element("Icon", button.GameObject, Center, new(-46, 0), new(44, 44)).AddComponent<Image>();
        image.Sprite = SpriteLibrary.Get(icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var amount = button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
        // The pivot at the left edge fixes where the number begins, at -18, which is 6 past the
        // icon's right edge at -46 + 22 = -24. More digits extend it to the right and leave the
        // icon uncovered.
        amount.GameObject.GetComponent<RectTransform>()!.Set(Center, new(-18, 0), new(size.X - 90, 60), new(0, 0.5f));
        amount.Alignment = TextAnchor.MiddleLeft;
        return (button, amount, image);
    }

    /// <summary>
    /// Confirms a purchase with souls. The wide button covers -30 to 270 and cancel covers -280 to
    /// -60, so they stay 30 apart in a box that reaches 320 to each side.
    /// </summary>
    private static BuyPopup BuildSoulBuyPopup(GameObject canvas, ItemsPanel panel, UiTheme theme)
    {
        var popup = Popup<BuyPopup>(canvas, "BuyPopup", new(640, 340), out var box);
        popup.description = UiFactory.Label("Description", box, Translator.TranslateText("buy"), 28, Center, new(0, 30),
            new(560, 50));
        popup.description.Color = theme.MutedText;
        var (confirm, amount, _) = PriceButton(box, "BuyWithSoulsButton", new(0.5f, 0), new(120, 40), new(300, 84),
            ProgressionArt.Soul + "Small", panel.BuyWithSoul, accent: true);
        Pin(confirm.GameObject, new(0.5f, 0));
        Pin(UiFactory.Button("CancelButton", box, Translator.TranslateText("cancel"), new(0.5f, 0), new(-170, 40), new(220, 84),
            popup.Close).GameObject, new(0.5f, 0));
        confirm.DisabledPressed += panel.ExplainSoulBuy;
        // buttons and amounts are parallel arrays: amounts[i] is the price label inside
        // buttons[i]. This popup has a single pair, the upgrade popup two.
        popup.buttons = new[] { confirm };
        popup.amounts = new[] { amount };
        return popup;
    }

    private static PopUp BuildJadeBuyPopup(GameObject canvas, ItemsPanel panel, UiTheme theme)
    {
        // With a store the box grows from 340 to 420 and the description moves up from 30 to 64,
        // which makes room for a store button between the text and the two buttons below. The test
        // relies on Build having set shopPopUp already.
        bool store = panel.shopPopUp != null;
        var popup = Popup<PopUp>(canvas, "BuyWithJadePopup", new(640, store ? 420 : 340), out var box);
        popup.description = UiFactory.Label("Description", box, Translator.TranslateText("buy"), 28, Center, new(0, store ? 64 : 30),
            new(560, 50));
        popup.description.Color = theme.MutedText;
        var (confirm, amount, _) = PriceButton(box, "BuyWithJadesButton", new(0.5f, 0), new(120, 40), new(300, 84),
            ProgressionArt.Jade + "Small", panel.BuyWithJade, accent: true);
        Pin(confirm.GameObject, new(0.5f, 0));
        Pin(UiFactory.Button("CancelButton", box, Translator.TranslateText("cancel"), new(0.5f, 0), new(-170, 40), new(220, 84),
            popup.Close).GameObject, new(0.5f, 0));
        // A plain PopUp is used here rather than a BuyPopup with its button and amount arrays, so
        // the confirm button and its price label are stored on the panel instead.
        panel.jadeBuyButton = confirm;
        confirm.DisabledPressed += panel.ExplainJadeBuy;
        panel.jadePopupPriceAmount = amount;
        if (store)
        {
            // Short of jades, the way to more is one tap away.
            var storeButton = UiFactory.Button("StoreButton", box, Translator.TranslateText("store"), Center, new(0, -2),
                new(240, 60), () =>
                {
                    // The dialog is told to close before the store is requested, so the store does
                    // not open behind a purchase question that is still waiting.
                    popup.CloseWithoutSound();
                    panel.ShopClicked();
                });
            storeButton.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.FontSize = 28;
        }
        return popup;
    }

    /// <summary>
    /// Offers the same upgrade for two currencies in two columns centred at -160 and 160. Each is
    /// 290 wide, which leaves 30 between them.
    /// </summary>
    private static BuyPopup BuildUpgradePopup(GameObject canvas, ItemsPanel panel, UiTheme theme)
    {
        var popup = Popup<BuyPopup>(canvas, "UpgradePopup", new(700, 400), out var box);
        popup.description = UiFactory.Label("Description", box, Translator.TranslateText("upgrade"), 28, new(0.5f, 1),
            new(0, -108), new(600, 40));
        popup.description.Color = theme.MutedText;
        var souls = UiFactory.Label("WithSouls", box, Translator.TranslateText("withSouls"), 26, Center, new(-160, 24),
            new(290, 40));
        souls.Color = theme.MutedText;
        var stones = UiFactory.Label("WithStones", box, Translator.TranslateText("withStones"), 26, Center, new(160, 24),
            new(290, 40));
        stones.Color = theme.MutedText;
        var (soulButton, soulAmount, _) = PriceButton(box, "UpgradeWithSoulsButton", Center, new(-160, -44), new(290, 84),
            ProgressionArt.Soul + "Small", panel.UpgradeWithSouls, accent: true);
        var (stoneButton, stoneAmount, stoneIcon) = PriceButton(box, "UpgradeWithStonesButton", Center, new(160, -44),
            new(290, 84), ProgressionArt.Stone("fistStone") + "Small", panel.UpgradeWithStones, accent: true);
        // The panel keeps the icon because the stone set above is just a starting picture; the
        // other two price popups discard theirs, as their currency is fixed.
        panel.upgradeStoneImage = stoneIcon;
        panel.upgradeStoneCount = UiFactory.Label("StonesHeld", box, "", 22, Center, new(160, -106), new(290, 30));
        panel.upgradeStoneCount.Color = theme.MutedText;
        Pin(UiFactory.Button("CloseButton", box, Translator.TranslateText("close"), new(0.5f, 0), new(0, 24), new(220, 64),
            popup.Close).GameObject, new(0.5f, 0));
        // The flag tells the panel which currency was refused: true for souls, false for stones.
        soulButton.DisabledPressed += () => panel.ExplainUpgrade(true);
        stoneButton.DisabledPressed += () => panel.ExplainUpgrade(false);
        // Index 0 is souls and index 1 is stones, in both arrays. They must keep the same order,
        // or a price would appear on the other currency's button.
        popup.buttons = new[] { soulButton, stoneButton };
        popup.amounts = new[] { soulAmount, stoneAmount };
        return popup;
    }

    /// <summary>
    /// Asks before a tier stone is spent. The unlock button and the count of stones held go to the
    /// panel, which has to fill in the count, since the label starts empty.
    /// </summary>
    private static PopUp BuildTierPopup(GameObject canvas, ItemsPanel panel, UiTheme theme)
    {
        var popup = Popup<PopUp>(canvas, "TierUpgradePopup", new(660, 400), out var box);
        popup.description = UiFactory.Label("Description", box, Translator.TranslateText("useTierStone"), 26, new(0.5f, 1),
            new(0, -104), new(580, 80));
        popup.description.Color = theme.MutedText;
        popup.description.AutoShrink = true;
        var stone = UiFactory.Element("TierStone", box, Center, new(-40, -34), new(64, 64)).AddComponent<Image>();
        stone.Sprite = SpriteLibrary.Get(ProgressionArt.Stone(ItemShop.TierStoneOf()?.id ?? "tierStone"));
        stone.PreserveAspect = true;
        stone.RaycastTarget = false;
        var held = UiFactory.Label("Held", box, "", 32, Center, new(34, -34), new(100, 50), TextAnchor.MiddleLeft);
        held.Wrap = false;
        var unlock = UiFactory.Button("TierUpgradeButton", box, Translator.TranslateText("unlockTier"), new(0.5f, 0),
            new(130, 36), new(300, 80), panel.TierUpgrade, accent: true);
        Pin(unlock.GameObject, new(0.5f, 0));
        unlock.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!.ShrinkToFit(0.6f);
        Pin(UiFactory.Button("CancelButton", box, Translator.TranslateText("cancel"), new(0.5f, 0), new(-170, 36), new(220, 80),
            popup.Close).GameObject, new(0.5f, 0));
        panel.tierUpgradeButton = unlock;
        panel.tierPopupStoneCount = held;
        return popup;
    }

    /// <summary>
    /// Builds its frame by hand instead of through Popup, because it differs in two ways: the
    /// dimmer is lighter and the box stands at the right edge, with the item panel's width of 620
    /// and margin of 12, so that the fighter on the left stays in view. The result is incomplete
    /// until Build has set its dresser and anim.
    /// </summary>
    private static StatDescriptionPopup BuildStatPopup(GameObject canvas, UiTheme theme)
    {
        var go = new GameObject("StatDescriptionPopup", canvas);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<CanvasGroup>().Alpha = 0;
        // A light dimmer: the fighter shows the move meanwhile.
        UiFactory.Dimmer(go).Color = new Color(0, 0, 0, 0.25f);
        var box = UiFactory.PopupPanel("Panel", go, new(1, 0.5f), new(-12, -40), new(620, 360)).GameObject;
        box.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        var popup = go.AddComponent<StatDescriptionPopup>();
        popup.title = UiFactory.Label("Title", box, "", 42, new(0.5f, 1), new(0, -50), new(560, 60));
        popup.title.Color = theme.AccentTop;
        popup.description = UiFactory.Label("Description", box, "", 28, Center, new(0, 16), new(560, 160));
        Pin(UiFactory.Button("CloseButton", box, Translator.TranslateText("ok"), new(0.5f, 0), new(0, 28), new(220, 76),
            popup.Close, accent: true).GameObject, new(0.5f, 0));
        go.SetActive(false);
        return popup;
    }

    /// <summary>A dialog's panel hides the screen under it, so its text does not show through.</summary>
    private static void Pin(GameObject go, Vector2 pivot) => go.GetComponent<RectTransform>()!.Pivot = pivot;
}
