using System.Numerics;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Control;

/// <summary>
/// A camera that rides behind a car: it swings round after the car's heading with a short lag, so turns
/// are felt and the car stays framed, pulls in when a wall is behind, and can be turned with the look input,
/// easing back behind the car when let go.
/// </summary>
public sealed class ChaseCamera : Component, ILateFrameTick
{
    public Transform? Target { get; set; }
    public DriveControls? Controls { get; set; }
    public float Distance { get; set; } = 7.5f;
    // High enough to see low things (benches, kerbs) just ahead of the bonnet over the roof of the van.
    public float Height { get; set; } = 3.5f;
    /// <summary>The point looked at: this high over the car and this far ahead of it, metres.</summary>
    public float LookHeight { get; set; } = 1.2f;
    public float LookAhead { get; set; } = 2.5f;
    /// <summary>How fast the camera's heading follows the car's, per second.</summary>
    public float FollowRate { get; set; } = 4.5f;
    /// <summary>How fast a look offset eases back to behind the car once let go, per second.</summary>
    public float RecenterRate { get; set; } = 1.5f;
    public float WallMargin { get; set; } = 0.3f;
    public float MinDistance { get; set; } = 2f;

    /// <summary>Heading of the camera, degrees (0 = +Z).</summary>
    public float Heading { get; private set; }
    private float _lookOffset;
    private float _distance;

    /// <summary>Jump behind the target at once (entering a car).</summary>
    public void Snap()
    {
        if (Target is null) return;
        Heading = Rotations.HeadingOf(Target.Forward);
        _lookOffset = 0f;
        _distance = Distance;
        Place(1f, snap: true);
    }

    protected internal override void OnEnabled() => Snap();

    public void LateFrameTick()
    {
        if (Target is null) return;
        float dt = Time.UnscaledDeltaTime;
        var look = Controls?.Look ?? Vector2.Zero;
        if (look.X != 0f) _lookOffset = Math.Clamp(_lookOffset - look.X, -180f, 180f);
        else _lookOffset *= 1f / (1f + RecenterRate * dt);
        float want = Rotations.HeadingOf(Target.Forward);
        float diff = ((want - Heading) % 360f + 540f) % 360f - 180f;
        Heading += diff * MathF.Min(1f, FollowRate * dt);
        Place(dt, snap: false);
    }

    private void Place(float dt, bool snap)
    {
        var target = Target!;
        float heading = Heading + _lookOffset;
        var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(heading));
        var focus = target.Position + new Vector3(0f, LookHeight, 0f);
        var wantPos = focus - dir * Distance + new Vector3(0f, Height - LookHeight, 0f);
        var back = wantPos - focus;
        float full = back.Length();
        back /= full;
        float reach = full;
        if (Engine.GetSystem<PhysicsWorld>() is { } world)
        {
            var from = focus;
            float travelled = 0f;
            for (int i = 0; i < 4; i++)
            {
                if (!world.Raycast(from, back, full - travelled, Layers.All, out var hit)) break;
                if (!IsPartOf(hit.Object, target.Owner)) { reach = MathF.Max(MinDistance, travelled + hit.Distance - WallMargin); break; }
                float skip = hit.Distance + 0.01f;
                travelled += skip;
                from += back * skip;
            }
        }
        // In at once so a wall never hides the car; out again gently.
        _distance = snap || reach < _distance ? reach : MathF.Min(reach, _distance + 6f * dt);
        Transform.Position = focus + back * _distance;
        var ahead = focus + dir * LookAhead;
        Transform.Rotation = Rotations.Look(ahead - Transform.Position, Vector3.UnitY);
    }

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
