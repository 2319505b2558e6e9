namespace Halvorin.Game.Data;

/// <summary>
/// Root of the configuration document "Data/Config". Fixed positions: item categories 0 weapons, 1 hats,
/// 2 bracelets, 3 capes, 4 skins, 5 victory poses; achievement groups 0 score, 1 souls, 2 weapons, 3 hats,
/// 4 bracelets, 5 capes and victory poses, 6 duels; stones 0 soul, 1 score, 4 progress, subCategory + 5 upgrade,
/// 9 tier stone.
/// </summary>
public class ConfigRoot
{
    public int version;
    public bool force;
    public List<Pack> packs = new();
    public List<PackItem> packItems = new();
    public List<ItemCategory> itemCategories = new();
    public List<AchievementCategory> achievementCategories = new();
    public List<Iaps> iaps = new();
    public int duelWinMinJade;
    public int duelDrawMinJade;
    public int duelWinMaxJade;
    public int duelDrawMaxJade;
}
