using Quorvane.Game.Shell;
using Quorvane.Platform;

namespace Quorvane.Game.Core;

/// <summary>
/// Where the hub and the HUD reach services that other parts of the game bring (rewarded videos). Each goes to the real one once it exists; until then it does the least harmful thing.
/// </summary>
public static class Sfx
{
    /// <summary>Play a named effect through the run's audio manager; silent when there is none.</summary>
    public static void Play(Engine engine, string name) => SingleInstance.In(AudioManager.instance, engine)?.PlaySFX(name);
}

/// <summary>The rewarded-video controller as the HUD sees it.</summary>
public interface IRewardedOffers
{
    void RemoveAllRewardListeners();
    void AddRewardListener(Action onReward);
    void ShowRewarded();
}
