namespace Halvorin.Game.Platform;

/// <summary>One product as the store knows it.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, string storeSpecificId, bool availableToPurchase = true)
    {
        Id = id;
        StoreSpecificId = storeSpecificId;
        AvailableToPurchase = availableToPurchase;
    }

    /// <summary>The id the game registered.</summary>
    public string Id { get; }

    /// <summary>The id inside the store itself.</summary>
    public string StoreSpecificId { get; }

    public bool AvailableToPurchase { get; set; }
}
