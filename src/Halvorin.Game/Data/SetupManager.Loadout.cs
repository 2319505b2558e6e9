using System.Globalization;
using System.Text;

namespace Halvorin.Game.Data;

public sealed partial class SetupManager
{
    /// <summary>
    /// The loadout string of the local player: weapon level, then the ids of weapon, hat and bracelet (empty when
    /// the item has no dress slot), cape and skin, joined with ";".
    /// </summary>
    public static string GetItemsJsonString()
    {
        var categories = data?.itemCategories;
        if (categories == null || categories.Count < 5)
            return "";
        var result = new StringBuilder();
        result.Append((categories[0].equippedItem?.level ?? 1).ToString(CultureInfo.InvariantCulture));
        for (int c = 0; c < 3; c++)
        {
            var item = categories[c].equippedItem;
            result.Append(';').Append(item != null && item.wieldSlots.Count > 0 ? item.id : "");
        }
        result.Append(';').Append(categories[3].equippedItemId);
        result.Append(';').Append(categories[4].equippedItemId);
        return result.ToString();
    }
}
