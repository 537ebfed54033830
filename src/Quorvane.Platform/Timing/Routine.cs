using System.Collections;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Timing;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Scaled, Real, Condition, Other }

    internal Routine(Component? owner, IEnumerator steps)
    {
        Owner = owner;
        Root = steps;
    }

    internal Component? Owner { get; }
    internal IEnumerator Root { get; }
    internal Stack<IEnumerator>? Nested;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal WaitCondition? Condition;
    internal Routine? Other;
    /// <summary>The routine that yielded this one and waits for it to end.</summary>
    internal Routine? Waiter;
    internal long LastStepFrame;

    public bool IsRunning { get; internal set; }

    internal static readonly Routine Finished = new(null, Array.Empty<object>().GetEnumerator());
}
