using Quorvane.Platform;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Core;

/// <summary>
/// Where the hub and the HUD reach services that other parts of the game bring (sound, coins, rewarded
/// videos). Each goes to the real one once it exists; until then it does the least harmful thing.
/// </summary>
public static class Sfx
{
    /// <summary>Play a named effect. Goes to the sound backend directly until the audio manager is in the scene.</summary>
    public static void Play(Engine engine, string name) =>
        engine.Services.Get<IAudioBackend>()?.Play(name, "SFX", 1f, 1f, false);
}

/// <summary>The rewarded-video controller as the HUD sees it.</summary>
public interface IRewardedOffers
{
    void RemoveAllRewardListeners();
    void AddRewardListener(Action onReward);
    void ShowRewarded();
}
