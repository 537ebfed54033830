using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Timing;

/// <summary>
/// Calls of a component's operation after a delay in scaled seconds, once or repeating, cancelled by the
/// operation's name. They die with the component.
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public Action Call = null!;
        public string Name = "";
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    // Entries of calls done or cancelled, kept for later calls: games schedule some every few seconds.
    private readonly Stack<Entry> _free = new();
    private bool _anyCancelled;

    internal DelayedCalls(Engine engine) { _engine = engine; }

    public int Count => _entries.Count;

    internal void Schedule(Component owner, Action call, float delay, float interval)
    {
        if (owner.IsDestroyed) return;
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Call = call;
        e.Name = call.Method.Name;
        e.Due = _engine.Time.TimeExact + Math.Max(0f, delay) - 1e-6;
        e.Interval = interval;
        e.Cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
        {
            if (!ReferenceEquals(e.Owner, owner) || e.Cancelled) continue;
            if (name is null || e.Name == name) { e.Cancelled = true; _anyCancelled = true; }
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        return false;
    }

    internal void Update()
    {
        double now = _engine.Time.TimeExact;
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || now < e.Due) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; _anyCancelled = true; continue; }
            if (e.Interval > 0f) e.Due += e.Interval;
            else { e.Cancelled = true; _anyCancelled = true; }
            var timings = _engine.Timings;
            long at = timings is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            long bytes = timings is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try { e.Call(); }
            catch (Exception ex) { _engine.Lifecycle.Fault(e.Owner, $"delayed call {e.Name}", ex); }
            // Benchmarks: filed under the class the called method belongs to.
            timings?.AddPerKind(e.Call.Method.DeclaringType ?? e.Owner.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - at, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        if (_anyCancelled)
        {
            int kept = 0;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (!e.Cancelled) { _entries[kept++] = e; continue; }
                // Let go of what it held, so a kept entry keeps no component or call alive.
                e.Owner = null!;
                e.Call = null!;
                _free.Push(e);
            }
            _entries.RemoveRange(kept, _entries.Count - kept);
            _anyCancelled = false;
        }
    }
}
