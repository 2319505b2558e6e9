using Halvorin.Engine;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;
using Halvorin.Tests.Data;

namespace Halvorin.Tests.Fighters;

/// <summary>A world with the shipped catalogue (fresh profile) and the shipped content as resources.</summary>
public sealed class FighterFixture
{
    public FighterFixture()
    {
        World = new GameWorld(new GameContext(seed: 7) { Resources = new FolderResourceProvider(ShippedContent.Folder) });
        var data = ShippedContent.LoadConfig();
        CatalogIndexer.Index(data, SetupManager.items, SetupManager.iapsById);
        SetupManager.data = data;
    }

    public GameWorld World { get; }

    public static ItemCategory Category(int index) => SetupManager.data!.itemCategories[index];

    /// <summary>Equips the first item of the category that matches.</summary>
    public static Item Equip(int category, Func<Item, bool> match)
    {
        var c = Category(category);
        var item = c.items.First(match);
        c.equippedItem = item;
        c.equippedItemId = item.id;
        return item;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(1 / 60f);
    }
}
