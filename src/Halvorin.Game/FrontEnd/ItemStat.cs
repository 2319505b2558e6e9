using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>One stat of the shown item: icon and value; a click explains the stat.</summary>
public sealed class ItemStat : Component
{
    public Image? icon;
    public TextLabel? value;
    public string id = "";
    public StatDescriptionPopup? pop;

    public void OnButtonClick() => pop?.Open(id);
}
