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
        if (SingleInstance.In(s_instance, Engine) is not null)
        {
            Owner.Destroy();
            return;
        }
        s_instance = this;
        Owner.KeepAcrossScenes();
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

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
