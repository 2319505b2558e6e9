using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>One jade offer in the store popup.</summary>
public sealed class ShopBuyButton : Component
{
    public ShopManager? manager;
    public string id = "";
    public GameObject? discountObject;
    public TextLabel? discountText;
    public TextLabel? jadeAmountText;
    public TextLabel? priceText;
    public Image? image;

    /// <summary>The offer pictures; the p-th shown offer takes picture p.</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();

    protected override void Start() => Debug.Log("item spawned!");

    public void BuyButtonPressed() => manager?.BuyProductID(id);
}
