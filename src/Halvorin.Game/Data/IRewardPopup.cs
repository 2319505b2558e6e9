namespace Halvorin.Game.Data;

/// <summary>The reward popup as the profile code reaches it: fill (and pay), then open.</summary>
public interface IRewardPopup
{
    void SetReward(bool isDaily, int type, int amount);
    void Open();
}
