using System.Numerics;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Control;

/// <summary>A ray in world space: where it starts and which way it points (unit length).</summary>
public readonly record struct CameraRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Orbits a third-person camera around its target: look input turns it (yaw and clamped pitch), it sits
/// over the target's right shoulder so the screen centre is not the back of the head, and it is pulled in
/// when something stands between it and the target.
/// </summary>
public sealed class FollowCamera : Component, ILateFrameTick
{
    /// <summary>How far past the player's shoulder a player means to reach with the aim ray, metres.</summary>
    public const float Reach = 2.5f;

    public Transform? Target { get; set; }
    public float Distance { get; set; } = 4.5f;
    public float ShoulderHeight { get; set; } = 1.6f;
    /// <summary>Sideways offset of the orbit centre to the target's right, metres.</summary>
    public float ShoulderOffset { get; set; } = 0.45f;
    /// <summary>Degrees, positive looks down.</summary>
    public float MinPitch { get; set; } = -30f;
    public float MaxPitch { get; set; } = 60f;
    /// <summary>Scales the overlay's look degrees (a settings slider).</summary>
    public float Sensitivity { get; set; } = 1f;
    /// <summary>
    /// The view looks this many degrees lower than the line from the camera to the shoulder, so the
    /// screen centre (the aim) falls on what stands in front of the player, not past its head.
    /// </summary>
    public float LookDownTilt { get; set; } = 6f;
    /// <summary>Gap kept between the camera and a wall, metres.</summary>
    public float WallMargin { get; set; } = 0.2f;
    public float MinDistance { get; set; } = 0.6f;
    /// <summary>How fast the camera backs out again once the wall is gone, metres per second.</summary>
    public float EaseOutSpeed { get; set; } = 4f;

    public ControlOverlay? Overlay { get; set; }
    public int BlockingLayers { get; set; } = Layers.All;

    /// <summary>
    /// Distance along a ray to the first thing that blocks the view, or infinity. Unset, the physics world
    /// is asked (solid colliders on <see cref="BlockingLayers"/>, the target's own excluded), when the
    /// engine has one.
    /// </summary>
    public Func<Vector3, Vector3, float, float>? Obstruction { get; set; }

    /// <summary>Heading in degrees (0 looks along +Z, positive turns towards +X).</summary>
    public float Yaw { get; set; }
    public float Pitch { get; set; } = 12f;
    /// <summary>Distance from the orbit centre this frame (shorter than <see cref="Distance"/> behind a wall).</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>
    /// The targeting ray: from the camera through the screen centre. The camera stands
    /// <see cref="CurrentDistance"/> behind the shoulder, so a range must cover that as well as the reach:
    /// <see cref="AimRange"/>, or <see cref="RecommendedAimRange"/> (7 m) as one authored number. At the
    /// default tilt that ray meets a waist-high table at arm's length in front of the player and a person
    /// standing a step or two away, and ends in the air about 2.3 m past the player, so nothing across the
    /// street lights up. Hits nearer than <see cref="CurrentDistance"/> lie between camera and player.
    /// </summary>
    public CameraRay AimRay => new(Transform.Position, Transform.Forward);

    /// <summary>Ray length that reaches <see cref="Reach"/> past the shoulder from where the camera is now.</summary>
    public float AimRange => CurrentDistance + Reach;

    /// <summary>Range to author on the targeting ray when it must be one number.</summary>
    public const float RecommendedAimRange = 7f;

    protected internal override void OnFirstActivation()
    {
        Overlay ??= ControlOverlay.Find(Engine);
        CurrentDistance = Distance;
        SnapBehind();
    }

    /// <summary>Look the way the target faces, at the default tilt, and jump into place.</summary>
    public void SnapBehind()
    {
        if (Target is not null) Yaw = Rotations.HeadingOf(Target.Forward);
        Pitch = Math.Clamp(12f, MinPitch, MaxPitch);
        Place(snap: true);
    }

    public void LateFrameTick()
    {
        if (Overlay is null || !Overlay.IsAlive) Overlay = ControlOverlay.Find(Engine);
        var look = Overlay?.Look ?? Vector2.Zero;
        // Look right turns towards the character's right, which is -X when facing +Z.
        Yaw = Wrap(Yaw - look.X * Sensitivity);
        Pitch = Math.Clamp(Pitch - look.Y * Sensitivity, MinPitch, MaxPitch);
        Place(snap: false);
    }

    private void Place(bool snap)
    {
        if (Target is null) return;
        var rot = Rotations.FromEuler(Pitch, Yaw, 0f);
        var back = -Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(-Vector3.UnitX, Rotations.Yaw(Yaw));
        var head = Target.Position + new Vector3(0f, ShoulderHeight, 0f);
        var pivot = head + right * ShoulderOffset;

        float want = Distance;
        if (Obstruction is { } blocked)
        {
            float hit = blocked(pivot, back, Distance + WallMargin);
            if (hit < want + WallMargin) want = MathF.Max(MinDistance, hit - WallMargin);
        }
        else
        {
            // A sphere the size of the lens, swept from the head out to the shoulder and then back: what it
            // clears, the near plane clears, so the view never cuts into a wall or sees from inside a post.
            pivot = head + right * SweepClear(head, right, ShoulderOffset);
            want = SweepClear(pivot, back, Distance);
        }
        // Pull in at once so the wall never hides the player; back out gently.
        float dt = Time.UnscaledDeltaTime;
        CurrentDistance = snap || want < CurrentDistance ? want : MathF.Min(want, CurrentDistance + EaseOutSpeed * dt);

        Transform.Position = pivot + back * CurrentDistance;
        Transform.Rotation = LookDownTilt == 0f ? rot : Rotations.FromEuler(Pitch + LookDownTilt, Yaw, 0f);
    }

    /// <summary>Radius of the sphere the camera keeps clear around itself, metres (covers the near plane's corners).</summary>
    public float LensRadius { get; set; } = 0.22f;

    /// <summary>How far the lens sphere gets from <paramref name="from"/> along <paramref name="dir"/>, up to <paramref name="length"/>.</summary>
    private float SweepClear(Vector3 from, Vector3 dir, float length)
    {
        var world = Engine.GetSystem<PhysicsWorld>();
        if (world is null || Target is null || length <= 0f) return length;
        float free = length;
        if (world.SphereCast(from, dir, LensRadius, length + WallMargin, BlockingLayers, out var hit, Target.Owner))
            free = MathF.Max(0f, hit.Distance - WallMargin);
        // The ground is a plane, not a collider: looking up from low down, the camera stops above it.
        if (world.HasGround && dir.Y < -1e-4f)
        {
            float toGround = (from.Y - (world.GroundHeight + LensRadius + WallMargin)) / -dir.Y;
            free = MathF.Min(free, MathF.Max(0f, toGround));
        }
        return free;
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }
}
