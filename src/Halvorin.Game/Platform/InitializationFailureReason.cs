/*
 * Reasons passed to IPurchaseListener.OnInitializeFailed; UnavailablePurchaseService answers every
 * Initialize call with PurchasingUnavailable.
 */
namespace Halvorin.Game.Platform;

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
}
