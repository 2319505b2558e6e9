namespace Halvorin.Game.Platform;

/// <summary>A paid purchase: the product and the store's transaction id, unique per purchase.</summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct, string TransactionId);
