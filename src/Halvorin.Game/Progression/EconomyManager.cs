using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Game.Progression;

/// <summary>The wallet: souls (soft currency) and jades (hard currency). One per process, created on first use.</summary>
public sealed class EconomyManager : Component
{
    public static EconomyManager? instance
    {
        get => GameWorld.Current?.Get<EconomyManager>();
        set => GameWorld.Running.Set(value);
    }

    public int souls;
    public int jades;

    public static EconomyManager GetInstance()
    {
        // A wallet of an earlier world (a test, a new profile) is not this game's wallet.
        if (instance != null && instance.GameObject.IsAlive)
            return instance;
        var go = new GameObject("EconomyManager");
        go.DontDestroyOnLoad();
        instance = go.AddComponent<EconomyManager>();
        instance.LoadData();
        return instance;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void LoadData()
    {
        souls = PlayerPrefs.GetInt("souls", 0);
        jades = PlayerPrefs.GetInt("jades", 0);
    }

    /// <summary>Credits twice <paramref name="amount"/> and returns what was credited; the caller saves.</summary>
    public int GainSoul(int amount)
    {
        // Single precision, as the kill payouts are computed; a doubled amount beyond int32 stops at the limit.
        float doubled = (float)amount + (float)amount;
        int credited = doubled >= 2147483648f ? int.MaxValue : doubled <= -2147483648f ? int.MinValue : (int)doubled;
        souls = Saturating.Add(souls, credited);
        return credited;
    }

    public void SaveSouls()
    {
        PlayerPrefs.SetInt("souls", souls);
        CheckSoulAchievements();
    }

    public void GainJade(int amount)
    {
        jades = Saturating.Add(jades, amount);
        SaveJades();
    }

    public void SaveJades() => PlayerPrefs.SetInt("jades", jades);

    public bool TryBuyWithSoul(int price)
    {
        if (souls < price)
            return false;
        souls -= price;
        SaveSouls();
        return true;
    }

    public bool TryBuyWithJade(int price)
    {
        if (jades < price)
            return false;
        jades -= price;
        SaveJades();
        return true;
    }

    public void CheckSoulAchievements() => AchievementRules.CompleteHighestPassed(AchievementRules.SoulsGroup, souls);
}
