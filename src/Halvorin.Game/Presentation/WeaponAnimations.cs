namespace Halvorin.Game.Presentation;

/// <summary>
/// The fighter skeleton's animation names by weapon type (the item's sub-category): a type's idles and attacks start
/// with its name ("SwordIdle0", "SwordAttack0_2").
/// </summary>
public static class WeaponAnimations
{
    private static readonly string[] TypeNames = { "Fist", "Dagger", "Sword", "Axe", "Polearm" };

    /// <summary>The name the type's animations start with; "" for a type the skeleton does not know.</summary>
    public static string TypeName(int subCategory) =>
        subCategory >= 0 && subCategory < TypeNames.Length ? TypeNames[subCategory] : "";
}
