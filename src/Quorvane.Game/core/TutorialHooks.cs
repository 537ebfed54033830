namespace Quorvane.Game.Core;

/// <summary>
/// What the tools, pots and targeting ask of the guided tutorial while it runs: its gates and its steps.
/// The tutorial sets <see cref="GameManager.Tutorial"/>; without one every gate is open.
/// </summary>
public interface ITutorialHooks
{
    bool CanPickWaterCan { get; }
    bool CanPickCutter { get; }
    bool CanDropObj { get; }
    bool canUsePacking { get; }
    bool CanUseMixing { get; }
    bool canUseVan { get; }

    void AfterPickingWaterCan();
    void AfterPickingCutter();
    void AfterReturningWaterCan();
    void AfterDropingCutter();
    void OnBuyPlant();
    void AfterSowingSeed();
    void AfterWater();
    void AfterPlough();
    /// <summary>Hide the hint that points at the seed slot.</summary>
    void HideSelectSeedHand();
}
