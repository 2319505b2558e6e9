using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>One pack on the packs screen: its count, its price, open and buy.</summary>
public sealed class PackButton : Component
{
    public TextLabel? priceText;
    public TextLabel? amountText;
    public PacksPanel? panel;
    public int index;

    /// <summary>The buy choice; hidden for a pack that is not sold.</summary>
    public GameObject? buyObject;

    public void OnOpen() => panel?.OpenPack(index);

    public void OnBuy() => panel?.BuyPack(index);
}
