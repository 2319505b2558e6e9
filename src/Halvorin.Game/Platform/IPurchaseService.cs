namespace Halvorin.Game.Platform;

/// <summary>
/// The platform's in-app purchase service. Products are registered before <see cref="Initialize"/>; every answer
/// (initialised, a purchase to process, a failure) reaches the listener later, on the main thread.
/// </summary>
public interface IPurchaseService
{
    /// <summary>Registers a consumable product under its store id; only before <see cref="Initialize"/>.</summary>
    void AddProduct(string id);

    /// <summary>Connects to the store; the listener hears <see cref="IPurchaseListener.OnInitialized"/> or the failure.</summary>
    void Initialize(IPurchaseListener listener);
}
