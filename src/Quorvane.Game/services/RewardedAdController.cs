using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Services;

/// <summary>
/// Listeners of a rewarded-video notice. Those wired with the scene stay; those an offer attaches at run
/// time are the ones a later offer clears, so an earlier offer's grant cannot fire for a later showing.
/// </summary>
public sealed class OfferEvent
{
    private readonly List<Action> _scene = new();
    private readonly List<Action> _runtime = new();

    public int RuntimeCount => _runtime.Count;

    public void AddSceneListener(Action a) => _scene.Add(a);
    public void AddListener(Action a) => _runtime.Add(a);
    public void RemoveAllListeners() => _runtime.Clear();

    internal void Invoke(Component source)
    {
        foreach (var l in _scene.Concat(_runtime).ToArray())
        {
            try { l(); }
            catch (Exception e) { source.Engine.Log.Error($"A rewarded-video listener on '{source.Owner.Name}' threw {e.GetType().Name}: {e.Message}"); }
        }
    }
}

/// <summary>
/// Keeps one rewarded video loaded and shows it when an offer asks. An offer clears the runtime
/// listeners of <see cref="OnReward"/>, adds its own and calls <see cref="ShowAd"/>; its grant then runs
/// as a delayed call a second later, on the main loop.
/// </summary>
public sealed class RewardedAdController : Component, IRewardedOffers
{
    private static RewardedAdController? s_instance;

    public static RewardedAdController? _instance => SingleInstance.Alive(s_instance);

    // There is no ad network on the desktop; the identifiers only name the local sponsor cards' units.
    public string _RewardedAdId = "quorvane-rewarded";
    public string testRewardedId = "quorvane-rewarded-test";
    public IRewardedVideo? _rewardedAd;

    public OfferEvent OnReward { get; } = new();
    public OfferEvent OnAdFailed { get; } = new();
    public OfferEvent OnAdSkippedorNotavailabe { get; } = new();

    public SceneObject? AdSkippedPanel;
    public SceneObject? AdNotAvailablePanel;
    public bool shouldWaitBeforeLoading;
    public bool userEarned;

    /// <summary>The video service; the local sponsor cards unless a host registered another.</summary>
    public IRewardedVideoProvider Provider => AdsManager.ProviderOf(Engine);

    protected override void OnCreation()
    {
        if (SingleInstance.In(s_instance, Engine) is null) s_instance = this;
    }

    protected override void OnFirstActivation()
    {
        if (!shouldWaitBeforeLoading) LoadAd();
    }

    protected override void OnDestroyed()
    {
        if (_rewardedAd is not null) ReleaseVideo();
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public void LoadAd()
    {
        if (_rewardedAd is not null) DestroyAd();
        var host = SingleInstance.In(AdsManager.instance, Engine);
        var unit = host is { showTestAds: true } ? testRewardedId : _RewardedAdId;
        Log.Info("Loading rewarded ad.");
        Provider.Load(unit, OnLoaded);
    }

    private void OnLoaded(IRewardedVideo? ad, string? error)
    {
        if (!IsAlive)
        {
            ad?.Destroy();
            return;
        }
        if (error is not null)
        {
            Log.Error("Rewarded ad failed to load an ad with error : " + error);
            return;
        }
        if (ad is null)
        {
            Log.Error("Unexpected error: Rewarded load event fired with null ad and null error.");
            return;
        }
        // A load that overlapped another keeps the newest video only.
        if (_rewardedAd is not null) ReleaseVideo();
        Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
        _rewardedAd = ad;
        ad.Paid += OnPaid;
        ad.ImpressionRecorded += OnImpression;
        ad.Clicked += OnClicked;
        ad.Opened += OnOpened;
        ad.Closed += OnClosed;
        ad.FailedToOpen += OnFailedToOpen;
    }

    public void ShowAd()
    {
        userEarned = false;
        if (_rewardedAd is { CanShow: true } ad)
        {
            Log.Info("Showing rewarded ad.");
            ad.Show(reward =>
            {
                OnReward.Invoke(this);
                userEarned = true;
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
            });
            return;
        }
        AdNotAvailablePanel?.SetActive(true);
        LoadAd();
        OnAdSkippedorNotavailabe.Invoke(this);
        Log.Error("Rewarded ad is not ready yet.");
    }

    public void DestroyAd()
    {
        if (_rewardedAd is null) return;
        Log.Info("Destroying rewarded ad.");
        ReleaseVideo();
    }

    private void ReleaseVideo()
    {
        var ad = _rewardedAd!;
        ad.Paid -= OnPaid;
        ad.ImpressionRecorded -= OnImpression;
        ad.Clicked -= OnClicked;
        ad.Opened -= OnOpened;
        ad.Closed -= OnClosed;
        ad.FailedToOpen -= OnFailedToOpen;
        ad.Destroy();
        _rewardedAd = null;
    }

    private void OnPaid(long value, string currency)
    {
        userEarned = true;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value, currency));
    }

    private void OnImpression() => Log.Info("Rewarded ad recorded an impression.");
    private void OnClicked() => Log.Info("Rewarded ad was clicked.");
    private void OnOpened() => Log.Info("Rewarded ad full screen content opened.");

    private void OnClosed()
    {
        Log.Info("Rewarded ad full screen content closed.");
        CallLater(CHECKSKIPPED, 1f);
        LoadAd();
    }

    private void OnFailedToOpen(string error)
    {
        Log.Error("Rewarded ad failed to open full screen content with error : " + error);
        LoadAd();
        OnAdFailed.Invoke(this);
    }

    private void CHECKSKIPPED()
    {
        if (!userEarned && AdSkippedPanel is not null) AdSkippedPanel.SetActive(true);
        OnAdSkippedorNotavailabe.Invoke(this);
    }

    // ---- the contract as the HUD sees it ----

    public void RemoveAllRewardListeners() => OnReward.RemoveAllListeners();
    public void AddRewardListener(Action onReward) => OnReward.AddListener(onReward);
    public void ShowRewarded() => ShowAd();
}
