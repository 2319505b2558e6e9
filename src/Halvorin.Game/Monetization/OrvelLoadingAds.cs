using System.Globalization;
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.Monetization;

/// <summary>
/// The frame on the loading cover that marks the native loading banner: sized and placed where the ad host reports
/// its banner, shown only when the host reports one, and hidden again with the banner after every scene load.
/// </summary>
public sealed class OrvelLoadingAds : Component
{
    public const string Category = "loading_ad";
    public const int CentrePosition = 4;

    public static OrvelLoadingAds? _instance
    {
        get => GameWorld.Current?.Get<OrvelLoadingAds>();
        set => GameWorld.Running.Set(value);
    }

    /// <summary>The frame that marks the banner.</summary>
    public RectTransform? _myCustomLoadingAds;

    /// <summary>The canvas that holds the frame (its size is the holder's width and height).</summary>
    public RectTransform? _myHolderAds;

    private GameWorld? subscribedWorld;

    protected override void Awake()
    {
        _instance = this;
        _myCustomLoadingAds?.GameObject.SetActive(false);
        _myHolderAds ??= GameObject.Root.GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        if (subscribedWorld != null)
            return;
        subscribedWorld = GameObject.World;
        subscribedWorld.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_instance == this)
            _instance = null;
    }

    private void Unsubscribe()
    {
        if (subscribedWorld == null)
            return;
        subscribedWorld.Scenes.SceneLoaded -= OnSceneLoaded;
        subscribedWorld = null;
    }

    private void OnSceneLoaded(int buildIndex)
    {
        AdsController.HideNativeBanner();
        _myCustomLoadingAds?.GameObject.SetActive(false);
    }

    public void HideFrame() => _myCustomLoadingAds?.GameObject.SetActive(false);

    /// <summary>The frame is shown when it marks a banner the host reports.</summary>
    public bool FrameShown => _myCustomLoadingAds is { GameObject.ActiveSelf: true };

    public void ShowGameLoadingBanner()
    {
        AdsController.HideBanner();
        var holder = _myHolderAds?.LocalRect.Size ?? new Vector2(Screen.Width, Screen.Height);
        var size = AdsController.GetSizeNativeBanner(Category, holder.X, holder.Y, CentrePosition);
        var pos = AdsController.GetPositionNativeBanner(Category, holder.X, holder.Y, CentrePosition);
        Debug.Log("Native banner size: " + Pair(size.Width, size.Height));
        Debug.Log("Native banner pos: " + Pair(pos.X, pos.Y));
        if (size.Width <= 0 || size.Height <= 0 || _myCustomLoadingAds == null)
            return;
        // Reported from the holder's lower-left corner; the frame is anchored there with its pivot at its centre.
        _myCustomLoadingAds.AnchorMin = _myCustomLoadingAds.AnchorMax = Vector2.Zero;
        _myCustomLoadingAds.Pivot = new Vector2(0.5f, 0.5f);
        _myCustomLoadingAds.SizeDelta = new Vector2(size.Width, size.Height);
        _myCustomLoadingAds.AnchoredPosition = new Vector2(pos.X + size.Width / 2, pos.Y + size.Height / 2);
        _myCustomLoadingAds.GameObject.SetActive(true);
    }

    private static string Pair(float a, float b) =>
        "(" + a.ToString(CultureInfo.InvariantCulture) + ", " + b.ToString(CultureInfo.InvariantCulture) + ")";
}
