namespace Quorvane.Platform.Timing;

/// <summary>
/// What a routine may yield. <c>yield return null</c> waits one frame; yielding another routine waits
/// for it to end; yielding an enumerator runs it as a nested step list.
/// </summary>
public abstract class WaitInstruction { internal WaitInstruction() { } }

public sealed class WaitScaledSeconds : WaitInstruction
{
    internal WaitScaledSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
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
    /// <summary>Scaled seconds: frozen while the time scale is 0.</summary>
    public static WaitScaledSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Real seconds: runs on while the game is paused.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitCondition Until(Func<bool> condition) => new(condition, true);
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}
