using Quorvane.Game.Core;
using Quorvane.Platform;

namespace Quorvane.Game.Tutorial;

/// <summary>
/// What the rest of the game asks of the guided tutorial: the gates it sets, the flags callers branch on,
/// and one step per tutorial moment. Every member has a harmless default (gates open, steps do nothing),
/// so the tutorial can fill them in one by one without touching the callers.
/// </summary>
public interface ITutorialHooks
{
    // ---- gates read before an action is offered ----
    bool CanPickWaterCan => true;
    bool CanPickCutter => true;
    bool CanDropObj => true;
    bool canUsePacking => true;
    bool CanUseMixing => true;
    bool canUseVan => true;

    // ---- flags that choose which step a caller runs ----
    /// <summary>The first purchase of day 1 was made: the next one is the second buy.</summary>
    bool firstBuy => false;
    /// <summary>Day 1's second shop visit (bags and the packaging station) is under way.</summary>
    bool buyBags => false;
    /// <summary>Day 2's mixing is over: output transfers now count as taking packed products.</summary>
    bool CanTakeProduct2 => false;

    // ---- the hub ----
    void BeginTut() { }
    void ShowBigInsMsg(string Msg, bool nextbtn) { }

    // ---- tools, seeds and pots ----
    void OnBuyPlant() { }
    void AfterSowingSeed() { }
    void AfterPickingWaterCan() { }
    void AfterWater() { }
    void AfterReturningWaterCan() { }
    void AfterPickingCutter() { }
    void AfterPlough() { }
    void AfterDropingCutter() { }
    /// <summary>Hide the hint that points at the seed slot.</summary>
    void HideSelectSeedHand() { }

    // ---- shop ----
    void CheckAllItemsAded() { }
    void CheckBagCounter() { }
    void OnPlasticBAgAddCart() { }
    void After1stBuy() { }
    void onSecondBuy() { }
    void OpenShopPanel() { }
    /// <summary>The shop panel opened, on any day: the guide scrolls to the row it points at.</summary>
    void ShopShown() { }
    void CheckAllMixingItemsAded() { }
    void OnBuyMixingStation() { }

    // ---- delivery and van ----
    void TurnOnVanMarker() { }
    void TurnOnDVanMarker() { }
    void AfterTakeProduct() { }
    void ONTakeProduct() { }
    void AfterLeaveVan() { }
    void OnLeaveVan() { }

    // ---- quantity picker ----
    void CheckQuantity() { }
    void CheckMixingQuantity() { }

    // ---- stations ----
    void OnStartPackBtn() { }
    void OnSetMaxOk() { }
    void CheckPackedProducts() { }
    /// <summary>Hide the hint on the pack button (each press).</summary>
    void HidePackBtnHand() { }
    void onTakeProduct() { }
    void OnLeavePacking() { }
    void OnLeavePacking2() { }
    void OnUseMixing() { }
    void OnSetMixMaxOk() { }
    void CheckMixedProducts() { }
    /// <summary>Hide the hint on the mix button (each press).</summary>
    void HideMixBtnHand() { }
    void onTakeMixedProduct() { }
    void OnLeaveMixing() { }

    // ---- phone, car and hand-over ----
    /// <summary>A tutorial customer's message entry was made: the tutorial points at it.</summary>
    void SetMSgUi(Customers.CustomerMsgUI entry) { }
    void OnAcceptOffer() { }
    void OnChatBackBtn() { }
    void OnCloseMob() { }
    void AfterSitting() { }
    void AfterDelivery() { }
    void AfterDelivery2() { }
}

/// <summary>How callers reach the tutorial: only while a tutorial day runs, and never null.</summary>
public static class TutorialHooks
{
    private sealed class NoTutorial : ITutorialHooks;

    private static readonly ITutorialHooks None = new NoTutorial();

    /// <summary>The tutorial registers itself when it is created.</summary>
    public static void Register(Engine engine, ITutorialHooks tutorial) => Seam.Register(engine, tutorial);

    /// <summary>A tutorial day runs and its tutorial is in the scene.</summary>
    public static bool Running(Engine engine) => Find(engine) is not null;

    /// <summary>The running tutorial, or a stand-in with open gates and steps that do nothing.</summary>
    public static ITutorialHooks Of(Engine engine) => Find(engine) ?? None;

    /// <summary>As <see cref="Of"/>, but the stand-in on any day other than <paramref name="day"/>.</summary>
    public static ITutorialHooks OnDay(Engine engine, int day) =>
        Find(engine) is { } t && SingleInstance.In(GameManager.instance, engine)?.CurrentDay() == day ? t : None;

    private static ITutorialHooks? Find(Engine engine) =>
        SingleInstance.In(GameManager.instance, engine) is { IsTut: true } ? Seam.Find<ITutorialHooks>(engine) : null;
}
