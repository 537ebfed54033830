using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Animation;

public enum SplineEndMode { Once, Loop, PingPong }

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at a steady speed in scaled time, turned to face the
/// way it travels. Giving it a path starts it from the path's beginning. Once to the end it stops there
/// and raises <see cref="ReachedEnd"/>; a loop raises it at each lap. Disabled or paused, it stays put.
/// </summary>
public sealed class SplineMover : Component, IFrameTick
{
    private SplinePath? _path;
    private float _direction = 1f;

    /// <summary>Metres per second along the route.</summary>
    public float Speed { get; set; } = 8f;
    public SplineEndMode EndMode { get; set; } = SplineEndMode.Once;
    /// <summary>Turn the object to face along the route (yaw and pitch).</summary>
    public bool FaceAlong { get; set; } = true;
    /// <summary>Keep the object upright: only its heading follows the route.</summary>
    public bool KeepLevel { get; set; } = true;
    public bool Paused { get; set; }

    /// <summary>Distance travelled along the current path.</summary>
    public float Distance { get; private set; }
    public bool IsMoving => _path is not null && !Paused && IsActiveAndEnabled && !AtEnd;
    public bool AtEnd { get; private set; }
    public SplinePath? Path => _path;

    /// <summary>Raised with the path when the mover reaches its end (each lap on a loop).</summary>
    public event Action<SplinePath>? ReachedEnd;

    /// <summary>Follow <paramref name="path"/> from its start; the object is placed there at once.</summary>
    public void SetPath(SplinePath? path)
    {
        _path = path;
        Distance = 0f;
        _direction = 1f;
        AtEnd = false;
        Paused = false;
        if (path is not null) Place();
    }

    /// <summary>Leave the path: the object stays where it is.</summary>
    public void Stop()
    {
        _path = null;
        AtEnd = false;
    }

    /// <summary>
    /// Move on along the path at once by <paramref name="metres"/>, stopping short of its end: the end is
    /// still reached by driving, so its listeners run as usual.
    /// </summary>
    public void Skip(float metres)
    {
        if (_path is null || AtEnd || !(metres > 0f) || _direction < 0f) return;
        Distance = Math.Min(Distance + metres, Math.Max(0f, _path.Length - 0.01f));
        Place();
    }

    public void Pause() => Paused = true;
    public void Resume() => Paused = false;

    public void FrameTick()
    {
        var path = _path;
        if (path is null || Paused || AtEnd) return;
        float len = path.Length;
        float step = Speed * Time.DeltaTime;
        if (step <= 0f) return;
        Distance += step * _direction;
        bool reached = false;
        if (len <= 0f) { Distance = 0f; reached = true; }
        else if (EndMode == SplineEndMode.Loop)
        {
            if (Distance >= len) { Distance %= len; reached = true; }
        }
        else if (EndMode == SplineEndMode.PingPong)
        {
            if (Distance >= len) { Distance = len - (Distance - len); _direction = -1f; reached = true; }
            else if (Distance <= 0f) { Distance = -Distance; _direction = 1f; }
        }
        else if (Distance >= len)
        {
            Distance = len;
            AtEnd = true;
            reached = true;
        }
        Place();
        if (!reached) return;
        try { ReachedEnd?.Invoke(path); }
        catch (Exception e) { Log.Error($"An end-of-path listener on '{Owner.Name}' threw {e.GetType().Name}: {e.Message}"); }
    }

    private void Place()
    {
        var path = _path!;
        var at = path.PointAt(Distance);
        if (!FaceAlong)
        {
            Transform.Position = at;
            return;
        }
        var dir = path.TangentAt(Distance) * _direction;
        if (KeepLevel) dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f)
        {
            Transform.Position = at;
            return;
        }
        Transform.SetPositionAndRotation(at, Rotations.Look(Vector3.Normalize(dir), Vector3.UnitY));
    }
}
