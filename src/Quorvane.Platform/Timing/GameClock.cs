namespace Quorvane.Platform.Timing;

/// <summary>
/// Frame time. Scaled time stops at time scale 0; unscaled time always runs.
/// A long stall (a debugger, a slow disk) is clamped so the simulation never takes a giant step.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest real frame the simulation accepts; longer stalls are cut to this.</summary>
    public const float MaxFrameDuration = 0.1f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeExact { get; private set; }
    public double UnscaledTimeExact { get; private set; }
    public float Time => (float)TimeExact;
    public float UnscaledTime => (float)UnscaledTimeExact;
    public long FrameCount { get; private set; }

    internal void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        UnscaledDeltaTime = Math.Min(realSeconds, MaxFrameDuration);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        TimeExact += DeltaTime;
        UnscaledTimeExact += UnscaledDeltaTime;
        FrameCount++;
    }
}
