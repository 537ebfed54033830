using Quorvane.Game.Core;
using Quorvane.Platform;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Services;

/// <summary>
/// Host of the rewarded-video service, one per run. Its start gate <see cref="canStartGame"/> holds back
/// the first scene switch until the service has started. The desktop has no ad network: unless a host
/// registers another provider, videos are the town's own sponsor cards (<see cref="LocalRewardedVideos"/>).
/// </summary>
public sealed class AdsManager : Component
{
    private static AdsManager? s_instance;

    public static AdsManager? instance => SingleInstance.Alive(s_instance);

    /// <summary>Ask for test videos instead of real ones.</summary>
    public bool showTestAds;

    /// <summary>Once true it stays true for the run.</summary>
    public bool canStartGame;

    /// <summary>The run's video provider; the local sponsor cards are registered on first use.</summary>
    public static IRewardedVideoProvider ProviderOf(Engine engine)
    {
        var p = engine.Services.Get<IRewardedVideoProvider>();
        if (p is null)
        {
            p = LocalRewardedVideos.Of(engine);
            engine.Services.Set(p);
        }
        return p;
    }

    protected override void OnCreation()
    {
        if (!SingleInstance.ClaimKept(ref s_instance, this)) return;
    }

    protected override void OnFirstActivation()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        var provider = ProviderOf(Engine);
        if (!provider.IsNetworkReachable)
        {
            canStartGame = true;
            Log.Info("No network is reachable; the game may start without videos.");
            return;
        }
        provider.Initialize(OnInitialized);
    }

    private void OnInitialized(IReadOnlyList<AdapterStatus> adapters)
    {
        if (!IsAlive) return;
        foreach (var a in adapters)
            Log.Info(a.Ready ? "Adapter: " + a.Name + " is initialized." : "Adapter: " + a.Name + " not ready.");
        SingleInstance.In(RewardedAdController._instance, Engine)?.LoadAd();
        canStartGame = true;
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref s_instance, this);

    // ---------- analytics: each call reports at once; the service keeps or drops on its own terms ----------

    private IAnalytics? Analytics => Engine.Services.Get<IAnalytics>();

    public void LogTutorialStart()
    {
        Analytics?.LogEvent(AnalyticsNames.TutorialBegin);
        LogTutorialStep("start");
    }

    public void LogTutorialStep(string stepName) => Analytics?.LogEvent("tutorial_step", "Step_name_", stepName);

    public void LogTutorialComplete()
    {
        Analytics?.LogEvent(AnalyticsNames.TutorialComplete);
        LogTutorialStep("complete");
    }

    public void LogTutorial2Step(string stepName) => Analytics?.LogEvent("tutorial_step2", "Step_name_", stepName);

    // The second day's steps go out as "tutorial_step2" but its completion as "tutorial2_step": the backend's
    // reports already key on both names.
    public void LogTutorial2Complete()
    {
        Analytics?.LogEvent(AnalyticsNames.TutorialComplete);
        Analytics?.LogEvent("tutorial2_step", "Step_name_", "complete");
    }

    public void LogDayStart(int CrntDay) => Analytics?.LogEvent("day_start", "Day_", CrntDay);
    public void LogDayEnd(int CrntDay) => Analytics?.LogEvent("day_end", "Day_", CrntDay);

    /// <summary>A car without an analytics name (see <see cref="CarAnalyticsName"/>) reports nothing.</summary>
    public void LogCarBuy(string? CarName)
    {
        if (string.IsNullOrEmpty(CarName)) return;
        Analytics?.LogEvent("Showroom_Car_Buy", "Car_Buyed_", CarName);
    }

    // A name the helpers below have no entry for (null) reports nothing rather than an empty value.
    public void LogQuestComplete(string? QuestName)
    {
        if (string.IsNullOrEmpty(QuestName)) return;
        Analytics?.LogEvent("Quest_Complete", "Quest_Complete_", QuestName);
    }

    public void LogCustomerOrder(string? OrderEvent)
    {
        if (string.IsNullOrEmpty(OrderEvent)) return;
        Analytics?.LogEvent("On_Cus_Order", "Cus_Order_", OrderEvent);
    }

    /// <summary>A mix reports under the order event, as the backend's funnels expect.</summary>
    public void LogMixing(string? MixiedDrugs) => LogCustomerOrder(MixiedDrugs);

    public const string OrderAccepted = "Order_Accepted";
    public const string OrderRejected = "Order_Rejected";

    /// <summary>"Counter_15", "Counter_30", "Counter_50"; any other percentage has no event (null).</summary>
    public static string? CounterEvent(int percent) => percent is 15 or 30 or 50 ? "Counter_" + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>The analytics name of a showroom car by its number; null for any but 1 to 3.</summary>
    public static string? CarAnalyticsName(int carNumber) => carNumber switch
    {
        1 => "Black_SUV",
        2 => "Orange_Muscle",
        3 => "Red_Sports",
        _ => null,
    };

    /// <summary>The analytics name of a mix by its ingredient (the same for both bases); null for a non-ingredient.</summary>
    public static string? MixedAnalyticsName(Items.ItemType ingredient) => ingredient switch
    {
        Items.ItemType.Energex => "EnergexMixed",
        Items.ItemType.HotDrop => "HotDrop_Mixed",
        Items.ItemType.Fuel => "Fuel_Mixed",
        Items.ItemType.Zap => "Zap_Mixed",
        Items.ItemType.Minty => "Minty_Mixed",
        _ => null,
    };
}
