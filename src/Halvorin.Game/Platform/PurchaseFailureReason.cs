/*
 * Reasons passed to IPurchaseListener.OnPurchaseFailed, beside the product whose purchase did not
 * go through.
 */
namespace Halvorin.Game.Platform;

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    UserCancelled,
    Unknown,
}
