using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Town;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Shop;

/// <summary>
/// The supply truck among the town's cars. It stops for what is in front like any of them (its
/// <see cref="TrafficCarController"/>), but it is due at the base: held up where nobody sees it, it moves on
/// past the hold-up to the next clear stretch of its route, as a driver knowing a way round would. Seen, it
/// waits its turn. Its van box is off while it drives (nothing to open on the move), so a road body of its
/// own, on exactly while that box is off, lets the town's cars and people meet it in turn.
/// </summary>
public sealed class TruckOnRoad : Component, IFrameTick
{
    /// <summary>Seconds held up, out of sight, before the truck moves on past the hold-up.</summary>
    public const float PatienceSeconds = 1.5f;
    /// <summary>How far past the truck's place a clear stretch is first looked for, then each next try, metres.</summary>
    public const float FirstLook = 8f, LookStep = 4f;

    public BoxCollider? VanBox;
    public BoxCollider? RoadBody;
    public TrafficCarController? Traffic;
    public SplineMover? Mover;
    /// <summary>The stretch in front of the truck that must be clear too: its detector's reach past the bumper, metres.</summary>
    public float Reach = 3.5f;

    /// <summary>Its own speed on the road, metres per second (it is due in ten seconds from the town's edge).</summary>
    public float FullSpeed = 18f;
    /// <summary>Speed behind someone ahead in its lane: the town cars' own, so it follows rather than stops and starts.</summary>
    public float FollowSpeed = 5f;
    /// <summary>How fast it picks up speed again once the lane ahead is clear, metres per second each second.</summary>
    public float PickUp = 10f;
    /// <summary>The zone ahead that slows it down (longer than the one that stops it).</summary>
    public AheadZone? Ahead;

    /// <summary>Times the truck moved on past a hold-up unseen.</summary>
    public int MovedOn { get; private set; }

    private bool _wasHeld, _wasStopped;
    private SplinePath? _route;
    private float _lastDistance;
    private double _heldSince;
    private readonly List<Collider> _hits = new();

    public void FrameTick()
    {
        if (VanBox is not null && RoadBody is not null && RoadBody.Enabled == VanBox.Enabled) RoadBody.Enabled = !VanBox.Enabled;
        if (Traffic is null || Mover is null) return;
        bool onRoute = Mover.Path is not null && !Mover.AtEnd;
        // Sent out from where the town's cars come in, it may find one standing on its start: unseen, it
        // starts from the first clear stretch rather than inside that car.
        bool fresh = onRoute && (!ReferenceEquals(Mover.Path, _route) || Mover.Distance < _lastDistance - 0.01f);
        _route = Mover.Path;
        _lastDistance = Mover.Distance;
        if (fresh && !Clear(Mover.Path!, Mover.Distance) && !Seen())
        {
            MoveOnPastHoldUp();
            _lastDistance = Mover.Distance;
        }
        bool following = Ahead is { Count: > 0 };
        if (following) Mover.Speed = MathF.Min(FullSpeed, FollowSpeed);
        else if (Mover.Speed < FullSpeed) Mover.Speed = MathF.Min(FullSpeed, Mover.Speed + PickUp * Time.DeltaTime);
        bool held = (Traffic.isPaused || following) && onRoute;
        if (held != _wasHeld)
        {
            _wasHeld = held;
            _heldSince = Time.TimeExact;
        }
        if (Traffic.isPaused != _wasStopped)
        {
            _wasStopped = Traffic.isPaused;
            // Wheels stand while it waits.
            if (onRoute) VanStateManager.instance?.PlayWheelsAnim(!_wasStopped);
        }
        if (held && Time.TimeExact - _heldSince >= PatienceSeconds && !Seen()) MoveOnPastHoldUp();
    }

    /// <summary>In the camera's view and not behind the town's walls, fences and houses.</summary>
    private bool Seen()
    {
        if (!Traffic!.InCameraView()) return false;
        if (Platform.Rendering.CameraView.Current(Engine) is not { } cam) return true;
        var eye = cam.Transform.Position;
        var at = Transform.Position + new Vector3(0f, 1.5f, 0f);
        var d = at - eye;
        float len = d.Length();
        if (len < 1e-3f) return true;
        return !PhysicsWorld.Of(Engine).Raycast(eye, d / len, len, Layers.Bit(GameLayers.Default), out _);
    }

    private void MoveOnPastHoldUp()
    {
        var path = Mover!.Path!;
        float len = path.Length;
        _heldSince = Time.TimeExact;
        for (float ahead = FirstLook; Mover.Distance + ahead < len - 0.5f; ahead += LookStep)
        {
            if (!Clear(path, Mover.Distance + ahead)) continue;
            Mover.Skip(ahead);
            MovedOn++;
            Log.Info($"The supply truck moved on {ahead:0} m past a hold-up, out of sight.");
            return;
        }
        // No room anywhere further on: it is at its end, as it would be by now.
        Mover.Skip(len);
        MovedOn++;
        Log.Info("The supply truck found no clear stretch ahead and went on to its end, out of sight.");
    }

    // Nobody and no car where the truck would stand, nor just in front of it.
    private bool Clear(SplinePath path, float at)
    {
        var world = PhysicsWorld.Of(Engine);
        var here = path.PointAt(at);
        var along = path.TangentAt(at);
        along.Y = 0f;
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitZ;
        float half = VanBox is null ? 2.8f : VanBox.Size.Z / 2f;
        float radius = VanBox is null ? 1.3f : VanBox.Size.X / 2f + 0.2f;
        for (float s = -half; s <= half + Reach; s += radius)
        {
            world.OverlapSphere(here + along * s + new Vector3(0f, 1.2f, 0f), radius, GameLayers.RoadUsers, _hits, includeTriggers: false);
            foreach (var c in _hits)
                if (!c.Transform.IsWithin(Transform)) { _hits.Clear(); return false; }
        }
        _hits.Clear();
        return true;
    }

}

/// <summary>Counts the bodies of road users in a trigger zone in front of the supply truck (not its own).</summary>
public sealed class AheadZone : Component, ITriggerNotice
{
    private readonly List<Collider> _inside = new();

    public int Count
    {
        get
        {
            // A body switched off or gone while inside is told as it goes, but not always: drop it here.
            for (int i = _inside.Count - 1; i >= 0; i--)
                if (!_inside[i].IsActiveAndEnabled) _inside.RemoveAt(i);
            return _inside.Count;
        }
    }

    public void TriggerEntered(Collider other)
    {
        if (Counts(other) && !_inside.Contains(other)) _inside.Add(other);
    }

    public void TriggerExited(Collider other) => _inside.Remove(other);

    protected override void OnDisabled() => _inside.Clear();

    private bool Counts(Collider other)
    {
        if (other.IsTrigger || !Layers.Contains(GameLayers.RoadUsers, other.Layer)) return false;
        return Transform.Parent is not { } truck || !other.Transform.IsWithin(truck);
    }
}
