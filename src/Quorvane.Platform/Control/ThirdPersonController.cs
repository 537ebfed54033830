using System.Numerics;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Control;

/// <summary>
/// Walks a character from the control overlay, relative to the follow camera's heading, on scaled time.
/// Disabled means frozen in place (stations, arrest); <see cref="Teleport"/> and <see cref="FaceFlat"/>
/// place it from outside. Writes the ground speed to the animator so the legs match the feet.
/// </summary>
public sealed class ThirdPersonController : Component, IFrameTick
{
    public float WalkSpeed { get; set; } = 2.2f;
    public float RunSpeed { get; set; } = 5f;
    /// <summary>How fast the speed follows the stick, metres per second squared.</summary>
    public float Acceleration { get; set; } = 18f;
    /// <summary>Fastest turn towards the walking direction, degrees per second.</summary>
    public float TurnRate { get; set; } = 720f;
    /// <summary>Stick deflection below this counts as none (worn gamepads drift).</summary>
    public float DeadZone { get; set; } = 0.1f;
    /// <summary>Stick deflection at which walking becomes running without the run key.</summary>
    public float RunThreshold { get; set; } = 2f;

    /// <summary>The overlay to read; found in the running scenes when left unset.</summary>
    public ControlOverlay? Overlay { get; set; }
    /// <summary>Movement is relative to this camera's heading; world axes when unset.</summary>
    public FollowCamera? Camera { get; set; }
    public Animator? Animator { get; set; }
    public string SpeedParameter { get; set; } = "Speed";

    /// <summary>
    /// Moves the character by a wanted displacement and returns the displacement it actually made. Unset,
    /// the character's capsule slides through the physics world (walls and props stop it, gravity keeps it
    /// on the ground); with no capsule, or the capsule switched off, it moves freely on its plane.
    /// </summary>
    public Func<Vector3, Vector3>? Mover { get; set; }

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; } = true;

    /// <summary>Ground speed of the last frame, metres per second.</summary>
    public float CurrentSpeed { get; private set; }
    public Vector3 Velocity { get; private set; }
    /// <summary>Heading the character is turning towards, degrees (0 = +Z).</summary>
    public float TargetHeading { get; private set; }

    private float _speed;
    private float _fall;
    private Vector3 _moveDir;
    private CapsuleCollider? _capsule;

    protected internal override void OnFirstActivation()
    {
        Overlay ??= ControlOverlay.Find(Engine);
        Animator ??= GetComponent<Animator>();
        _capsule = GetComponent<CapsuleCollider>();
        TargetHeading = Rotations.HeadingOf(Transform.Forward);
    }

    // Whoever froze the controller may have moved and turned the character; start from there.
    protected internal override void OnEnabled() => TargetHeading = Rotations.HeadingOf(Transform.Forward);

    protected internal override void OnDisabled()
    {
        _speed = 0f;
        CurrentSpeed = 0f;
        Velocity = Vector3.Zero;
        Animator?.SetFloat(SpeedParameter, 0f);
    }

    public void FrameTick()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (Overlay is null || !Overlay.IsAlive) Overlay = ControlOverlay.Find(Engine);

        var stick = Overlay?.Move ?? Vector2.Zero;
        float amount = stick.Length();
        float wanted = 0f;
        if (amount > DeadZone)
        {
            float yaw = Camera?.Yaw ?? 0f;
            var fwd = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(yaw));
            var right = Vector3.Transform(-Vector3.UnitX, Rotations.Yaw(yaw));
            _moveDir = Vector3.Normalize(fwd * stick.Y + right * stick.X);
            bool run = (Overlay?.Run ?? false) || amount >= RunThreshold;
            wanted = (run ? RunSpeed : WalkSpeed) * MathF.Min(1f, amount);
            TargetHeading = Rotations.HeadingOf(_moveDir);
        }

        _speed = _speed < wanted ? MathF.Min(_speed + Acceleration * dt, wanted) : MathF.Max(_speed - Acceleration * dt, wanted);
        // Only the stick turns the character, so a turn made from outside (facing a pot, a punch) stays.
        if (wanted > 0f) TurnTowards(TargetHeading, TurnRate * dt);

        var want = _speed > 0f ? _moveDir * (_speed * dt) : Vector3.Zero;
        Vector3 made;
        if (Mover is not null) made = want == Vector3.Zero ? Vector3.Zero : Mover(want);
        else if (_capsule is { IsActiveAndEnabled: true } capsule) made = Slide(capsule, want, dt);
        else made = MoveFreely(want);
        var flat = new Vector3(made.X, 0f, made.Z);
        Velocity = made / dt;
        CurrentSpeed = flat.Length() / dt;
        Animator?.SetFloat(SpeedParameter, CurrentSpeed);
    }

    private Vector3 MoveFreely(Vector3 d)
    {
        if (d != Vector3.Zero) Transform.Position += d;
        return d;
    }

    private Vector3 Slide(CapsuleCollider capsule, Vector3 want, float dt)
    {
        // Always press down a little so a step off a kerb or a box starts the fall at once.
        _fall = MathF.Min(_fall + 9.81f * dt, 30f);
        want.Y -= MathF.Max(_fall, 0.5f) * dt;
        var from = Transform.Position;
        PhysicsWorld.Of(Engine).MoveCharacter(capsule, want, out var contacts);
        IsGrounded = (contacts & MoveContacts.Below) != 0;
        if (IsGrounded) _fall = 0f;
        var made = Transform.Position - from;
        if (IsGrounded && made.LengthSquared() < 1e-8f)
        {
            // Standing: the press down and the ground's push back cancel up to rounding; stay exactly put.
            Transform.Position = from;
            return Vector3.Zero;
        }
        // Resting on the ground pushes back up each frame; that is not walking.
        if (IsGrounded && made.Y > 0f) made.Y = 0f;
        return made;
    }

    private void TurnTowards(float heading, float maxStep)
    {
        float now = Rotations.HeadingOf(Transform.Forward);
        float delta = Wrap180(heading - now);
        if (MathF.Abs(delta) < 0.01f) return;
        float step = Math.Clamp(delta, -maxStep, maxStep);
        Transform.Rotation = Rotations.Yaw(now + step);
    }

    /// <summary>Turn about the vertical axis at once to look at <paramref name="point"/> taken at our own height.</summary>
    public void FaceFlat(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        TargetHeading = Rotations.HeadingOf(d);
        Transform.Rotation = Rotations.Yaw(TargetHeading);
    }

    /// <summary>Put the character at a spot, standing still; only the rotation's heading is kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        TargetHeading = Rotations.HeadingOf(Vector3.Transform(Vector3.UnitZ, rotation));
        Transform.Rotation = Rotations.Yaw(TargetHeading);
        _speed = 0f;
        _fall = 0f;
        CurrentSpeed = 0f;
        Velocity = Vector3.Zero;
        Animator?.SetFloat(SpeedParameter, 0f);
    }

    internal static float Wrap180(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }
}
