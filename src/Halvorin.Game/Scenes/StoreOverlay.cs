/*
 * Assembles the jade store in code and leaves it hidden until something opens it. Build makes the
 * canvas first, then the popup, the waiting indicator and a template card, and hands them to a
 * ShopManager. BuildCard serves twice: once for the inactive template, and again whenever the
 * manager calls copyTemplate for a further card. One LanguageFollower runs through all of this, so
 * labels with a fixed text id change language in place, while the manager is told of a change
 * through an event.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Scenes;

/// <summary>
/// The store: a persistent canvas holding the store popup with one card per jade offer, its waiting indicator and the
/// <see cref="ShopManager"/>. Built once, in the start-up scene; registers its popup as <see cref="StorePopup.Current"/>.
/// </summary>
public static class StoreOverlay
{
    /// <summary>Over the reward popup's overlay, under the loading overlay.</summary>
    public const int SortOrder = 950;
    /// <summary>
    /// Pictures are loaded as Offer0 up to Offer5, so a higher count needs a picture for each added
    /// number.
    /// </summary>
    public const int OfferPictures = 6;
    /// <summary>
    /// The height is also the height of the offers row. Five cards with four gaps of 16 take 5 *
    /// 226 + 4 * 16 = 1194 of the row's 1196 units, so a wider card or a sixth one no longer fits
    /// at this size.
    /// </summary>
    private static readonly Vector2 CardSize = new(226, 350);
    private static readonly Color BadgeColor = Color.FromHex("#2E9E6BFF");
    private static readonly Color BadgeTop = Color.FromHex("#45C28AFF");

    public static ShopManager Build()
    {
        var canvas = UiFactory.Canvas("StoreCanvas", SortOrder);
        // Built once for the whole run: its texts follow a language chosen later in the settings.
        var follower = LanguageFollower.On(canvas);
        // The popup comes first because it hands out the row that the template card is built into.
        var popup = BuildPopup(canvas, follower, out var offers);
        var loader = BuildLoader(canvas);

        var sprites = new Sprite?[OfferPictures];
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = SpriteLibrary.Get("Graphics/Store/Offer" + i);
        // A real card is built once to act as the template, then switched off below so that it
        // doesn't show as an offer itself.
        var template = BuildCard(offers, sprites, follower);
        template.GameObject.Name = "OfferTemplate";
        template.GameObject.SetActive(false);

        var manager = new GameObject("ShopManager", canvas).AddComponent<ShopManager>();
        manager.popup = popup;
        manager.loader = loader;
        manager.buttonTemplate = template;
        // Builds a new card instead of cloning the template, so its click handler and its followed
        // label belong to the new card. The sprite array is read from the template at call time
        // and shared, not copied. Cards made here are active, unlike the template.
        manager.copyTemplate = parent => BuildCard(parent, template.sprites, follower);
        // Labels given to Follow are tied to a text id. Amounts, prices and discounts have none,
        // so the manager has to hear of the change itself.
        follower.Changed += manager.RefreshTexts;
        StorePopup.Current = popup;
        return manager;
    }

    /// <summary>
    /// Returns the popup inactive and fully transparent, and passes out the empty row for the
    /// cards. The close button needs the PopUp component to exist already, since it takes
    /// popup.Close as its handler.
    /// </summary>
    private static PopUp BuildPopup(GameObject canvas, LanguageFollower follower, out GameObject offers)
    {
        var theme = UiTheme.Default;
        var go = new GameObject("StorePopup", canvas);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<CanvasGroup>().Alpha = 0;
        UiFactory.Dimmer(go);
        var boxImage = UiFactory.Panel("Panel", go, new(0.5f, 0.5f), Vector2.Zero, new(1236, 560));
        // Opaque: the menu's own title and texts must not show through the offers.
        boxImage.Color = theme.Panel.WithAlpha(1f);
        boxImage.TopColor = theme.PanelTop.WithAlpha(1f);
        var box = boxImage.GameObject;
        var glow = UiFactory.Element("Glow", box, new(0.5f, 1), new(0, 30), new(720, 200)).AddComponent<Image>();
        glow.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        glow.Color = new Color(theme.Accent.R, theme.Accent.G, theme.Accent.B, 0.35f);
        glow.RaycastTarget = false;

        var popup = go.AddComponent<PopUp>();
        popup.title = follower.Follow(UiFactory.Label("Title", box, "", theme.TitleSize - 4, new(0.5f, 1),
            new(0, -46), new(520, 64)), "store");
        popup.title.Wrap = false;

        // The balance, so a purchase is seen to land.
        var jadeIcon = UiFactory.Element("JadeIcon", box, new(0, 1), new(30, -46), new(44, 44), new(0, 0.5f)).AddComponent<Image>();
        jadeIcon.Sprite = SpriteLibrary.Get(ProgressionArt.Jade + "Small");
        jadeIcon.PreserveAspect = true;
        jadeIcon.RaycastTarget = false;
        var balance = UiFactory.Label("JadesText", box, "0", 34, new(0, 1), new(84, -46), new(220, 50), TextAnchor.MiddleLeft);
        // With the pivot at the middle of the left edge, x = 84 is where the label starts. The
        // icon covers 30 to 74, which leaves ten units between them.
        balance.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        balance.Wrap = false;
        balance.GameObject.AddComponent<JadesText>();

        var close = UiFactory.Button("CloseButton", box, "", new(1, 1), new(-22, -46),
            new(180, 62), popup.Close);
        close.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        // Relies on UiFactory.Button naming its label "Text"; if that name changes, this lookup
        // throws while the store is being built.
        follower.Follow(close.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!, "close").AutoShrink = true;

        // Anchored and pivoted at the bottom: the row covers 34 to 384 of the panel's 560 units,
        // leaving the top 176 for title, balance and close button.
        offers = UiFactory.Element("Offers", box, new(0.5f, 0), new(0, 34), new(1196, CardSize.Y), new(0.5f, 0));
        offers.AddComponent<RowLayout>().spacing = 16;
        go.SetActive(false);
        return popup;
    }

    /// <summary>One offer card: picture, jade amount, price, and a discount badge; the whole card buys.</summary>
    private static ShopBuyButton BuildCard(GameObject parent, Sprite?[] sprites, LanguageFollower follower)
    {
        // The card's own background is the click surface. The pictures laid over it have
        // RaycastTarget off, because otherwise they would take presses meant for the card's
        // Button.
        var theme = UiTheme.Default;
        var card = UiFactory.Element("Offer", parent, new(0.5f, 0.5f), Vector2.Zero, CardSize);
        var back = card.AddComponent<Image>();
        back.Color = new Color(0.11f, 0.10f, 0.12f, 0.96f);
        back.TopColor = new Color(0.22f, 0.20f, 0.23f, 0.96f);
        back.CornerRadius = theme.Radius;
        back.OutlineColor = new Color(1, 1, 1, 0.12f);
        back.OutlineWidth = 2;
        back.ShadowDepth = theme.ButtonDepth;
        var click = card.AddComponent<Button>();
        click.PressDepth = theme.ButtonDepth * 0.75f;

        var glow = UiFactory.Element("Glow", card, new(0.5f, 1), new(0, -4), new(210, 200)).AddComponent<Image>();
        glow.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        glow.Color = new Color(0.30f, 0.85f, 0.62f, 0.28f);
        glow.RaycastTarget = false;
        var art = UiFactory.Element("Image", card, new(0.5f, 1), new(0, -16), new(160, 160)).AddComponent<Image>();
        art.PreserveAspect = true;
        art.RaycastTarget = false;

        var amount = UiFactory.Label("JadeAmount", card, "", 46, new(0.5f, 0), new(0, 140), new(210, 54));
        amount.Color = theme.Text;
        amount.Wrap = false;
        // The unit word is the same on all cards, so it can follow the language by id. Amount,
        // price and discount start empty and are reached through the ShopBuyButton fields set
        // below.
        var unit = follower.Follow(UiFactory.Label("Unit", card, "", 22, new(0.5f, 0), new(0, 106), new(210, 30)), "jadesCount");
        unit.Color = theme.MutedText;
        unit.Wrap = false;

        var pricePill = UiFactory.Element("PriceTag", card, new(0.5f, 0), new(0, 18), new(190, 66), new(0.5f, 0)).AddComponent<Image>();
        pricePill.Color = theme.Accent;
        pricePill.TopColor = theme.AccentTop;
        pricePill.CornerRadius = theme.Radius;
        pricePill.OutlineColor = new Color(1, 1, 1, 0.18f);
        pricePill.OutlineWidth = 2;
        pricePill.RaycastTarget = false;
        var price = UiFactory.Label("Price", pricePill.GameObject, "", 34, new(0.5f, 0.5f), Vector2.Zero, new(180, 60));
        price.Wrap = false;

        // Anchor and pivot are both the top right corner, so the offset (10, 12) pushes the badge
        // ten units past the card's right edge and twelve above its top.
        var badge = UiFactory.Element("Discount", card, new(1, 1), new(10, 12), new(150, 44), new(1, 1)).AddComponent<Image>();
        badge.Color = BadgeColor;
        badge.TopColor = BadgeTop;
        badge.CornerRadius = 22;
        badge.OutlineColor = new Color(1, 1, 1, 0.3f);
        badge.OutlineWidth = 2;
        badge.ShadowDepth = 3;
        badge.RaycastTarget = false;
        badge.Transform.LocalRotation = -8;
        var discount = UiFactory.Label("Text", badge.GameObject, "", 24, new(0.5f, 0.5f), Vector2.Zero, new(138, 40));
        discount.Wrap = false;
        discount.AutoShrink = true;

        var button = card.AddComponent<ShopBuyButton>();
        button.image = art;
        button.jadeAmountText = amount;
        button.priceText = price;
        // The badge object is handed over as a whole, with its text as a child, so switching it
        // off hides both.
        button.discountObject = badge.GameObject;
        button.discountText = discount;
        button.sprites = sprites;
        click.OnClick += button.BuyButtonPressed;
        return button;
    }

    /// <summary>
    /// Builds the waiting indicator: a shade over the full canvas with a spinner in the middle,
    /// returned inactive. The shade, unlike the ring, is not taken out of raycasts, so it can catch
    /// presses while it shows.
    /// </summary>
    private static GameObject BuildLoader(GameObject canvas)
    {
        var go = new GameObject("StoreLoader", canvas);
        go.AddComponent<RectTransform>().Stretch();
        var shade = go.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.35f);
        var spinner = UiFactory.Element("Spinner", go, new(0.5f, 0.5f), Vector2.Zero, new(72, 72));
        var ring = spinner.AddComponent<Image>();
        ring.Color = UiTheme.Default.Accent;
        ring.CornerRadius = 36;
        ring.FillMethod = FillMethod.Radial360;
        // Three quarters of a circle: the open quarter makes the turning visible, where a full
        // ring would seem to stand still.
        ring.FillAmount = 0.75f;
        ring.RaycastTarget = false;
        spinner.AddComponent<Spinner>();
        go.AddComponent<LoadingObject>();
        go.SetActive(false);
        return go;
    }
}
