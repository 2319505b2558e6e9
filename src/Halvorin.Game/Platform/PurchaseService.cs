namespace Halvorin.Game.Platform;

/// <summary>The purchase service the host installed before the first scene.</summary>
public static class PurchaseService
{
    private static IPurchaseService current = new UnavailablePurchaseService();

    public static IPurchaseService Current
    {
        get => current;
        set => current = value ?? new UnavailablePurchaseService();
    }
}
