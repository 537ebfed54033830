namespace Quorvane.Platform.Services;

/// <summary>How the local provider answers, so every path of a rewarded offer can be played and tested.</summary>
public enum LocalVideoMode
{
    /// <summary>Loads succeed; a shown video counts down and grants at the end.</summary>
    Ready,
    /// <summary>Loads fail with "No fill": a request finds no video.</summary>
    NoFill,
    /// <summary>Loads succeed but showing fails to open.</summary>
    FailToOpen,
}

/// <summary>
/// The desktop's rewarded videos: there is no ad network, so a "video" is a sponsor card of the town that
/// counts down in real seconds. Watching to the end grants the reward; closing earlier is a skip. The
/// game draws the card from <see cref="Showing"/> and its close control calls <see cref="CloseShowing"/>.
/// It steps on the engine's main loop, so every answer arrives there.
/// </summary>
public sealed class LocalRewardedVideos : IRewardedVideoProvider, IEngineSystem
{
    private readonly List<(double Due, Action Run)> _queue = new();
    private readonly List<Action> _dueNow = new();
    private double _now;
    private int _serial;

    public LocalVideoMode Mode { get; set; } = LocalVideoMode.Ready;
    public bool IsNetworkReachable { get; set; } = true;
    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 0.5f;
    /// <summary>Real seconds a video runs before its reward.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Revenue notice per finished showing, in micro-units of <see cref="Currency"/>.</summary>
    public long PaidValue { get; set; } = 1000;
    public string Currency { get; set; } = "USD";

    /// <summary>The video on screen, if any.</summary>
    public LocalVideo? Showing { get; private set; }
    public int LoadsRequested { get; private set; }

    /// <summary>The provider of <paramref name="engine"/>, made and stepped on its main loop on first use.</summary>
    public static LocalRewardedVideos Of(Engine engine)
    {
        var p = engine.GetSystem<LocalRewardedVideos>();
        if (p is null)
        {
            p = new LocalRewardedVideos();
            engine.AddSystem(FramePhase.BeforeTicks, p);
        }
        return p;
    }

    // The cards are part of the game, so there is nothing to wait for: the start gate opens at once.
    public void Initialize(Action<IReadOnlyList<AdapterStatus>> onComplete) =>
        onComplete(new[] { new AdapterStatus("TownSponsors", true) });

    public void Load(string adUnitId, Action<IRewardedVideo?, string?> onLoaded)
    {
        LoadsRequested++;
        // The answer reflects the mode when it arrives, as a network answers with its state then.
        Later(LoadSeconds, () =>
        {
            var mode = Mode;
            if (!IsNetworkReachable) onLoaded(null, "Network unreachable");
            else if (mode == LocalVideoMode.NoFill) onLoaded(null, "No fill");
            else onLoaded(new LocalVideo(this, adUnitId, ++_serial, mode == LocalVideoMode.FailToOpen), null);
        });
    }

    /// <summary>The viewer closes the card: before the countdown ends this is a skip.</summary>
    public void CloseShowing() => Showing?.Close();

    internal void Later(float seconds, Action run) => _queue.Add((_now + seconds - 1e-6, run));

    internal void SetShowing(LocalVideo? v) => Showing = v;

    public void Step(Engine engine)
    {
        _now += engine.Time.UnscaledDeltaTime;
        Showing?.Advance(engine.Time.UnscaledDeltaTime);
        for (int i = 0; i < _queue.Count; i++)
            if (_queue[i].Due <= _now) { _dueNow.Add(_queue[i].Run); _queue.RemoveAt(i--); }
        foreach (var run in _dueNow)
        {
            try { run(); }
            catch (Exception e) { engine.Log.Error($"A rewarded-video notice threw {e.GetType().Name}: {e.Message}"); }
        }
        _dueNow.Clear();
    }
}

/// <summary>One sponsor card as a rewarded video.</summary>
public sealed class LocalVideo : IRewardedVideo
{
    private readonly LocalRewardedVideos _provider;
    private readonly bool _failsToOpen;
    private Action<VideoReward>? _onReward;
    private bool _shown, _destroyed;

    internal LocalVideo(LocalRewardedVideos provider, string adUnitId, int serial, bool failsToOpen)
    {
        _provider = provider;
        _failsToOpen = failsToOpen;
        ResponseInfo = $"local sponsor card #{serial} for unit {adUnitId}";
    }

    public string ResponseInfo { get; }
    public bool CanShow => !_shown && !_destroyed;
    public float SecondsLeft { get; private set; }
    public bool Rewarded { get; private set; }
    public bool IsOnScreen => ReferenceEquals(_provider.Showing, this);

    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToOpen;

    public void Show(Action<VideoReward> onReward)
    {
        if (!CanShow) return;
        _shown = true;
        if (_failsToOpen)
        {
            _provider.Later(0f, () => { if (!_destroyed) FailedToOpen?.Invoke("The sponsor card could not be opened."); });
            return;
        }
        _onReward = onReward;
        SecondsLeft = _provider.VideoSeconds;
        _provider.SetShowing(this);
        _provider.Later(0f, () => { Opened?.Invoke(); ImpressionRecorded?.Invoke(); });
    }

    /// <summary>The viewer tapped the sponsor (the card's link).</summary>
    public void Click() { if (IsOnScreen) Clicked?.Invoke(); }

    internal void Advance(float dt)
    {
        if (Rewarded || !IsOnScreen) return;
        SecondsLeft = Math.Max(0f, SecondsLeft - dt);
        if (SecondsLeft > 0f) return;
        Rewarded = true;
        var grant = _onReward;
        _provider.Later(0f, () =>
        {
            if (_destroyed) return;
            Paid?.Invoke(_provider.PaidValue, _provider.Currency);
            grant?.Invoke(new VideoReward(1, "Reward"));
        });
    }

    internal void Close()
    {
        if (!IsOnScreen) return;
        _provider.SetShowing(null);
        _provider.Later(0f, () => { if (!_destroyed) Closed?.Invoke(); });
    }

    public void Destroy()
    {
        _destroyed = true;
        if (IsOnScreen) _provider.SetShowing(null);
    }
}
