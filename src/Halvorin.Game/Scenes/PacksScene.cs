/*
 * Builds the packs screen in code under one canvas and hands its parts to a PacksPanel, which
 * receives the clicks for going back, opening the store and confirming a purchase. Build reads the
 * pack and stone counts from SetupManager.data, creates the info popup first because the slots
 * refer to it, then adds the top bar, cards, contents, stone bar and buy popup. Cards, content
 * slots and stone slots are added to the panel's lists in index order, so a list position
 * identifies the pack, slot or stone. The two popups start inactive and are moved to the end of
 * the canvas so that they cover the rest.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Audio;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>The packs screen: pack cards, the contents of the last opening, the stone bar, and its popups.</summary>
public static class PacksScene
{
    /// <summary>
    /// Slots are numbered from 0 to 12. PacksPanel.ItemSlot and PacksPanel.JadeSlot are compared
    /// with these numbers, so they have to stay inside that range for the special slots to be
    /// built.
    /// </summary>
    public const int SlotCount = 13;
    private const float CardWidth = 272;

    public static void Build()
    {
        var theme = UiTheme.Default;
        var data = SetupManager.data;
        // Without data both counts are 0 and the screen is built with no cards or stones. Four
        // cards is the limit of the row: 4 * 272 + 3 * 26 = 1166, which still fits the 1256 width
        // used by the bars, while a fifth would not.
        int packCount = Math.Min(4, data?.packs.Count ?? 0);
        int stoneCount = data?.packItems.Count ?? 0;

        var canvas = UiFactory.Canvas("PacksCanvas");
        var bg = new GameObject("Background", canvas);
        bg.AddComponent<RectTransform>().Stretch();
        var bgImage = bg.AddComponent<Image>();
        // The saved id is clamped to 0 to 2, so an id outside that range still gives one of the
        // three background names.
        bgImage.Sprite = SpriteLibrary.Get(BackgroundBuilder.FullSpriteName(Math.Clamp(SetupManager.backgroundId, 0, 2)));
        // White leaves the sprite's own colours as they are; with no sprite the image becomes a
        // plain dark fill.
        bgImage.Color = bgImage.Sprite == null ? new Color(0.10f, 0.09f, 0.11f) : Color.White;
        bgImage.RaycastTarget = false;
        var shade = new GameObject("Shade", canvas);
        shade.AddComponent<RectTransform>().Stretch();
        var shadeImage = shade.AddComponent<Image>();
        // Darkens the background by 38 percent so that the text and cards stand out. It is created
        // before the panel and so lies beneath it.
        shadeImage.Color = new Color(0, 0, 0, 0.38f);
        shadeImage.RaycastTarget = false;

        var panelObject = new GameObject("PacksPanel", canvas);
        panelObject.AddComponent<RectTransform>().Stretch();
        var audio = panelObject.AddComponent<AudioSource>();
        var panel = panelObject.AddComponent<PacksPanel>();
        panel.audioSource = audio;
        // If the sound group is empty, FirstOrDefault gives the default value instead of throwing.
        panel.packOpenedClip = SoundLibrary.Current.GetGroup(SoundGroups.Starting).FirstOrDefault();

        // Must exist before BuildContents and BuildStoneBar, which store it in their slots.
        var itemPopup = BuildInfoPopup(canvas);
        // The store is one persistent popup; a store that registers later is still found when a pack is bought.
        if (StorePopup.IsAvailable)
            panel.shopPopUp = StorePopup.Current;
        // Comes after the store lookup above, because the bar has a store button only if shopPopUp
        // is already set.
        BuildTopBar(panelObject, panel, theme);
        for (int i = 0; i < packCount; i++)
            panel.packButtons.Add(BuildPackCard(panelObject, panel, i, packCount, theme));
        BuildContents(panelObject, panel, itemPopup, theme);
        BuildStoneBar(panelObject, panel, itemPopup, stoneCount, theme);
        panel.buyPackPopup = BuildBuyPopup(canvas, panel, theme);
        // The popups draw over the screen.
        panel.buyPackPopup.GameObject.SetAsLastSibling();
        // Moved last, so the info popup draws above the buy popup too.
        itemPopup.GameObject.SetAsLastSibling();
    }

    private static void BuildTopBar(GameObject parent, PacksPanel panel, UiTheme theme)
    {
        var bar = UiFactory.Panel("TopBar", parent, new(0.5f, 1), new(0, -10), new(1256, 84)).GameObject;
        bar.GetComponent<RectTransform>()!.Pivot = new(0.5f, 1);
        var back = UiFactory.Button("BackButton", bar, Translator.TranslateText("back"), new(0, 0.5f), new(12, 0), new(170, 62),
            panel.BackButtonPressed);
        back.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        // Escape and a pad's Back leave the screen as the button does.
        new GameObject(nameof(BackKey)).AddComponent<BackKey>().back = back;
        // The title stands beside the back button, clear of the balances at the right.
        var title = UiFactory.Label("Title", bar, Translator.TranslateText("packs"), theme.TitleSize - 6, new(0, 0.5f),
            new(202, 0), new(300, 70), TextAnchor.MiddleLeft);
        title.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        title.Wrap = false;
        title.AutoShrink = true;

        // Right edge of the next item, measured from the bar's right end and moving left. The
        // store button takes 170 plus a gap of 20. With it the balances end at -206 and -412,
        // without it at -16 and -222.
        float x = -16;
        if (panel.shopPopUp != null)
        {
            var store = UiFactory.Button("StoreButton", bar, Translator.TranslateText("store"), new(1, 0.5f), new(x, 0),
                new(170, 62), panel.ShopClicked, accent: true);
            store.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
            x -= 190;
        }
        // The same rolling counters as the main menu: a bought pack counts the jades down.
        Balance(bar, "Jades", ProgressionArt.Jade + "Small", ref x).GameObject.AddComponent<JadesText>();
        // Called after the jades, so the souls stand to their left. The order of the two calls
        // sets the order on screen.
        Balance(bar, "Souls", ProgressionArt.Soul + "Small", ref x).GameObject.AddComponent<SoulsText>();
    }

    /// <summary>
    /// An icon with its count just right of it, the pair ending at <paramref name="x"/>, which moves left past it: each
    /// count reads with its own icon.
    /// </summary>
    private static TextLabel Balance(GameObject bar, string name, string icon, ref float x)
    {
        // The label's right edge is at x. With its 136 width, a gap of 6 and the 40 wide icon, the
        // pair covers 182, and the step of 206 below leaves 24 before the next pair.
        var label = UiFactory.Label(name + "Text", bar, "0", 32, new(1, 0.5f), new(x, 0), new(136, 50), TextAnchor.MiddleLeft);
        label.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        label.Wrap = false;
        label.AutoShrink = true;
        var image = UiFactory.Element(name + "Icon", bar, new(1, 0.5f), new(x - 142, 0), new(40, 40), new(1, 0.5f))
            .AddComponent<Image>();
        image.Sprite = SpriteLibrary.Get(icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        x -= 206;
        return label;
    }

    private static PackButton BuildPackCard(GameObject parent, PacksPanel panel, int index, int count, UiTheme theme)
    {
        float gap = 26;
        // Centres the row for any count: four cards stand at -447, -149, 149 and 447, and a single
        // card at 0.
        float x = (index - (count - 1) / 2f) * (CardWidth + gap);
        var card = UiFactory.Panel("Pack" + index, parent, new(0.5f, 0.5f), new(x, 100), new(CardWidth, 318)).GameObject;
        var glow = UiFactory.Element("Glow", card, new(0.5f, 1), new(0, -4), new(230, 190)).AddComponent<Image>();
        glow.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        // The glow gets stronger with the index, with alpha 0.35, 0.47, 0.59 and 0.71 for the four
        // cards.
        glow.Color = new Color(theme.Accent.R, theme.Accent.G, theme.Accent.B, 0.35f + 0.12f * index);
        glow.RaycastTarget = false;
        var art = UiFactory.Element("Art", card, new(0.5f, 1), new(0, -22), new(150, 150)).AddComponent<Image>();
        art.Sprite = SpriteLibrary.Get(ProgressionArt.Pack(index));
        art.PreserveAspect = true;
        // If the art is missing, the image shows as a block in the accent colour.
        art.Color = art.Sprite == null ? theme.Accent : Color.White;

        var badge = UiFactory.Element("Count", card, new(1, 1), new(-12, -12), new(72, 42), new(1, 1)).AddComponent<Image>();
        badge.Color = new Color(0, 0, 0, 0.55f);
        // Half of the badge's height of 42, which rounds its ends fully.
        badge.CornerRadius = 21;
        badge.RaycastTarget = false;
        var amount = UiFactory.Label("Amount", badge.GameObject, "x0", 28, new(0.5f, 0.5f), Vector2.Zero, new(72, 42));
        amount.Wrap = false;

        // Added before the two buttons because their click handlers are methods of this component.
        // Its index tells it which pack the card stands for.
        var packButton = card.AddComponent<PackButton>();
        packButton.amountText = amount;
        packButton.index = index;
        packButton.panel = panel;

        var open = UiFactory.Button("OpenButton", card, Translator.TranslateText("open"), new(0.5f, 0), new(0, 16),
            new(CardWidth - 36, 60), packButton.OnOpen, accent: true);
        open.GameObject.GetComponent<RectTransform>()!.Pivot = new(0.5f, 0);

        // Starts 10 above the open button, whose top is at 16 + 60 = 76.
        var buy = UiFactory.Button("BuyButton", card, "", new(0.5f, 0), new(0, 86), new(CardWidth - 36, 56), packButton.OnBuy);
        buy.GameObject.GetComponent<RectTransform>()!.Pivot = new(0.5f, 0);
        var caption = buy.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
        caption.Text = Translator.TranslateText("buy");
        // The caption moves to the left to leave the right side for the price and the jade icon.
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.FontSize = 28;
        var jade = UiFactory.Element("JadeIcon", buy.GameObject, new(1, 0.5f), new(-14, 0), new(34, 34), new(1, 0.5f))
            .AddComponent<Image>();
        jade.Sprite = SpriteLibrary.Get(ProgressionArt.Jade + "Small");
        jade.PreserveAspect = true;
        jade.RaycastTarget = false;
        // The icon covers 14 to 48 from the right edge, so ending the price at 54 leaves a gap of
        // 6.
        var price = UiFactory.Label("Price", buy.GameObject, "", 28, new(1, 0.5f), new(-54, 0), new(120, 40), TextAnchor.MiddleRight);
        price.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        price.Color = theme.AccentTop;
        packButton.priceText = price;
        // Gives PackButton the whole buy button as an object, apart from the price label it also
        // holds.
        packButton.buyObject = buy.GameObject;

        // The note lies in the strip of the buy button, which is built for this card as well and
        // reaches PackButton through buyObject.
        if (index == PacksPanel.UnsoldPack)
        {
            var note = UiFactory.Label("RewardOnly", card, Translator.TranslateText("rewardPackOnly"), 22, new(0.5f, 0),
                new(0, 98), new(CardWidth - 30, 40));
            note.Color = theme.MutedText;
        }
        return packButton;
    }

    private static void BuildContents(GameObject parent, PacksPanel panel, PopUp itemPopup, UiTheme theme)
    {
        var area = UiFactory.Element("Contents", parent, new(0.5f, 0), new(0, 126), new(1256, 180), new(0.5f, 0));
        // One group over the whole row lets the panel fade or block all the slots together.
        panel.packItemsCanvas = area.AddComponent<CanvasGroup>();
        for (int s = 0; s < SlotCount; s++)
        {
            bool itemSlot = s == PacksPanel.ItemSlot;
            // All slots start at the centre of the area, on top of one another; this loop gives
            // them a size but no place of their own. The item slot is about twice as wide because
            // it shows a name.
            var slot = UiFactory.Element("Slot" + s, area, new(0.5f, 0.5f), Vector2.Zero, new(itemSlot ? 170 : 86, 146));
            var bg = slot.AddComponent<Image>();
            bg.Color = new Color(0, 0, 0, 0.42f);
            bg.CornerRadius = 12;
            bg.OutlineColor = itemSlot ? theme.Accent : new Color(1, 1, 1, 0.08f);
            bg.OutlineWidth = itemSlot ? 3 : 1;
            var obj = slot.AddComponent<PackItemObject>();
            obj.itemPopup = itemPopup;
            // The slot's own component handles the click and holds the popup assigned just above.
            slot.AddComponent<Button>().OnClick += obj.OnClick;
            if (itemSlot)
            {
                // The three icons share one position, so they overlap while more than one is
                // active. Their order here is their index in itemIcons: 0 skins, 1 capes, 2
                // victoryPoses.
                foreach (var category in new[] { "skins", "capes", "victoryPoses" })
                {
                    var icon = UiFactory.Element("Icon" + category, slot, new(0.5f, 1), new(0, -8), new(80, 80)).AddComponent<Image>();
                    icon.Sprite = SpriteLibrary.Get(ProgressionArt.Category(category));
                    icon.PreserveAspect = true;
                    icon.RaycastTarget = false;
                    obj.itemIcons.Add(icon.GameObject);
                }
                // In this slot the amount label has the size for an item name and keeps wrapping
                // on, unlike the counts in the other slots.
                obj.amount = UiFactory.Label("Amount", slot, "", PacksPanel.ItemNameSize, new(0.5f, 0), new(0, 4), new(160, 56));
                obj.amount.Color = theme.AccentTop;
            }
            else
            {
                // The image is created without a sprite. The jade slot gets its picture here
                // because it always shows the same thing.
                obj.image = UiFactory.Element("Image", slot, new(0.5f, 1), new(0, -14), new(72, 72)).AddComponent<Image>();
                obj.image.PreserveAspect = true;
                obj.image.RaycastTarget = false;
                if (s == PacksPanel.JadeSlot)
                    obj.image.Sprite = SpriteLibrary.Get(ProgressionArt.Jade);
                obj.amount = UiFactory.Label("Amount", slot, "", 28, new(0.5f, 0), new(0, 14), new(84, 40));
                obj.amount.Wrap = false;
            }
            // Added in loop order, so packItems[s] is the slot numbered s.
            panel.packItems.Add(obj);
        }
    }

    private static void BuildStoneBar(GameObject parent, PacksPanel panel, PopUp itemPopup, int stoneCount, UiTheme theme)
    {
        var bar = UiFactory.Panel("StoneBar", parent, new(0.5f, 0), new(0, 10), new(1256, 100)).GameObject;
        bar.GetComponent<RectTransform>()!.Pivot = new(0.5f, 0);
        var caption = UiFactory.Label("Caption", bar, Translator.TranslateText("stones"), 22, new(0, 0.5f), new(18, 0),
            new(110, 40), TextAnchor.MiddleLeft);
        caption.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        caption.Color = theme.MutedText;
        // The first 140 are kept for the caption and 12 for the right margin, which leaves 1104
        // for the stones.
        float left = 140, width = 1256 - left - 12;
        // The stones share the width equally: 8 stones give a step of 138, slots 130 wide and
        // count labels 68 wide. With no stones the step is 0 and the loop does not run.
        float step = stoneCount > 0 ? width / stoneCount : 0;
        for (int n = 0; n < stoneCount; n++)
        {
            var slot = UiFactory.Element("Stone" + n, bar, new(0, 0.5f), new(left + step * n, 0), new(step - 8, 80), new(0, 0.5f));
            var bg = slot.AddComponent<Image>();
            bg.Color = new Color(1, 1, 1, 0.04f);
            bg.CornerRadius = 10;
            var obj = slot.AddComponent<PackItemObject>();
            obj.itemPopup = itemPopup;
            slot.AddComponent<Button>().OnClick += obj.OnClick;
            // The icon covers 6 to 54 inside the slot, and the count starts at 58. More stones
            // narrow the count label, not the icon.
            obj.image = UiFactory.Element("Icon", slot, new(0, 0.5f), new(6, 0), new(48, 48), new(0, 0.5f)).AddComponent<Image>();
            obj.image.PreserveAspect = true;
            obj.image.RaycastTarget = false;
            obj.amount = UiFactory.Label("Amount", slot, "0", 26, new(0, 0.5f), new(58, 0), new(step - 70, 40), TextAnchor.MiddleLeft);
            obj.amount.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
            obj.amount.Wrap = false;
            // There is one slot for each entry of data.packItems, at the same index.
            panel.smallPackItems.Add(obj);
        }
    }

    private static BuyPopup BuildBuyPopup(GameObject canvas, PacksPanel panel, UiTheme theme)
    {
        var go = new GameObject("BuyPackPopup", canvas);
        go.AddComponent<RectTransform>().Stretch();
        // The popup starts both transparent and inactive, so activating the object alone does not
        // make it visible.
        go.AddComponent<CanvasGroup>().Alpha = 0;
        UiFactory.Dimmer(go);
        var box = UiFactory.PopupPanel("Panel", go, new(0.5f, 0.5f), Vector2.Zero, new(740, 420)).GameObject;
        var popup = go.AddComponent<BuyPopup>();
        popup.title = UiFactory.Label("Title", box, "", 42, new(0.5f, 1), new(0, -52), new(640, 60));
        popup.description = UiFactory.Label("Description", box, "", 26, new(0.5f, 0.5f), new(0, 30), new(680, 150));
        popup.description.Color = theme.MutedText;

        // Confirming goes to the panel, while cancelling further down only closes the popup. The
        // buttons cover -30 to 270 and -280 to -60 around the centre, which leaves 30 between
        // them.
        var confirm = UiFactory.Button("ConfirmButton", box, "", new(0.5f, 0), new(120, 34), new(300, 80), panel.PackBought,
            accent: true);
        var jade = UiFactory.Element("JadeIcon", confirm.GameObject, new(0.5f, 0.5f), new(-40, 0), new(40, 40)).AddComponent<Image>();
        jade.Sprite = SpriteLibrary.Get(ProgressionArt.Jade + "Small");
        jade.PreserveAspect = true;
        jade.RaycastTarget = false;
        var amount = confirm.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
        // With the pivot on its left edge, the amount starts at -12 and grows to the right. The
        // icon ends at -20, so the gap stays 8 however many digits the price has.
        amount.GameObject.GetComponent<RectTransform>()!.Set(new(0.5f, 0.5f), new(-12, 0), new(140, 60), new(0, 0.5f));
        amount.Alignment = TextAnchor.MiddleLeft;
        UiFactory.Button("CancelButton", box, Translator.TranslateText("cancel"), new(0.5f, 0), new(-170, 34), new(220, 80),
            popup.Close);
        // Buttons and amounts are paired by index; this popup offers one way to pay, so both
        // arrays have a single entry.
        popup.buttons = new[] { confirm };
        popup.amounts = new[] { amount };
        go.SetActive(false);
        return popup;
    }

    /// <summary>Title and description of a stone or item, and a close button.</summary>
    private static PopUp BuildInfoPopup(GameObject canvas)
    {
        // Built like the buy popup, transparent and inactive, with title and description left
        // empty. The content and stone slots share this one instance, so its text has to be set
        // for the slot that was clicked.
        var go = new GameObject("ItemPopup", canvas);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<CanvasGroup>().Alpha = 0;
        UiFactory.Dimmer(go);
        var box = UiFactory.PopupPanel("Panel", go, new(0.5f, 0.5f), Vector2.Zero, new(640, 360)).GameObject;
        var popup = go.AddComponent<PopUp>();
        // It shows what a pack gave: the result of a purchase.
        popup.interstitialChance = false;
        popup.title = UiFactory.Label("Title", box, "", 42, new(0.5f, 1), new(0, -50), new(580, 60));
        popup.title.Color = UiTheme.Default.AccentTop;
        popup.description = UiFactory.Label("Description", box, "", 28, new(0.5f, 0.5f), new(0, 20), new(580, 150));
        UiFactory.Button("CloseButton", box, Translator.TranslateText("ok"), new(0.5f, 0), new(0, 30), new(220, 76),
            popup.Close, accent: true);
        go.SetActive(false);
        return popup;
    }
}
