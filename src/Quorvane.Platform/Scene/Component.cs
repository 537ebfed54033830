using System.Collections;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Storage;
using Quorvane.Platform.Timing;

namespace Quorvane.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: creation (once, when the object is first shown),
/// enabled/disabled (each time the effective state flips), first activation (once, before the first
/// frame tick), destroyed (once). Frame work is opted into through <see cref="IFrameTick"/> and friends.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsDestroyed;
    internal bool EnabledNotified;
    internal List<Routine>? OwnRoutines;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public Engine Engine => Owner.Scene.Engine;
    public string Name => Owner.Name;

    protected GameClock Time => Engine.Time;
    protected GameRandom Random => Engine.Random;
    protected GameLog Log => Engine.Log;
    protected PreferenceStore Store => Engine.Store;

    /// <summary>True once created and not destroyed.</summary>
    public bool IsAlive => !IsDestroyed && !Owner.IsDestroyed;
    public bool HasStarted => Started;
    public bool HasBeenCreated => Created;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner.Scene.Engine.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected internal virtual void OnCreation() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFirstActivation() { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class => Owner.GetComponentInChildren<T>(includeHidden);

    // ---- timed routines ----

    /// <summary>Start a routine; its first step runs at once. Refused (logged) on a hidden object.</summary>
    public Routine StartRoutine(IEnumerator steps) => Engine.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Run <paramref name="call"/> after <paramref name="delay"/> scaled seconds. Named after the method.</summary>
    public void CallLater(Action call, float delay) => Engine.Calls.Schedule(this, call, delay, -1f);

    /// <summary>Run after <paramref name="delay"/>, then every <paramref name="interval"/> scaled seconds.</summary>
    public void CallRepeating(Action call, float delay, float interval) => Engine.Calls.Schedule(this, call, delay, interval);

    public void CancelCall(string methodName) => Engine.Calls.Cancel(this, methodName);
    public void CancelAllCalls() => Engine.Calls.Cancel(this, null);
    public bool IsCallPending(string methodName) => Engine.Calls.IsPending(this, methodName);

    public override string ToString() => $"{GetType().Name} on '{Owner?.Name}'";
}
