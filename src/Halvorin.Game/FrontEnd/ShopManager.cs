using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The jade store: registers the active offers with the purchase service, builds one button per offer in the store
/// popup, and credits a completed purchase. One per process; its parent object survives scene loads.
/// </summary>
public sealed class ShopManager : Component, IPurchaseListener
{
    /// <summary>Prefix of the stored marks of transactions already credited.</summary>
    public const string CreditedKey = "creditedPurchase";

    public static ref IStoreController? storeController => ref Statics.storeController;
    public static ref IStoreExtensions? storeExtensionProvider => ref Statics.storeExtensionProvider;

    public static ShopManager? instance
    {
        get => GameWorld.Current?.Get<ShopManager>();
        set => GameWorld.Running.Set(value);
    }

    /// <summary>Waiting indicator while a purchase is under way.</summary>
    public GameObject? loader;

    /// <summary>The hidden button that every offer button copies.</summary>
    public ShopBuyButton? buttonTemplate;

    /// <summary>Makes a fresh copy of <see cref="buttonTemplate"/> under the given parent (the layout is scene data).</summary>
    public Func<GameObject, ShopBuyButton>? copyTemplate;

    public PopUp? popup;
    public bool uiInitialized;
    private readonly List<(ShopBuyButton button, Iaps offer)> offerButtons = new();
    private bool duplicate;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.GameObject.IsAlive)
        {
            duplicate = true;
            (GameObject.Parent ?? GameObject).Destroy();
            return;
        }
        // The first store of a new world (a new game, a test) starts without an earlier world's connection.
        instance = this;
        storeController = null;
        storeExtensionProvider = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        if (duplicate)
            return;
        Debug.Log("uiInit = " + uiInitialized);
        (GameObject.Parent ?? GameObject).DontDestroyOnLoad();
        if (storeController == null)
            InitializePurchasing();
        if (!uiInitialized)
        {
            Debug.Log("UI disable in start!");
            InitializeUI();
        }
    }

    public void InitializePurchasing()
    {
        if (IsInitialized())
            return;
        var service = PurchaseService.Current;
        foreach (var offer in SetupManager.data?.iaps ?? new List<Iaps>())
        {
            if (!offer.isActive)
                continue;
            Debug.Log("AddProduct " + offer.id);
            service.AddProduct(offer.id);
        }
        service.Initialize(this);
    }

    public static bool IsInitialized() => storeController != null && storeExtensionProvider != null;

    /// <summary>One button per active offer, in catalogue order.</summary>
    public void InitializeUI()
    {
        if (buttonTemplate == null || copyTemplate == null)
            return;
        var parent = buttonTemplate.GameObject.Parent ?? buttonTemplate.GameObject;
        int p = 0;
        foreach (var offer in SetupManager.iapsById.Values)
        {
            if (!offer.isActive)
                continue;
            var button = copyTemplate(parent);
            button.manager = this;
            button.id = offer.id;
            Debug.Log("InitializeUI iaps.id " + offer.id);
            if (button.image != null)
            {
                var sprites = buttonTemplate.sprites;
                // More offers than pictures: the last picture serves the rest.
                button.image.Sprite = sprites.Length == 0 ? null : sprites[Math.Min(p, sprites.Length - 1)];
                button.image.SetNativeSize();
                button.image.Transform.LocalScale = System.Numerics.Vector2.One;
            }
            offerButtons.Add((button, offer));
            if (offer.discountAmount <= 0)
            {
                button.discountObject?.SetActive(false);
            }
            else
            {
                button.discountObject?.SetActive(true);
                if (button.discountText != null)
                    button.discountText.Text = DiscountText(offer.discountAmount);
            }
            if (button.jadeAmountText != null)
                button.jadeAmountText.Text = offer.jadeAmount.ToString(CultureInfo.InvariantCulture);
            if (button.priceText != null)
                button.priceText.Text = PriceText(offer.price);
            button.GameObject.SetActive(true);
            p++;
        }
        uiInitialized = true;
    }

    /// <summary>The badges again in the language in use (chosen in the settings after the store was built).</summary>
    public void RefreshTexts()
    {
        foreach (var (button, offer) in offerButtons)
        {
            if (!button.IsDestroyed && offer.discountAmount > 0 && button.discountText != null)
                button.discountText.Text = DiscountText(offer.discountAmount);
        }
    }

    /// <summary>A discount of 20 reads "%20 " and the translated word.</summary>
    public static string DiscountText(int amount) =>
        "%" + amount.ToString(CultureInfo.InvariantCulture) + " " + Translator.TranslateText("discount");

    /// <summary>Dollars in the short general form: 4.99 stays 4.99, 10 is 10.</summary>
    public static string PriceText(float price) => "$" + price.ToString("G7", CultureInfo.InvariantCulture);

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Debug.Log("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = storeController!.WithId(productId);
        if (product == null || !product.AvailableToPurchase)
        {
            Debug.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        loader?.SetActive(true);
        storeController.InitiatePurchase(product);
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        storeController = controller;
        storeExtensionProvider = extensions;
        if (!uiInitialized)
            InitializeUI();
    }

    public void OnInitializeFailed(InitializationFailureReason reason) =>
        Debug.Log("OnInitializeFailed InitializationFailureReason: " + reason);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        string id = args.PurchasedProduct.Id;
        if (SetupManager.iapsById.TryGetValue(id, out var offer))
        {
            // A store may deliver the same purchase again (a replay after a crash before it was confirmed):
            // each transaction pays once. The jades are stored before the mark, so a crash between the two
            // writes can pay twice but never leaves a paid purchase unpaid.
            string mark = CreditedKey + args.TransactionId;
            if (PlayerPrefs.HasKey(mark))
            {
                Debug.Log("ProcessPurchase: already credited '" + args.TransactionId + "'");
            }
            else
            {
                Analytics.Current.CustomEvent("purchaseVerified_" + id);
                EconomyManager.GetInstance().GainJade(offer.jadeAmount);
                PlayerPrefs.SetInt(mark, 1);
                popup?.Close();
                // The purchase is seen to land: what it brought, over the screen the store was opened from.
                if (RewardPopup.Current is { } notice)
                {
                    notice.SetReward(false, GotRewardPopup.PurchaseNotice, offer.jadeAmount);
                    notice.Open();
                }
            }
        }
        else
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
        }
        loader?.SetActive(false);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        loader?.SetActive(false);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}",
            product.StoreSpecificId, reason));
    }

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public IStoreController? storeController;
        public IStoreExtensions? storeExtensionProvider;
    }
}
