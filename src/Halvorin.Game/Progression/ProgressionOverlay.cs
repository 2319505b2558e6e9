/*
 * Builds one canvas that survives scene changes and hangs two things on it: the reward popup and
 * the achievement banner with its manager. Each builder creates the widgets first, then hands them
 * to the component that drives them, and leaves the visible object switched off with its alpha at
 * 0. Fixed texts are bound to a translation key through LanguageFollower instead of being
 * translated once. Build is meant to run once, as a second call would add a second persistent
 * canvas.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Progression;

/// <summary>
/// The persistent canvas above every screen that holds the reward popup and the achievement announcement, so both
/// show whatever scene is up, fights included. Built once, in the start-up scene.
/// </summary>
public static class ProgressionOverlay
{
    /// <summary>
    /// Above the duel scene's popups, which sort at 100, so a reward or an announcement shows over
    /// an open results popup.
    /// </summary>
    public const int SortOrder = 900;

    public static GameObject Build()
    {
        var root = UiFactory.Canvas("ProgressionOverlay", SortOrder);
        root.DontDestroyOnLoad();
        BuildRewardPopup(root);
        BuildAchievementBanner(root);
        return root;
    }

    private static GotRewardPopup BuildRewardPopup(GameObject canvas)
    {
        var theme = UiTheme.Default;
        var go = new GameObject("GotRewardPopup", canvas);
        go.AddComponent<RectTransform>().Stretch();
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        UiFactory.Dimmer(go);
        var panel = UiFactory.PopupPanel("Panel", go, new(0.5f, 0.5f), Vector2.Zero, new(620, 540)).GameObject;
        var glow = UiFactory.Element("Glow", panel, new(0.5f, 0.5f), new(0, 0), new(300, 300)).AddComponent<Image>();
        glow.Sprite = SpriteLibrary.Get("Graphics/UI/SoftSpot");
        glow.Color = new Color(theme.Accent.R, theme.Accent.G, theme.Accent.B, 0.55f);
        glow.RaycastTarget = false;
        // The overlay lives as long as the game: its fixed texts follow a language chosen later.
        var follower = LanguageFollower.On(go);
        // The label starts empty because Follow supplies the text for its key; Follow hands the
        // label back, so its colour can still be set.
        var header = follower.Follow(UiFactory.Label("Header", panel, "", 26,
            new(0.5f, 1), new(0, -26), new(560, 34)), "rewards");
        header.Color = theme.Accent;
        var desc = UiFactory.Label("Description", panel, "", 30, new(0.5f, 1), new(0, -62), new(580, 112));
        var image = UiFactory.Element("RewardImage", panel, new(0.5f, 0.5f), new(0, 0), new(128, 128)).AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var amount = UiFactory.Label("Amount", panel, "", 56, new(0.5f, 0), new(0, 118), new(560, 64));
        amount.Color = theme.AccentTop;
        var ok = UiFactory.Button("OkButton", panel, "", new(0.5f, 0), new(0, 30), new(240, 78),
            accent: true);
        // Relies on UiFactory.Button naming its caption child "Text"; with another name FindChild
        // would find nothing and the build would fail here.
        follower.Follow(ok.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!, "ok");

        var popup = go.AddComponent<GotRewardPopup>();
        popup.canvasGroup = group;
        popup.rewardImage = image;
        popup.amountText = amount;
        popup.descText = desc;
        // Both fields point at one label, so a text written through either replaces the other's.
        popup.description = desc;
        // The position in this list is each sprite's index: 0 is the soul, 1 the jade, 2 to 5 the
        // packs 0 to 3. Adding one in the middle would shift the ones after it.
        popup.sprites = new List<Sprite?>
        {
            SpriteLibrary.Get("Graphics/Menu/Soul"),
            SpriteLibrary.Get("Graphics/Menu/Jade"),
            SpriteLibrary.Get("Graphics/Packs/0"),
            SpriteLibrary.Get("Graphics/Packs/1"),
            SpriteLibrary.Get("Graphics/Packs/2"),
            SpriteLibrary.Get("Graphics/Packs/3"),
        };
        ok.OnClick += popup.Close;
        go.SetActive(false);
        return popup;
    }

    private static AchievementManager BuildAchievementBanner(GameObject canvas)
    {
        var theme = UiTheme.Default;
        var go = UiFactory.Element("AchievementBanner", canvas, new(0.5f, 1), new(0, -18), new(660, 118), new(0.5f, 1));
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // An announcement may appear in the middle of a fight, so it lets touches through to what
        // lies under it.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var panel = go.AddComponent<Image>();
        panel.Color = theme.Panel;
        panel.TopColor = theme.PanelTop;
        panel.CornerRadius = theme.Radius;
        panel.OutlineColor = theme.Accent;
        panel.OutlineWidth = 3;
        panel.ShadowDepth = 5;
        var stripe = UiFactory.Element("Stripe", go, new(0, 0.5f), new(16, 0), new(10, 82), new(0, 0.5f)).AddComponent<Image>();
        stripe.Color = theme.Accent;
        stripe.CornerRadius = 5;
        var caption = LanguageFollower.On(go).Follow(UiFactory.Label("Caption", go, "", 20,
            new(0, 1), new(44, -10), new(590, 26), TextAnchor.MiddleLeft), "achievementUnlocked");
        caption.Color = theme.AccentTop;
        var title = UiFactory.Label("Title", go, "", 34, new(0, 1), new(44, -36), new(590, 40), TextAnchor.MiddleLeft);
        title.Wrap = false;
        var description = UiFactory.Label("Description", go, "", 22, new(0, 0), new(44, 10), new(590, 32), TextAnchor.MiddleLeft);
        description.Color = theme.MutedText;

        var banner = go.AddComponent<AchievementBanner>();
        banner.canvasGroup = group;
        banner.title = title;
        banner.description = description;
        go.SetActive(false);

        // The manager sits on an object of its own that stays active, beside the banner rather
        // than on it, since the banner is switched off just above.
        var manager = new GameObject("AchievementManager", canvas).AddComponent<AchievementManager>();
        manager.popup = banner;
        return manager;
    }
}
