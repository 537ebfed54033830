using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Animation;

public enum TweenKind { LocalMove, LocalRotate, LocalScale }

public enum Ease { Linear, InOutQuad, OutQuad, OutBack }

/// <summary>One running move, rotation or scale of a transform over a duration of scaled time.</summary>
public sealed class Tween
{
    internal Tween() { }

    public string? Id { get; internal set; }
    public Transform Target { get; internal set; } = null!;
    public TweenKind Kind { get; internal set; }
    public Vector3 From { get; internal set; }
    public Vector3 To { get; internal set; }
    public float Duration { get; internal set; }
    public float Elapsed { get; internal set; }
    public Ease Ease { get; set; } = Ease.InOutQuad;
    /// <summary>Loops: 0 plays once, -1 forever; yoyo plays back and forth.</summary>
    public int Loops { get; set; }
    public bool Yoyo { get; set; }
    public bool Paused { get; set; }
    public bool IsPlaying { get; internal set; }
    public Action? Completed { get; set; }
    internal Quaternion FromRot;
    internal Quaternion ToRot;
    internal int LoopsDone;

    public void Kill() => IsPlaying = false;
}

/// <summary>
/// Runs every tween each frame on scaled time. Tweens carry an optional id so authored animations can be
/// restarted, paused or stopped by name.
/// </summary>
public sealed class TweenRunner
{
    private const float FinishSlack = 1e-5f;
    private static readonly Predicate<Tween> Done = t => !t.IsPlaying;
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Engine engine) { _engine = engine; }

    public int Count => _tweens.Count;
    public IReadOnlyList<Tween> Active => _tweens;

    public Tween LocalMove(Transform target, Vector3 to, float duration, string? id = null) =>
        Add(target, TweenKind.LocalMove, target.LocalPosition, to, duration, id);

    /// <summary>Rotate to <paramref name="toEuler"/> (degrees) along the shortest way.</summary>
    public Tween LocalRotate(Transform target, Vector3 toEuler, float duration, string? id = null) =>
        Add(target, TweenKind.LocalRotate, target.LocalEulerAngles, toEuler, duration, id);

    public Tween LocalScale(Transform target, Vector3 to, float duration, string? id = null) =>
        Add(target, TweenKind.LocalScale, target.LocalScale, to, duration, id);

    /// <summary>A tween between given end points, not started until <see cref="Restart(Tween)"/>.</summary>
    public Tween Create(Transform target, TweenKind kind, Vector3 from, Vector3 to, float duration, string? id)
    {
        var t = new Tween { Target = target, Kind = kind, From = from, To = to, Duration = duration, Id = id };
        t.FromRot = Scene.Rotations.FromEuler(from);
        t.ToRot = Scene.Rotations.FromEuler(to);
        return t;
    }

    public void Restart(Tween t)
    {
        t.Elapsed = 0f;
        t.LoopsDone = 0;
        t.Paused = false;
        Apply(t, 0f);
        if (!t.IsPlaying)
        {
            t.IsPlaying = true;
            if (!_tweens.Contains(t)) _tweens.Add(t);
        }
    }

    private Tween Add(Transform target, TweenKind kind, Vector3 from, Vector3 to, float duration, string? id)
    {
        // A new tween of the same kind on the same transform replaces the old one.
        foreach (var old in _tweens)
            if (old.IsPlaying && ReferenceEquals(old.Target, target) && old.Kind == kind) old.IsPlaying = false;
        var t = Create(target, kind, from, to, duration, id);
        if (kind == TweenKind.LocalRotate) t.FromRot = target.LocalRotation;
        t.IsPlaying = true;
        _tweens.Add(t);
        if (duration <= 0f) Finish(t);
        return t;
    }

    // Ids are short authored names ("0", "1") that many objects reuse, so a call by id names its object too.

    /// <summary>Restart the authored tween animations with this id on <paramref name="owner"/>; returns how many.</summary>
    public int RestartById(SceneObject owner, string id)
    {
        int n = 0;
        foreach (var t in _registered)
            if (t.Id == id && ReferenceEquals(t.Target.Owner, owner)) { Restart(t); n++; }
        return n;
    }

    public void PauseById(SceneObject owner, string id, bool paused = true)
    {
        foreach (var t in _tweens) if (t.Id == id && ReferenceEquals(t.Target.Owner, owner)) t.Paused = paused;
    }

    public void KillById(SceneObject owner, string id)
    {
        foreach (var t in _tweens) if (t.Id == id && ReferenceEquals(t.Target.Owner, owner)) t.IsPlaying = false;
    }

    public void KillAll(Transform target)
    {
        foreach (var t in _tweens) if (ReferenceEquals(t.Target, target)) t.IsPlaying = false;
    }

    private readonly List<Tween> _registered = new();

    /// <summary>Authored tweens are registered so that restart-by-id finds them even when idle.</summary>
    internal void Register(Tween t) { if (!_registered.Contains(t)) _registered.Add(t); }
    internal void Unregister(Tween t) { _registered.Remove(t); t.IsPlaying = false; }

    internal void Update()
    {
        float dt = _engine.Time.DeltaTime;
        int n = _tweens.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsPlaying) { any = true; continue; }
            if (t.Target.Owner.IsDestroyed) { t.IsPlaying = false; any = true; continue; }
            if (t.Paused) continue;
            t.Elapsed += dt;
            // Summed frame steps fall a hair short (60 x 1/60f < 1): without slack a 1 s tween takes 61 frames.
            if (t.Elapsed >= t.Duration - FinishSlack)
            {
                if (t.Loops != 0 && (t.Loops < 0 || t.LoopsDone + 1 < t.Loops))
                {
                    t.LoopsDone++;
                    t.Elapsed -= t.Duration;
                    if (t.Yoyo) { (t.From, t.To) = (t.To, t.From); (t.FromRot, t.ToRot) = (t.ToRot, t.FromRot); }
                    Apply(t, t.Duration <= 0 ? 1f : t.Elapsed / t.Duration);
                    continue;
                }
                Finish(t);
                any = true;
            }
            else Apply(t, t.Elapsed / t.Duration);
        }
        if (any) _tweens.RemoveAll(Done);
    }

    private void Finish(Tween t)
    {
        Apply(t, 1f);
        t.IsPlaying = false;
        try { t.Completed?.Invoke(); }
        catch (Exception e) { _engine.Log.Error($"A tween's completion on '{t.Target.Owner.Name}' threw {e.GetType().Name}: {e.Message}"); }
    }

    private static void Apply(Tween t, float u)
    {
        float k = Shape(t.Ease, Math.Clamp(u, 0f, 1f));
        switch (t.Kind)
        {
            case TweenKind.LocalMove: t.Target.LocalPosition = Vector3.Lerp(t.From, t.To, k); break;
            case TweenKind.LocalScale: t.Target.LocalScale = Vector3.Lerp(t.From, t.To, k); break;
            default: t.Target.LocalRotation = Quaternion.Slerp(t.FromRot, t.ToRot, k); break;
        }
    }

    public static float Shape(Ease ease, float u) => ease switch
    {
        Ease.Linear => u,
        Ease.OutQuad => 1f - (1f - u) * (1f - u),
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(u - 1f, 3) + 1.70158f * MathF.Pow(u - 1f, 2),
        _ => u < 0.5f ? 2f * u * u : 1f - MathF.Pow(-2f * u + 2f, 2) / 2f,
    };
}

/// <summary>
/// An authored tween on a scene object (a shutter that rolls up, a wheel that spins), played by id.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? _tween;

    public string Id { get; set; } = "";
    public TweenKind Kind { get; set; } = TweenKind.LocalMove;
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public float Duration { get; set; } = 1f;
    public Ease Ease { get; set; } = Ease.InOutQuad;
    public int Loops { get; set; }
    public bool Yoyo { get; set; }
    public bool PlayOnStart { get; set; }

    public Tween? Current => _tween;

    protected internal override void OnCreation()
    {
        _tween = Engine.Tweens.Create(Transform, Kind, From, To, Duration, Id);
        _tween.Ease = Ease;
        _tween.Loops = Loops;
        _tween.Yoyo = Yoyo;
        Engine.Tweens.Register(_tween);
    }

    protected internal override void OnFirstActivation()
    {
        if (PlayOnStart) Restart();
    }

    public void Restart() { if (_tween is not null) Engine.Tweens.Restart(_tween); }
    public void Pause(bool paused = true) { if (_tween is not null) _tween.Paused = paused; }

    protected internal override void OnDestroyed()
    {
        if (_tween is not null) Engine.Tweens.Unregister(_tween);
    }
}
