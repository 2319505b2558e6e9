/*
 * Joins a folder prefix and an id or position into the sprite path a screen asks for; nothing here
 * checks that such a picture exists.
 */
namespace Halvorin.Game.Progression;

/// <summary>Sprite names the progression screens ask for.</summary>
public static class ProgressionArt
{
    public const string Soul = "Graphics/Menu/Soul";
    public const string Jade = "Graphics/Menu/Jade";

    public static string Stone(string id) => "Graphics/Stones/" + id;

    public static string Pack(int position) => "Graphics/Packs/" + position;

    public static string Category(string categoryId) => "Graphics/Menu/InventoryCategories/" + categoryId;
}
