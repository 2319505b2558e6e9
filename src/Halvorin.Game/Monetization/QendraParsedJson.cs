namespace Halvorin.Game.Monetization;

/// <summary>A cross-promotion service's reply.</summary>
public sealed class QendraParsedJson
{
    public bool result;
    public QendraAdData? data;
}
