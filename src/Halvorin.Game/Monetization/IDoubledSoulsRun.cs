namespace Halvorin.Game.Monetization;

/// <summary>
/// The fight whose souls total a paid doubling grows by: the survival run (a duel keeps no such total). The ad rules
/// find it in the running world rather than knowing the modes.
/// </summary>
public interface IDoubledSoulsRun
{
    void AddDoubledSouls(int amount);
}
