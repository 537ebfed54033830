/*
 * Moves components from creation through enabling, first activation and ticking to destruction,
 * using flags kept on each component and object so that a hook is not repeated. RefreshActive
 * works out whether an object is effectively shown and walks down its children, creating and
 * enabling components or disabling them. Enabling queues a first activation, and a component ticks
 * only after ProcessStarts has run it. Queued objects stay whole until FlushDestroys, which also
 * purges the tick lists. Between BeginBatch and EndBatch, activation changes are stored and
 * replayed when the outermost batch closes.
 */
using Quorvane.Platform.Timing;

namespace Quorvane.Platform.Scene;

/// <summary>
/// Runs the component lifecycle for an engine: creation, enable/disable, first activation, ticks and
/// end-of-frame destruction. Hooks that throw are logged with the object's name; the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Holds the same object under both types, so the frame loop needs no cast per tick.
    /// </summary>
    private readonly struct TickEntry
    {
        public TickEntry(Component c, IFrameTick t) { C = c; T = t; }
        public readonly Component C;
        public readonly IFrameTick T;
    }

    private readonly struct LateEntry
    {
        public LateEntry(Component c, ILateFrameTick t) { C = c; T = t; }
        public readonly Component C;
        public readonly ILateFrameTick T;
    }

    private static readonly Predicate<TickEntry> DeadTick = e => e.C.IsDestroyed;
    private static readonly Predicate<LateEntry> DeadLate = e => e.C.IsDestroyed;
    private static readonly Predicate<Component> DeadComponent = c => c.IsDestroyed;

    private readonly Engine _engine;
    private readonly List<TickEntry> _ticks = new();
    private readonly List<LateEntry> _late = new();
    private readonly List<Component> _noticeTargets = new();
    private List<Component> _pendingStarts = new();
    private List<Component> _startsInFlight = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _deferredObjects = new();
    private readonly List<Component> _deferredComponents = new();
    private readonly Dictionary<string, SceneObject> _persistent = new();
    private int _batchDepth;
    private bool _anyDestroyed;

    public Lifecycle(Engine engine) { _engine = engine; }

    public int TickingCount => _ticks.Count;

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Objects go first so that ActiveCache is current when the deferred components check it. A
        // component already handled by its object's refresh is not notified again, because its
        // flags are set.
        for (int i = 0; i < _deferredObjects.Count; i++) RefreshActive(_deferredObjects[i]);
        _deferredObjects.Clear();
        for (int i = 0; i < _deferredComponents.Count; i++)
        {
            var c = _deferredComponents[i];
            if (c.Owner.ActiveCache && !c.IsDestroyed) { EnsureCreated(c); NotifyEnabled(c); }
        }
        _deferredComponents.Clear();
    }

    public void ComponentAdded(Component c)
    {
        if (_batchDepth > 0) { _deferredComponents.Add(c); return; }
        // On a hidden object nothing happens yet; RefreshActive creates the component when the
        // object is first shown.
        if (c.Owner.ActiveCache) { EnsureCreated(c); NotifyEnabled(c); }
    }

    public void RefreshActive(SceneObject o)
    {
        if (_batchDepth > 0) { _deferredObjects.Add(o); return; }
        var parent = o.Parent;
        // A root follows its scene's IsLive, a child its parent's cached state, so a parent must
        // be refreshed before its children.
        bool want = o.ActiveSelf && !o.IsDestroyed && (parent is null ? o.Scene.IsLive : parent.ActiveCache);
        if (want == o.ActiveCache) return;
        o.ActiveCache = want;
        var comps = o.Components;
        if (want)
        {
            // ActiveCache is read again on each pass because a hook may hide the object; the
            // remaining components then wait for the next showing.
            for (int i = 0; i < comps.Count && o.ActiveCache; i++)
            {
                EnsureCreated(comps[i]);
                NotifyEnabled(comps[i]);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                NotifyDisabled(c);
                // Hiding an object ends its routines, whereas switching off a single component
                // through RefreshEnabled leaves them running. Delayed calls are cancelled only in
                // MarkDestroyed.
                _engine.Routines.StopAll(c);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].Owner);
    }

    public void RefreshEnabled(Component c)
    {
        if (!c.Owner.ActiveCache || c.IsDestroyed) return;
        if (c.Enabled) { EnsureCreated(c); NotifyEnabled(c); }
        else NotifyDisabled(c);
    }

    private void EnsureCreated(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        // Set before the hook runs, so a hook that leads back here cannot create the component
        // twice. A hook that throws still counts as done, and the component stays registered for
        // ticks.
        c.Created = true;
        if (c is IFrameTick t) _ticks.Add(new TickEntry(c, t));
        if (c is ILateFrameTick l) _late.Add(new LateEntry(c, l));
        if (c is IQuitNotice or IPauseNotice or IFocusNotice) _noticeTargets.Add(c);
        try { c.OnCreation(); }
        catch (Exception e) { Fault(c, "creation", e); }
    }

    private void NotifyEnabled(Component c)
    {
        // EnabledNotified pairs the hooks: OnEnabled cannot run twice without an OnDisabled
        // between, and OnDisabled runs only after an OnEnabled.
        if (!c.Created || c.EnabledNotified || !c.Enabled || c.IsDestroyed || !c.Owner.ActiveCache) return;
        c.EnabledNotified = true;
        try { c.OnEnabled(); }
        catch (Exception e) { Fault(c, "enable", e); }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStarts.Add(c);
        }
    }

    private void NotifyDisabled(Component c)
    {
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        try { c.OnDisabled(); }
        catch (Exception e) { Fault(c, "disable", e); }
    }

    /// <summary>Run every queued first activation (and any queued by those, in turn).</summary>
    public void ProcessStarts()
    {
        // Swapping the lists lets first activations queue more while this round is read; those run
        // in the next round. After 64 rounds the rest stays queued for the next call, so an
        // endless chain cannot hang the frame.
        for (int round = 0; round < 64 && _pendingStarts.Count > 0; round++)
        {
            (_pendingStarts, _startsInFlight) = (_startsInFlight, _pendingStarts);
            for (int i = 0; i < _startsInFlight.Count; i++)
            {
                var c = _startsInFlight[i];
                // Cleared before the checks, so a component skipped because it was disabled is
                // queued again when next enabled.
                c.StartQueued = false;
                // An object already on its way out (a second copy of a kept service) never starts.
                if (c.Started || !c.EnabledNotified || c.IsDestroyed || c.Owner.IsDestroyPending) continue;
                c.Started = true;
                try { c.OnFirstActivation(); }
                catch (Exception e) { Fault(c, "first activation", e); }
            }
            _startsInFlight.Clear();
        }
    }

    public void RunTicks(Diagnostics.FrameTimings? timings = null)
    {
        // The count is fixed up front, so a component created during a tick waits for the next
        // run. DestroyNow leaves the list alone, which keeps the indexes valid.
        int n = _ticks.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _ticks[i];
            var c = e.C;
            if (!c.Started || !c.EnabledNotified) continue;
            long at = timings is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            long bytesAt = timings is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try { e.T.FrameTick(); }
            catch (Exception ex) { Fault(c, "frame tick", ex); }
            // Recorded after the catch, so a tick that throws is measured too, including the cost
            // of logging it.
            timings?.AddPerKind(c.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - at, GC.GetAllocatedBytesForCurrentThread() - bytesAt);
        }
    }

    public void RunLateTicks(Diagnostics.FrameTimings? timings = null)
    {
        // Same rule as RunTicks: late tickers added during this pass wait for the next one.
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _late[i];
            var c = e.C;
            if (!c.Started || !c.EnabledNotified) continue;
            long at = timings is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            long bytesAt = timings is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try { e.T.LateFrameTick(); }
            catch (Exception ex) { Fault(c, "late frame tick", ex); }
            timings?.AddPerKind(c.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - at, GC.GetAllocatedBytesForCurrentThread() - bytesAt);
        }
    }

    public void QueueDestroy(SceneObject o)
    {
        if (o.DestroyQueued || o.IsDestroyed) return;
        o.DestroyQueued = true;
        _destroyQueue.Add(o);
    }

    public void FlushDestroys()
    {
        for (int round = 0; round < 16 && _destroyQueue.Count > 0; round++)
        {
            // Count is read again each time, so objects queued by a destroy hook are handled in
            // the same pass.
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.RemoveAll(static o => o.IsDestroyed);
        }
        // The lists are swept once per flush rather than per object, and only when something was
        // destroyed.
        if (_anyDestroyed)
        {
            _ticks.RemoveAll(DeadTick);
            _late.RemoveAll(DeadLate);
            _noticeTargets.RemoveAll(DeadComponent);
            _anyDestroyed = false;
        }
    }

    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Marked first so that RefreshActive finds the object inactive; outside a batch,
        // OnDisabled thus reaches the whole subtree before any OnDestroyed.
        o.IsDestroyed = true;
        RefreshActive(o);
        MarkDestroyed(o);
        var parent = o.Transform.Parent;
        if (parent is not null) o.Transform.SetParent(null, keepWorld: false);
        o.Scene.RemoveRoot(o);
        // Only the object registered under the key frees it, so destroying another one cannot drop
        // the kept entry.
        if (o.PersistentKey is { } key && _persistent.TryGetValue(key, out var kept) && ReferenceEquals(kept, o))
            _persistent.Remove(key);
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            // A component that was never shown had no OnCreation, so it gets no OnDestroyed
            // either.
            if (c.Created)
            {
                try { c.OnDestroyed(); }
                catch (Exception e) { Fault(c, "destroy", e); }
            }
            c.IsDestroyed = true;
            // Stopped after the hook, so routines and calls that OnDestroyed itself starts are
            // cancelled as well.
            _engine.Routines.StopAll(c);
            _engine.Calls.Cancel(c, null);
        }
        _anyDestroyed = true;
        foreach (var child in o.Transform.Children) MarkDestroyed(child.Owner);
    }

    public bool MakePersistent(SceneObject o, string? key)
    {
        // The first living holder of a key wins: a second object is queued for destruction and the
        // caller gets false.
        if (key is not null && _persistent.TryGetValue(key, out var existing) && !existing.IsDestroyed && !ReferenceEquals(existing, o))
        {
            QueueDestroy(o);
            return false;
        }
        if (o.Parent is not null)
        {
            _engine.Log.Warning($"'{o.Name}' is not a root object; only root objects survive scene loads.");
            return false;
        }
        var target = _engine.PersistentScene;
        if (!ReferenceEquals(o.Scene, target))
        {
            o.Scene.RemoveRoot(o);
            o.Transform.MoveToScene(target);
            target.AddRoot(o);
        }
        if (key is not null)
        {
            o.PersistentKey = key;
            _persistent[key] = o;
        }
        return true;
    }

    public void GoLive(Scene scene)
    {
        // Must precede the refresh, since roots read IsLive to decide whether they are shown.
        scene.IsLive = true;
        // Copied because hooks may add or remove roots during the walk.
        var roots = scene.Roots.ToArray();
        foreach (var r in roots) RefreshActive(r);
        // Objects kept while this scene was being built moved to the kept scene before it went live.
        var kept = _engine.PersistentScene.Roots.ToArray();
        foreach (var r in kept) RefreshActive(r);
        ProcessStarts();
    }

    public void Unload(Scene scene)
    {
        // Roots are destroyed at once, not queued; the flush below then clears their entries from
        // the tick lists.
        foreach (var r in scene.Roots.ToArray()) DestroyNow(r);
        scene.IsLive = false;
        FlushDestroys();
    }

    public void Broadcast<T>(Action<T> call, string hook) where T : class
    {
        var targets = _noticeTargets.ToArray();
        foreach (var c in targets)
        {
            // Checked at call time, so a target disabled by an earlier one in this broadcast is
            // skipped.
            if (c is not T t || !c.EnabledNotified) continue;
            try { call(t); }
            catch (Exception e) { Fault(c, hook, e); }
        }
    }

    public void Fault(Component c, string hook, Exception e)
    {
        // The first stack line is the innermost frame, where the exception was thrown.
        var where = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        _engine.Log.Error($"{hook} of {c.GetType().Name} on '{c.Owner.Name}' threw {e.GetType().Name}: {e.Message} {where}");
    }
}
