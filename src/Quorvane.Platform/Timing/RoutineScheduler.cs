/*
 * Runs iterator methods as routines that pause at each value they yield. Start runs a routine at
 * once up to its first wait; later, Update finds those whose wait is over and hands them to Step,
 * which records the next wait on the Routine itself. Stopping only clears the running flag; the
 * list is swept at the end of Update, so its indices hold while steps start or stop other
 * routines. The clock must advance between updates, since a routine already stepped in the current
 * frame is skipped.
 */
using System.Collections;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Timing;

/// <summary>
/// Steps every running routine once per frame, in the order they were started. A routine resumes at
/// the earliest on the frame after the one in which it yielded.
/// </summary>
public sealed class RoutineScheduler
{
    private static readonly Predicate<Routine> Ended = r => !r.IsRunning;
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private bool _anyEnded;

    internal RoutineScheduler(Engine engine) { _engine = engine; }

    public int Count => _running.Count;

    /// <summary>
    /// The first step runs before this returns, so the handle may already have ended. A refused
    /// start gives the shared Finished routine, which is not running: yielding it holds the waiter
    /// only until the next frame.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator steps)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            _engine.Log.Warning($"A routine of {owner.GetType().Name} was not started: '{owner.Owner.Name}' is hidden or gone.");
            return Routine.Finished;
        }
        var r = new Routine(owner, steps) { IsRunning = true };
        (owner.OwnRoutines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>
    /// A routine waiting on the stopped one is not stepped here; it resumes once Update sees that
    /// its Other no longer runs.
    /// </summary>
    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner?.OwnRoutines?.Remove(r);
        _anyEnded = true;
    }

    internal void StopAll(Component owner)
    {
        var own = owner.OwnRoutines;
        if (own is null || own.Count == 0) return;
        // Not done through Stop, which would remove from the list being enumerated.
        foreach (var r in own) r.IsRunning = false;
        own.Clear();
        _anyEnded = true;
    }

    internal void Update()
    {
        var clock = _engine.Time;
        long frame = clock.FrameCount;
        // Routines started during the pass land beyond n; Start has already given them their first
        // step.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            bool ready = r.Kind switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.Scaled => clock.TimeExact >= r.ResumeAt,
                Routine.WaitKind.Real => clock.UnscaledTimeExact >= r.ResumeAt,
                Routine.WaitKind.Condition => CheckCondition(r),
                _ => r.Other is null || !r.Other.IsRunning,
            };
            if (!ready) continue;
            if (_engine.Timings is { } timings) StepMeasured(r, timings);
            else Step(r);
        }
        if (_anyEnded)
        {
            _running.RemoveAll(Ended);
            _anyEnded = false;
        }
    }

    /// <summary>
    /// An Until wait ends on true, a While wait on false. A condition that throws stops its
    /// routine, and the false returned keeps Update from stepping it.
    /// </summary>
    private bool CheckCondition(Routine r)
    {
        try { return r.Condition!.Condition() == r.Condition.Until; }
        catch (Exception e)
        {
            _engine.Lifecycle.Fault(r.Owner!, "routine condition", e);
            Stop(r);
            return false;
        }
    }

    // Benchmarks: the step's time and garbage, filed under the routine's own method.
    private void StepMeasured(Routine r, Diagnostics.FrameTimings timings)
    {
        var kind = r.Root.GetType();
        long at = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Step(r);
        timings.AddPerKind(kind, System.Diagnostics.Stopwatch.GetTimestamp() - at, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private void Step(Routine r)
    {
        var clock = _engine.Time;
        r.LastStepFrame = clock.FrameCount;
        while (r.IsRunning)
        {
            var top = r.Nested is { Count: > 0 } ? r.Nested.Peek() : r.Root;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Lifecycle.Fault(r.Owner!, "timed routine", e);
                Stop(r);
                return;
            }
            if (!more)
            {
                // A finished nested list gives control back to the list that yielded it, within
                // the same frame.
                if (r.Nested is { Count: > 0 }) { r.Nested.Pop(); continue; }
                Stop(r);
                // Whoever waits on this routine goes on in this same frame, whatever the start order.
                var waiter = r.Waiter;
                r.Waiter = null;
                if (waiter is { IsRunning: true, Kind: Routine.WaitKind.Other } && ReferenceEquals(waiter.Other, r)) Step(waiter);
                return;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame;
                    return;
                case WaitScaledSeconds s:
                    r.Kind = Routine.WaitKind.Scaled;
                    // At time 2.0 a wait of 0.5 is due at 2.499999, so frame times whose sum
                    // rounds just short of 2.5 still end it.
                    r.ResumeAt = clock.TimeExact + s.Seconds - 1e-6;
                    return;
                case WaitRealSeconds s:
                    r.Kind = Routine.WaitKind.Real;
                    r.ResumeAt = clock.UnscaledTimeExact + s.Seconds - 1e-6;
                    return;
                case WaitCondition c:
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = c;
                    return;
                case Routine other:
                    r.Kind = Routine.WaitKind.Other;
                    r.Other = other;
                    // Waiter holds one routine; if another yields the same one later, the earlier
                    // resumes through Update's check instead.
                    if (other.IsRunning) other.Waiter = r;
                    return;
                case IEnumerator nested:
                    (r.Nested ??= new Stack<IEnumerator>()).Push(nested);
                    // Loops so the nested list takes its first step now, without costing a frame.
                    continue;
                default:
                    r.Kind = Routine.WaitKind.Frame;
                    return;
            }
        }
    }
}
