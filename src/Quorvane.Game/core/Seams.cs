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

/// <summary>
/// Typed registry: each part (tutorial, quests, day report, stations) registers under its interface, and a
/// caller that finds none gets null and goes on without it.
/// </summary>
public static class Seam
{
    /// <summary>Kept by the engine, which exists before any component: a registration made before its caller exists is not lost.</summary>
    public static void Register<T>(Engine engine, T part) where T : class => engine.Services.Set(part);

    /// <summary>The registered part, or null when none is, or it is a component of a scene that has ended.</summary>
    public static T? Find<T>(Engine engine) where T : class =>
        engine.Services.Get<T>() is { } part && part is not Platform.Scene.Component { IsAlive: false } ? part : null;
}
