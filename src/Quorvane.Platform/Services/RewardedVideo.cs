namespace Quorvane.Platform.Services;

/// <summary>State of one ad source as reported at initialisation.</summary>
public readonly record struct AdapterStatus(string Name, bool Ready);

/// <summary>What a finished video grants.</summary>
public readonly record struct VideoReward(double Amount, string Type);

/// <summary>
/// A source of rewarded videos. Load results and a video's notices arrive later on the game's main loop,
/// never inside the call that asked for them; initialisation may answer at once.
/// </summary>
public interface IRewardedVideoProvider
{
    /// <summary>Whether the device can reach the network at all; false means no video will ever load.</summary>
    bool IsNetworkReachable { get; }

    void Initialize(Action<IReadOnlyList<AdapterStatus>> onComplete);

    /// <summary>Load one video for an ad unit. The callback gets a video, or an error text, or (a provider bug) neither.</summary>
    void Load(string adUnitId, Action<IRewardedVideo?, string?> onLoaded);
}

/// <summary>One loaded rewarded video, shown at most once.</summary>
public interface IRewardedVideo
{
    /// <summary>A description of the load response, for the log.</summary>
    string ResponseInfo { get; }
    bool CanShow { get; }

    /// <summary>Show it full-screen; <paramref name="onReward"/> runs when the viewer has earned the reward.</summary>
    void Show(Action<VideoReward> onReward);

    /// <summary>Release it; a released video raises no further notices.</summary>
    void Destroy();

    event Action<long, string>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToOpen;
}
