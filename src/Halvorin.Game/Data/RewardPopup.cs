using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>Where the reward popup of the current world's scene registers itself.</summary>
public static class RewardPopup
{
    public static IRewardPopup? Current
    {
        get => GameWorld.Current?.Get<IRewardPopup>();
        set => GameWorld.Running.Set(value);
    }
}
