namespace Halvorin.Game.Platform;

/// <summary>What an initialised purchase service offers: its products, starting a purchase, confirming one.</summary>
public interface IStoreController
{
    /// <summary>The registered product with this id, or null.</summary>
    StoreProduct? WithId(string id);

    /// <summary>Starts buying <paramref name="product"/>; the result reaches the listener.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Tells the store a purchase answered <see cref="PurchaseProcessingResult.Pending"/> has now been handled.</summary>
    void ConfirmPendingPurchase(PurchaseEventArgs purchase);
}
