namespace Quorvane.Platform.Timing;

/// <summary>
/// What a routine may yield. <c>yield return null</c> waits one frame; yielding another routine waits
/// for it to end; yielding an enumerator runs it as a nested step list.
/// </summary>
public abstract class WaitInstruction { internal WaitInstruction() { } }

public sealed class WaitScaledSeconds : WaitInstruction
{
    private readonly bool _own;

    internal WaitScaledSeconds(float seconds, bool own = false) { Seconds = seconds; _own = own; }
    public float Seconds { get; private set; }

    /// <summary>
    /// This wait (one of <see cref="Wait.Own"/>'s) set to a new length. A routine reads the length the moment
    /// the wait is yielded, so the same wait can be set again for the next yield, by this routine or another.
    /// </summary>
    public WaitScaledSeconds For(float seconds)
    {
        if (!_own) throw new InvalidOperationException("This wait is shared by every routine that waits its length; make one of your own with Wait.Own().");
        Seconds = seconds;
        return this;
    }
}

public sealed class WaitRealSeconds : WaitInstruction
{
    internal WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

public sealed class WaitCondition : WaitInstruction
{
    internal WaitCondition(Func<bool> condition, bool until) { Condition = condition; Until = until; }
    public Func<bool> Condition { get; }
    public bool Until { get; }
}

public static class Wait
{
    // Routines wait the same few lengths over and over (a blink, a countdown's second). A wait holds only
    // its length, so one per length is kept and shared; per thread, as tests run engines side by side.
    private const int KeptLengths = 256;
    [ThreadStatic] private static Dictionary<float, WaitScaledSeconds>? _scaled;
    [ThreadStatic] private static Dictionary<float, WaitRealSeconds>? _real;

    /// <summary>Scaled seconds: frozen while the time scale is 0.</summary>
    public static WaitScaledSeconds Seconds(float seconds)
    {
        var kept = _scaled ??= new();
        if (kept.TryGetValue(seconds, out var w)) return w;
        w = new WaitScaledSeconds(seconds);
        if (kept.Count < KeptLengths) kept[seconds] = w;
        return w;
    }

    /// <summary>
    /// A scaled wait of the caller's own, its length set with <see cref="WaitScaledSeconds.For"/> before each
    /// yield: for lengths drawn at random, which are never the same twice, so keeping one per length would
    /// only fill the table the fixed lengths need.
    /// </summary>
    public static WaitScaledSeconds Own() => new(0f, own: true);

    /// <summary>Real seconds: runs on while the game is paused.</summary>
    public static WaitRealSeconds RealSeconds(float seconds)
    {
        var kept = _real ??= new();
        if (kept.TryGetValue(seconds, out var w)) return w;
        w = new WaitRealSeconds(seconds);
        if (kept.Count < KeptLengths) kept[seconds] = w;
        return w;
    }

    public static WaitCondition Until(Func<bool> condition) => new(condition, true);
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}
