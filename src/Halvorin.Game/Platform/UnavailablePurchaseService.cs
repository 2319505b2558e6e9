namespace Halvorin.Game.Platform;

/// <summary>No store on this platform: initialising always fails, so the store shows its offers but sells nothing.</summary>
public sealed class UnavailablePurchaseService : IPurchaseService
{
    public void AddProduct(string id)
    {
    }

    public void Initialize(IPurchaseListener listener) => listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
}
