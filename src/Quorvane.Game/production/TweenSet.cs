using System.Numerics;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Production;

/// <summary>
/// A few authored tweens restarted by id among themselves. Kept apart from the run-wide ids on purpose:
/// another screen restarting its own "0" or "1" must not move a station's machine.
/// </summary>
public sealed class TweenSet : Component
{
    private readonly List<Tween> _tweens = new();

    public IReadOnlyList<Tween> Tweens => _tweens;

    public Tween Add(string id, Transform target, TweenKind kind, Vector3 from, Vector3 to, float duration, Ease ease = Ease.InOutQuad)
    {
        var t = Engine.Tweens.Create(target, kind, from, to, duration, id);
        t.Ease = ease;
        _tweens.Add(t);
        return t;
    }

    public int Restart(string id)
    {
        int n = 0;
        foreach (var t in _tweens)
            if (t.Id == id) { Engine.Tweens.Restart(t); n++; }
        return n;
    }

    public bool IsPlaying(string id) => _tweens.Exists(t => t.Id == id && t.IsPlaying);

    protected override void OnDestroyed()
    {
        foreach (var t in _tweens) t.Kill();
    }
}
