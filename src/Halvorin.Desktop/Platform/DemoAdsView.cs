using System.Globalization;
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// The demonstration ads on screen: an interstitial card that can be closed after a short countdown, a 5-second
/// "video" card with a progress bar and Skip, a small banner strip and a loading-banner card. Real seconds, so they
/// work while the game is held. Above the store and the loading overlay, as an ad on a phone covers everything.
/// A card takes the screen as an ad would on a phone: the world is covered (paused) while it shows. It appears only
/// in a frame where no finger goes down, lifts or is held, so a click meant for what lies beneath never lands on it.
/// </summary>
public sealed class DemoAdsView : Component
{
    public const int SortOrder = 1050;
    public const float CloseDelay = 3f;
    public const float VideoSeconds = 5f;
    public const float SkipDelay = 1f;
    public const string InterstitialTitle = "Advertisement — demonstration";
    public const string VideoTitle = "Rewarded video — demonstration";

    private static readonly Color Teal = Color.FromHex("#2C7A7BFF");
    private static readonly Color TealTop = Color.FromHex("#3FA3A0FF");

    public GameObject? inter;
    public Button? interClose;
    public TextLabel? interCloseText;
    public GameObject? video;
    public Image? videoProgress;
    public TextLabel? videoCountdown;
    public GameObject? banner;
    public GameObject? loadingBanner;

    private Action? interClosed;
    private Action? videoFinished;
    private Action? videoSkipped;
    private float interShownAt;
    private float videoShownAt;
    private bool interWaiting;
    private bool videoWaiting;
    private Button? videoSkip;
    private GameWorld? covered;
    private int covers;

    public static DemoAdsView? Live
    {
        get => GameWorld.Current?.Get<DemoAdsView>();
        private set => GameWorld.Running.Set(value);
    }

    public bool InterstitialShown => inter is { ActiveSelf: true };
    public bool VideoShown => video is { ActiveSelf: true };
    public bool LoadingBannerShown => loadingBanner is { ActiveSelf: true };

    /// <summary>Asked for and waiting for a frame without a click.</summary>
    public bool InterstitialWaiting => interWaiting;
    public bool VideoWaiting => videoWaiting;
    public bool BannerShown => banner is { ActiveSelf: true };

    public static DemoAdsView GetOrBuild()
    {
        if (Live is { IsDestroyed: false } live)
            return live;
        return Build();
    }

    private static DemoAdsView Build()
    {
        var canvas = UiFactory.Canvas("DemoAdsCanvas", SortOrder);
        canvas.DontDestroyOnLoad();
        var view = canvas.AddComponent<DemoAdsView>();
        // Built once for the whole run: the cards' texts follow a language chosen later in the settings.
        var follower = LanguageFollower.On(canvas);
        view.BuildInterstitial(canvas, follower);
        view.BuildVideo(canvas, follower);
        view.banner = BuildBanner(canvas, follower);
        view.loadingBanner = BuildLoadingBanner(canvas, follower);
        return view;
    }

    protected override void Awake() => Live = this;

    protected override void OnDestroy()
    {
        if (Live == this)
            Live = null;
        while (covers > 0)
            Uncover();
    }

    private void Cover()
    {
        covered ??= GameObject.World;
        covers++;
        covered.Cover();
    }

    private void Uncover()
    {
        if (covers == 0 || covered == null)
            return;
        covers--;
        covered.Uncover();
    }

    /// <summary>No finger goes down, lifts or is held in this frame.</summary>
    private bool QuietFrame()
    {
        var world = GameObject.World;
        return !world.Input.AnyPressOrRelease() && !world.Input.PointerHeld && !world.Ui.HoldsAnyFinger;
    }

    /// <summary>The player's language's text, or the English one where the table has none.</summary>
    private static string Text(string id, string english) => Translator.HasText(id) ? Translator.TranslateText(id) : english;

    /// <summary>A card of our own: a teal "poster" with a label that says plainly what it is.</summary>
    private static GameObject Card(string name, GameObject parent, LanguageFollower follower, string titleId, string title,
        Vector2 size, out GameObject poster)
    {
        var theme = UiTheme.Default;
        var root = new GameObject(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        var dim = UiFactory.Dimmer(root);
        dim.Color = new Color(0, 0, 0, 0.7f);
        var panel = UiFactory.Panel("Panel", root, new(0.5f, 0.5f), Vector2.Zero, size);
        panel.Color = theme.Panel.WithAlpha(1f);
        panel.TopColor = theme.PanelTop.WithAlpha(1f);
        var tag = follower.Follow(UiFactory.Label("Tag", panel.GameObject, "", 24, new(0, 1), new(24, -30), new(size.X - 220, 34),
            TextAnchor.MiddleLeft), () => Text(titleId, title));
        tag.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        tag.Color = theme.MutedText;
        tag.Wrap = false;
        var art = UiFactory.Element("Poster", panel.GameObject, new(0.5f, 0.5f), new(0, -18), new(size.X - 48, size.Y - 84))
            .AddComponent<Image>();
        art.Color = Teal;
        art.TopColor = TealTop;
        art.CornerRadius = theme.Radius;
        art.RaycastTarget = false;
        poster = art.GameObject;
        return root;
    }

    private void BuildInterstitial(GameObject canvas, LanguageFollower follower)
    {
        inter = Card("DemoInterstitial", canvas, follower, "adInterstitialTitle", InterstitialTitle, new(700, 440), out var poster);
        var panel = poster.Parent!;
        UiFactory.Label("Headline", poster, "Halvorin", 64, new(0.5f, 0.5f), new(0, 36), new(600, 80)).Wrap = false;
        follower.Follow(UiFactory.Label("Body", poster, "", 26, new(0.5f, 0.5f), new(0, -40), new(560, 80)),
            () => Text("adBody", "An ad would be shown here. Nothing is loaded from any ad network."));
        interClose = UiFactory.Button("CloseButton", panel, "", new(1, 1), new(-20, -30), new(180, 50), CloseInterstitial);
        interClose.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        interCloseText = interClose.GameObject.GetComponentInChildren<TextLabel>();
        if (interCloseText != null)
        {
            interCloseText.FontSize = 24;
            interCloseText.AutoShrink = true;
        }
        inter.SetActive(false);
    }

    private void BuildVideo(GameObject canvas, LanguageFollower follower)
    {
        video = Card("DemoRewardedVideo", canvas, follower, "adVideoTitle", VideoTitle, new(700, 440), out var poster);
        var panel = poster.Parent!;
        follower.Follow(UiFactory.Label("Headline", poster, "", 56, new(0.5f, 0.5f), new(0, 50), new(600, 70)),
            () => Text("adWatching", "Watching…")).Wrap = false;
        videoCountdown = UiFactory.Label("Countdown", poster, "", 28, new(0.5f, 0.5f), new(0, -10), new(600, 40));
        var track = UiFactory.Element("Track", poster, new(0.5f, 0), new(0, 30), new(560, 22)).AddComponent<Image>();
        track.Color = new Color(0, 0, 0, 0.35f);
        track.CornerRadius = 11;
        track.RaycastTarget = false;
        videoProgress = UiFactory.Element("Progress", track.GameObject, new(0.5f, 0.5f), Vector2.Zero, new(560, 22))
            .AddComponent<Image>();
        videoProgress.Color = UiTheme.Default.Accent;
        videoProgress.TopColor = UiTheme.Default.AccentTop;
        videoProgress.CornerRadius = 11;
        videoProgress.FillMethod = FillMethod.Horizontal;
        videoProgress.FillAmount = 0;
        videoProgress.RaycastTarget = false;
        var skip = UiFactory.Button("SkipButton", panel, "", new(1, 1), new(-20, -30), new(180, 50), SkipVideo);
        follower.Follow(skip.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!, () => Text("adSkip", "Skip")).AutoShrink = true;
        skip.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        videoSkip = skip;
        video.SetActive(false);
    }

    private static GameObject BuildBanner(GameObject canvas, LanguageFollower follower)
    {
        var strip = UiFactory.Element("DemoBanner", canvas, new(0.5f, 0), Vector2.Zero,
            new(DemoAdBridge.BannerWidth, DemoAdBridge.BannerHeight)).AddComponent<Image>();
        strip.Color = Teal.WithAlpha(0.92f);
        strip.TopColor = TealTop.WithAlpha(0.92f);
        strip.CornerRadius = 8;
        // A tap on the banner is the banner's: it must not reach the fight under it.
        strip.RaycastTarget = true;
        follower.Follow(UiFactory.Label("Text", strip.GameObject, "", 22, new(0.5f, 0.5f), Vector2.Zero,
            new(DemoAdBridge.BannerWidth - 20, 40)), () => Text("adBanner", "Demo banner · no ad network")).Wrap = false;
        strip.GameObject.SetActive(false);
        return strip.GameObject;
    }

    private static GameObject BuildLoadingBanner(GameObject canvas, LanguageFollower follower)
    {
        var card = UiFactory.Element("DemoLoadingBanner", canvas, new(0.5f, 0.5f), Vector2.Zero,
            new(DemoAdBridge.LoadingBannerWidth, DemoAdBridge.LoadingBannerHeight)).AddComponent<Image>();
        card.Color = Teal;
        card.TopColor = TealTop;
        card.CornerRadius = 12;
        card.RaycastTarget = false;
        follower.Follow(UiFactory.Label("Text", card.GameObject, "", 24, new(0.5f, 0.5f), Vector2.Zero,
            new(DemoAdBridge.LoadingBannerWidth - 20, 80)), () => Text("adLoading", "Demo ad while loading"));
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>Shown at the first quiet frame (this one, when no click is landing).</summary>
    public void ShowInterstitial(Action closed)
    {
        if (InterstitialShown || interWaiting)
        {
            // One card at a time; a second request closes along with the first.
            var first = interClosed;
            interClosed = () =>
            {
                first?.Invoke();
                closed();
            };
            return;
        }
        interClosed = closed;
        interWaiting = true;
        if (QuietFrame())
            RevealInterstitial();
    }

    private void RevealInterstitial()
    {
        interWaiting = false;
        interShownAt = Time.UnscaledTime;
        inter?.SetActive(true);
        Cover();
        RefreshInterstitial();
    }

    public void CloseInterstitial()
    {
        if (!InterstitialShown || Time.UnscaledTime - interShownAt < CloseDelay)
            return;
        inter!.SetActive(false);
        Uncover();
        var closed = interClosed;
        interClosed = null;
        closed?.Invoke();
    }

    public void ShowRewardedVideo(Action finished, Action skipped)
    {
        if (VideoShown || videoWaiting)
        {
            skipped();
            return;
        }
        videoFinished = finished;
        videoSkipped = skipped;
        videoWaiting = true;
        if (QuietFrame())
            RevealVideo();
    }

    private void RevealVideo()
    {
        videoWaiting = false;
        videoShownAt = Time.UnscaledTime;
        video?.SetActive(true);
        Cover();
        RefreshVideo();
    }

    public void SkipVideo()
    {
        if (VideoShown && Time.UnscaledTime - videoShownAt >= SkipDelay)
            EndVideo(watched: false);
    }

    private void EndVideo(bool watched)
    {
        if (!VideoShown)
            return;
        video!.SetActive(false);
        Uncover();
        var done = watched ? videoFinished : videoSkipped;
        videoFinished = videoSkipped = null;
        done?.Invoke();
    }

    /// <summary>Bottom centre for code 0 (and unknown codes), top centre otherwise: a strip, nothing more.</summary>
    public void ShowBanner(int position)
    {
        if (banner == null)
            return;
        var rect = banner.GetComponent<RectTransform>()!;
        bool top = position is 1 or 5 or 7;
        rect.Set(new(0.5f, top ? 1 : 0), Vector2.Zero, new(DemoAdBridge.BannerWidth, DemoAdBridge.BannerHeight));
        banner.SetActive(true);
    }

    public void HideBanner() => banner?.SetActive(false);

    /// <summary>
    /// The loading card sits in the loading cover's frame, at the point of its position code. It shows while the
    /// screen is covered anyway and takes no focus: no pause goes to the scenes, which would hold the next one's
    /// start (a fight would open behind its pause menu, a duel would leave).
    /// </summary>
    public void ShowLoadingBanner(int position)
    {
        if (loadingBanner == null || LoadingBannerShown)
            return;
        LoadingBannerPosition = position;
        var at = PositionPoint(position);
        loadingBanner.GetComponent<RectTransform>()!.Set(at, Vector2.Zero,
            new(DemoAdBridge.LoadingBannerWidth, DemoAdBridge.LoadingBannerHeight));
        loadingBanner.SetActive(true);
    }

    /// <summary>The anchor of a position code: 0 bottom centre, 1 top centre, 2 middle left, 3 middle right, 4 centre,
    /// 5 top left, 6 bottom left, 7 top right, 8 bottom right, any other bottom centre.</summary>
    public static Vector2 PositionPoint(int position) => position switch
    {
        1 => new(0.5f, 1),
        2 => new(0, 0.5f),
        3 => new(1, 0.5f),
        4 => new(0.5f, 0.5f),
        5 => new(0, 1),
        6 => new(0, 0),
        7 => new(1, 1),
        8 => new(1, 0),
        _ => new(0.5f, 0),
    };

    /// <summary>The position code the loading card was last shown at (the centre before any).</summary>
    public int LoadingBannerPosition { get; private set; } = 4;

    public void HideLoadingBanner()
    {
        if (!LoadingBannerShown)
            return;
        loadingBanner!.SetActive(false);
    }

    protected override void Update()
    {
        if ((interWaiting || videoWaiting) && QuietFrame())
        {
            if (interWaiting)
                RevealInterstitial();
            if (videoWaiting)
                RevealVideo();
        }
        if (InterstitialShown)
            RefreshInterstitial();
        if (VideoShown)
            RefreshVideo();
    }

    private void RefreshInterstitial()
    {
        float left = CloseDelay - (Time.UnscaledTime - interShownAt);
        if (interClose != null)
            interClose.Interactable = left <= 0;
        if (interCloseText != null)
            interCloseText.Text = left > 0
                ? Text("adCloseIn", "Close in {seconds}").Replace("{seconds}", Math.Ceiling(left).ToString(CultureInfo.InvariantCulture))
                : Text("adClose", "Close ×");
    }

    private void RefreshVideo()
    {
        float elapsed = Time.UnscaledTime - videoShownAt;
        if (videoSkip != null)
            videoSkip.Interactable = elapsed >= SkipDelay;
        if (videoProgress != null)
            videoProgress.FillAmount = Math.Clamp(elapsed / VideoSeconds, 0, 1);
        if (videoCountdown != null)
            videoCountdown.Text = Text("adRewardIn", "Reward in {seconds} s")
                .Replace("{seconds}", Math.Max(0, Math.Ceiling(VideoSeconds - elapsed)).ToString(CultureInfo.InvariantCulture));
        if (elapsed >= VideoSeconds)
            EndVideo(watched: true);
    }
}
