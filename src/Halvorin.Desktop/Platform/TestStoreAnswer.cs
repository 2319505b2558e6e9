namespace Halvorin.Desktop.Platform;

/// <summary>How the test store answers a purchase: by asking the player, or at once (for tests and scripted runs).</summary>
public enum TestStoreAnswer
{
    Ask,
    Confirm,
    Cancel,
}
