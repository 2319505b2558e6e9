namespace Halvorin.Game.Data;

/// <summary>One store offer of jades.</summary>
public class Iaps
{
    public string id = "";

    /// <summary>Percentage on the discount badge when greater than 0.</summary>
    public int discountAmount;
    public bool isActive;
    public int jadeAmount;

    /// <summary>Display price.</summary>
    public float price;
}
