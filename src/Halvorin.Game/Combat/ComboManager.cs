using Halvorin.Engine;
using Halvorin.Game.Data;

using Halvorin.Game.Presentation;
namespace Halvorin.Game.Combat;

/// <summary>
/// Builds the fighters' animation names: idle and attack combo of the equipped weapon, and got-hit reactions that
/// never repeat the variant just played. One per fight scene; the player and every enemy share its counters.
/// </summary>
public sealed class ComboManager : Component
{
    public static ComboManager? instance
    {
        get => GameWorld.Current?.Get<ComboManager>();
        set => GameWorld.Running.Set(value);
    }

    public const double comboResetTime = 10.0;

    public readonly int[] gotHitTypeCounts = { 3, 2, 2 };
    public int[] lastGotHitIndex = { 0, 0, 0 };
    public List<List<HitAnimationInfo>> combos = new();
    public int currentComboIndex;
    public int currentHitIndex;
    public double lastHitTime;

    private static readonly string[] DirectionStrings = { "Side", "Up", "Down" };

    // Direction class of attacks 0 to 3 by weapon type.
    private static readonly int[][] ComboDirections =
    {
        new[] { 0, 0, 1, 2 },
        new[] { 1, 2, 0, 2 },
        new[] { 2, 1, 1, 0 },
        new[] { 2, 1, 0, 1 },
        new[] { 0, 0, 2, 1 },
    };

    protected override void Awake() => instance = this;

    protected override void Start() => BuildCombo(EquippedWeapon());

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Builds the one combo from <paramref name="weapon"/> (attacks all side for an unknown type).</summary>
    public void BuildCombo(Item? weapon)
    {
        lastGotHitIndex = new[] { 0, 0, 0 };
        combos = new List<List<HitAnimationInfo>>();
        int sub = weapon?.subCategory ?? -1;
        string type = WeaponAnimations.TypeName(sub);
        var hits = new List<HitAnimationInfo>();
        for (int k = 0; k < 4; k++)
            hits.Add(new HitAnimationInfo(type + "Attack0_" + k, 0));
        if (sub >= 0 && sub < ComboDirections.Length)
        {
            for (int k = 0; k < 4; k++)
                hits[k].gotHitType = ComboDirections[sub][k];
        }
        AddNewCombo(hits);
        currentHitIndex = 0;
    }

    public string GetIdleString() => WeaponAnimations.TypeName(EquippedWeapon()?.subCategory ?? -1) + "Idle0";

    public string GetIdleString(Item item) => WeaponAnimations.TypeName(item.subCategory) + "Idle0";

    /// <summary>Advances the combo; the next attack's own name, or <paramref name="cat"/> + "Attack0_" + position.</summary>
    public string GetHitString(string? cat = null)
    {
        int h = currentHitIndex;
        currentHitIndex = h + 1;
        double now = Time.GameTime;
        if (h >= combos[currentComboIndex].Count || now - lastHitTime > comboResetTime)
            StartNewCombo();
        lastHitTime = now;
        int position = currentHitIndex - 1;
        return cat == null ? combos[currentComboIndex][position].hitString : cat + "Attack0_" + position;
    }

    /// <summary>Direction class of the attack last handed out.</summary>
    public int GetMovementType()
    {
        int position = Math.Clamp(currentHitIndex - 1, 0, combos[currentComboIndex].Count - 1);
        return combos[currentComboIndex][position].gotHitType;
    }

    /// <summary>
    /// The reaction for the player (hit by enemy kind <paramref name="ty"/>: 0 thug, 1 blinker, 2 brute) or for an
    /// enemy hit by the player's last attack.
    /// </summary>
    public string GetGotHitString(bool isPlayer, int ty)
    {
        int c;
        if (!isPlayer)
            c = GetMovementType();
        else if (ty == 1)
            c = 2;
        else if (ty == 2)
            c = 0;
        else
            c = currentHitIndex switch { 1 or 2 => 0, 3 => 1, 4 => 2, _ => 0 };

        var candidates = new List<int>();
        for (int i = 0; i < gotHitTypeCounts[c]; i++)
        {
            if (i != lastGotHitIndex[c])
                candidates.Add(i);
        }
        int pick = candidates.Count == 0 ? 0 : candidates[PresentationRandom.Range(0, candidates.Count)];
        lastGotHitIndex[c] = pick;
        return "GotHit" + DirectionStrings[c] + pick;
    }

    public void AddNewCombo(List<HitAnimationInfo> hitList) => combos.Add(hitList);

    public void StartNewCombo()
    {
        if (combos.Count > 1)
        {
            int a = PresentationRandom.Range(0, combos.Count - 1);
            currentComboIndex = a >= currentComboIndex ? a + 1 : a;
        }
        currentHitIndex = 1;
    }

    private static Item? EquippedWeapon()
    {
        var categories = SetupManager.data?.itemCategories;
        return categories is { Count: > 0 } ? categories[0].equippedItem : null;
    }
}
