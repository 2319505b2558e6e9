namespace Halvorin.Game.Platform;

public enum PurchaseProcessingResult
{
    /// <summary>Handled: the store consumes the purchase.</summary>
    Complete,

    /// <summary>Not handled yet: the store keeps it until confirmed, and offers it again at the next start.</summary>
    Pending,
}
