using Halvorin.Engine.UI;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>A dialog with price choices; buttons and amounts are index-aligned (0 souls or jades, 1 stones).</summary>
public class BuyPopup : PopUp
{
    public Button[] buttons = Array.Empty<Button>();
    public TextLabel[] amounts = Array.Empty<TextLabel>();
}
