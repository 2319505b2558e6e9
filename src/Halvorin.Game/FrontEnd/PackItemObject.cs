using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>One slot showing a stone, the jades or a dropped item, with its amount; a click explains it.</summary>
public sealed class PackItemObject : Component
{
    public TextLabel? amount;

    /// <summary>One icon per dropped-item kind: 0 skin, 1 cape, 2 victory pose.</summary>
    public List<GameObject> itemIcons = new();

    public string itemId = "";
    public PopUp? itemPopup;
    public Image? image;

    public void OnClick()
    {
        if (string.IsNullOrEmpty(itemId) || !GameObject.ActiveInHierarchy || itemPopup == null)
            return;
        if (itemPopup.title != null)
            itemPopup.title.Text = Translator.TranslateText(itemId + "Name");
        if (itemPopup.description != null)
            itemPopup.description.Text = Translator.TranslateText(itemId + "Description");
        itemPopup.Open();
    }

    public void GotItem(int type, string id)
    {
        itemId = id;
        for (int i = 0; i < itemIcons.Count; i++)
            itemIcons[i].SetActive(i == type);
    }
}
