using Halvorin.Engine;

namespace Halvorin.Game.Progression;

/// <summary>The reward popup as the profile code reaches it: fill (and pay), then open.</summary>
public interface IRewardPopup
{
    void SetReward(bool isDaily, int type, int amount);
    void Open();
}

/// <summary>Where the reward popup of the current world's scene registers itself.</summary>
public static class RewardPopup
{
    public static IRewardPopup? Current
    {
        get => GameWorld.Current?.Get<IRewardPopup>();
        set => GameWorld.Running.Set(value);
    }
}
