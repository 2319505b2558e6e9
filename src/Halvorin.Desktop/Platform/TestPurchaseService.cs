using System.Collections.Concurrent;
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// The desktop's store: every purchase is asked in our own dialog and never charged. Answers are queued and handed to
/// the listener when the world drains the queue at the end of a frame, so they always arrive on the main thread.
/// </summary>
public sealed class TestPurchaseService : IPurchaseService, IStoreController, IStoreExtensions
{
    private readonly ConcurrentQueue<Action> results = new();
    private readonly Dictionary<string, StoreProduct> products = new();
    private readonly List<PurchaseEventArgs> unconfirmed = new();
    private IPurchaseListener? listener;
    private StoreProduct? inFlight;

    public TestStoreAnswer Answer { get; set; } = TestStoreAnswer.Ask;

    public TestStoreDialog Dialog { get; } = new();

    public string StoreName => "Test store";

    /// <summary>The latest approved purchase, as it was handed to the listener.</summary>
    public PurchaseEventArgs? LastPurchase { get; private set; }

    /// <summary>Purchases processed but answered pending, not yet confirmed.</summary>
    public IReadOnlyList<PurchaseEventArgs> Unconfirmed => unconfirmed;

    /// <summary>Drains the answers at the end of every frame of <paramref name="world"/>.</summary>
    public void AttachTo(GameWorld world) => world.AddEndOfFrameHook(DeliverResults);

    public void DeliverResults()
    {
        while (results.TryDequeue(out var result))
        {
            try
            {
                result();
            }
            catch (Exception ex) when (ex is not IFatalGameError)
            {
                // One failing purchase listener must not hold back the answers behind it.
                Debug.LogException("Test store: a purchase listener failed", ex);
            }
        }
    }

    public void AddProduct(string id)
    {
        if (listener == null)
            products.TryAdd(id, new StoreProduct(id, "test." + id));
    }

    public void Initialize(IPurchaseListener purchaseListener)
    {
        listener = purchaseListener;
        results.Enqueue(() =>
        {
            if (products.Count == 0)
            {
                purchaseListener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }
            purchaseListener.OnInitialized(this, this);
            // As a real store does, purchases left unconfirmed are offered again.
            foreach (var purchase in unconfirmed.ToList())
                Process(purchase);
        });
    }

    public StoreProduct? WithId(string id) => products.GetValueOrDefault(id);

    public void InitiatePurchase(StoreProduct product)
    {
        if (listener == null || !products.ContainsKey(product.Id))
        {
            Fail(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (inFlight != null)
        {
            Fail(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        inFlight = product;
        switch (Answer)
        {
            case TestStoreAnswer.Confirm:
                Approve(product);
                break;
            case TestStoreAnswer.Cancel:
                Decline(product);
                break;
            default:
                Dialog.Ask(Question(product.Id), () => Approve(product), () => Decline(product));
                break;
        }
    }

    public void ConfirmPendingPurchase(PurchaseEventArgs purchase) => unconfirmed.Remove(purchase);

    /// <summary>"Test store: buy 500 jades for $4.99? No money is charged."</summary>
    public static string Question(string productId) =>
        SetupManager.iapsById.TryGetValue(productId, out var offer)
            ? Translator.TranslateText("testStoreQuestion").Replace("{jades}", offer.jadeAmount.ToString(CultureInfo.InvariantCulture))
                .Replace("{price}", ShopManager.PriceText(offer.price))
            : Translator.TranslateText("testStoreQuestionProduct").Replace("{product}", productId);

    private void Approve(StoreProduct product)
    {
        var purchase = new PurchaseEventArgs(product, "test-" + Guid.NewGuid().ToString("N"));
        LastPurchase = purchase;
        Debug.Log("Test store: approved " + product.Id + " (" + purchase.TransactionId + "), nothing charged");
        results.Enqueue(() =>
        {
            inFlight = null;
            Process(purchase);
        });
    }

    private void Process(PurchaseEventArgs purchase)
    {
        if (listener!.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete)
            unconfirmed.Remove(purchase);
        else if (!unconfirmed.Contains(purchase))
            unconfirmed.Add(purchase);
    }

    private void Decline(StoreProduct product) => results.Enqueue(() =>
    {
        inFlight = null;
        listener!.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
    });

    private void Fail(StoreProduct product, PurchaseFailureReason reason) => results.Enqueue(() =>
    {
        if (listener != null)
            listener.OnPurchaseFailed(product, reason);
        else
            Debug.Log("Test store: " + product.Id + " failed before initialising: " + reason);
    });
}
