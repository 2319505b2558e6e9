namespace Halvorin.Game.Platform;

/// <summary>Store-specific extras of an initialised purchase service.</summary>
public interface IStoreExtensions
{
    /// <summary>Which store answers, for the log.</summary>
    string StoreName { get; }
}
