using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Animation;

/// <summary>
/// Named parameters that drive a character's pose: triggers, bools, floats, integers and layer weights.
/// The view reads them each frame; tests read them to see what the character shows.
/// </summary>
public sealed class Animator : Component
{
    // Room for a character's usual parameters from the start: a passer-by stopping to stand for the first
    // time, minutes into play, would otherwise grow its tables then.
    private readonly Dictionary<string, bool> _bools = new(8, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggerCounts = new(4, StringComparer.Ordinal);
    private readonly Dictionary<string, double> _triggerTimes = new(4, StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(4, StringComparer.Ordinal);
    private readonly float[] _layerWeights = { 1f, 0f, 0f, 0f };

    public string? LastTrigger { get; private set; }
    /// <summary>Scaled time at which <see cref="LastTrigger"/> fired.</summary>
    public double LastTriggerTime { get; private set; } = double.NegativeInfinity;

    public void SetTrigger(string name)
    {
        _pending.Add(name);
        _triggerCounts[name] = TriggerCount(name) + 1;
        var now = Owner.Scene.Engine.Time.TimeExact;
        _triggerTimes[name] = now;
        LastTrigger = name;
        LastTriggerTime = now;
    }

    public void ResetTrigger(string name) => _pending.Remove(name);

    public bool IsTriggerPending(string name) => _pending.Contains(name);

    /// <summary>The view takes a pending trigger when it starts the matching one-shot pose.</summary>
    public bool ConsumeTrigger(string name) => _pending.Remove(name);

    public int TriggerCount(string name) => _triggerCounts.TryGetValue(name, out var n) ? n : 0;

    /// <summary>Seconds of scaled time since the trigger last fired, or infinity.</summary>
    public double SecondsSinceTrigger(string name) =>
        _triggerTimes.TryGetValue(name, out var t) ? Owner.Scene.Engine.Time.TimeExact - t : double.PositiveInfinity;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Back to a new animator's values; the pose events stay. For a character taken up again.</summary>
    public void ResetParameters()
    {
        _bools.Clear();
        _floats.Clear();
        _ints.Clear();
        _triggerCounts.Clear();
        _triggerTimes.Clear();
        _pending.Clear();
        _layerWeights[0] = 1f;
        for (int i = 1; i < _layerWeights.Length; i++) _layerWeights[i] = 0f;
        LastTrigger = null;
        LastTriggerTime = double.NegativeInfinity;
    }

    public int LayerCount => _layerWeights.Length;

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)_layerWeights.Length) _layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layerWeights.Length ? _layerWeights[layer] : 0f;

    // ---- events at named moments of a pose ----

    private readonly List<(string Pose, float At, string Event)> _events = new();

    /// <summary>Fire <paramref name="eventName"/> when pose <paramref name="pose"/> reaches <paramref name="atSeconds"/>.</summary>
    public void AddEvent(string pose, float atSeconds, string eventName) => _events.Add((pose, atSeconds, eventName));

    /// <summary>
    /// The view tells how far a pose ran this frame, from (exclusive; negative on its first frame) to
    /// (inclusive) seconds: every event placed in that span goes to the object's receivers, in order.
    /// </summary>
    public void PosePlayed(string pose, float from, float to)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.At > from && e.At <= to && string.Equals(e.Pose, pose, StringComparison.Ordinal)) Fire(e.Event);
        }
    }

    private void Fire(string eventName)
    {
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || !comps[i].IsActiveAndEnabled) continue;
            try { r.AnimationEvent(eventName); }
            catch (Exception ex) { Engine.Lifecycle.Fault(comps[i], "animation event " + eventName, ex); }
        }
    }
}

/// <summary>A component that hears the animation events of the animator on its object.</summary>
public interface IAnimationEventReceiver
{
    void AnimationEvent(string name);
}
