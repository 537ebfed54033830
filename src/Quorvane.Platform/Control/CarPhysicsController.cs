using System.Numerics;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Control;

/// <summary>One wheel of a car: where its hub rests on the body, and the objects that show it.</summary>
public sealed class CarWheel
{
    /// <summary>Hub position at rest, in the car's own space.</summary>
    public Vector3 Hub;
    public bool Front;
    /// <summary>Turned for steering and moved up and down with the spring.</summary>
    public Transform? Pivot;
    /// <summary>Rolled about the axle as the car moves.</summary>
    public Transform? Spinner;

    // Last step's state, for the look and for tests.
    public bool Grounded;
    public float Compression;
}

/// <summary>
/// Drives a car's rigid body. The body is one box that stays level (it can spin about the vertical on a hit
/// but never rolls over); four wheels cast rays down from their hubs and hold the body up on springs, so it
/// rides over kerbs and pavement edges, and push it along where they touch: engine and brakes along the
/// car's heading, grip across it, and a turn that follows the front wheels' angle as a bicycle model does.
/// Walls, props, other cars and people stop the box itself, in short passes at speed, so nothing is driven
/// through.
/// <para>
/// Tuning (a car of 1.2 t): top speed 26 m/s (about 94 km/h) reached in about 7 s; 0 to 50 km/h in
/// about 2.5 s; brakes stop it from top speed in about 2 s; steering lock 34° at a standstill narrowing to
/// 8° at top speed, so it turns sharply in the yard and stays calm on the straight; grip takes out most of
/// the sideways slide within a quarter second, the handbrake lets the rear go so the car swings round.
/// </para>
/// </summary>
public sealed class CarPhysicsController : Component, IBodyDriver, IFrameTick
{
    public RigidBody? Body { get; set; }
    public DriveControls? Controls { get; set; }
    public List<CarWheel> Wheels { get; } = new();

    public float WheelRadius { get; set; } = 0.34f;
    /// <summary>How far a wheel can rise into the body and drop below its rest place, metres.</summary>
    public float UpTravel { get; set; } = 0.28f;
    public float DownTravel { get; set; } = 0.22f;
    /// <summary>Spring rate per wheel, newtons per metre, and its damping, newton-seconds per metre.</summary>
    public float Spring { get; set; } = 38000f;
    public float Damper { get; set; } = 4200f;

    public float EngineForce { get; set; } = 7800f;
    public float TopSpeed { get; set; } = 26f;
    public float ReverseSpeed { get; set; } = 7f;
    /// <summary>Deceleration of the foot brake, metres per second squared.</summary>
    public float BrakeDecel { get; set; } = 13f;
    public float HandbrakeDecel { get; set; } = 7f;
    /// <summary>Slowing when rolling with no pedal, metres per second squared.</summary>
    public float CoastDecel { get; set; } = 1.6f;
    public float MaxSteerSlow { get; set; } = 34f;
    public float MaxSteerFast { get; set; } = 8f;
    /// <summary>How fast the front wheels follow the steering input, degrees per second.</summary>
    public float SteerRate { get; set; } = 160f;
    /// <summary>Distance between the axles, metres.</summary>
    public float Wheelbase { get; set; } = 2.8f;
    /// <summary>Share of the sideways speed taken out per second (higher grips harder).</summary>
    public float Grip { get; set; } = 11f;
    public float HandbrakeGrip { get; set; } = 1.4f;
    /// <summary>How quickly the turn follows the wheels, per second.</summary>
    public float YawResponse { get; set; } = 9f;
    /// <summary>Layers the wheels stand on.</summary>
    public int WheelLayers { get; set; } = Layers.All;

    public bool IsEngineRunning { get; private set; }
    /// <summary>Speed along the car's heading, metres per second (negative in reverse).</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>Front wheel angle, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }
    /// <summary>How hard the engine works, 0..1 (the engine sound follows it).</summary>
    public float EngineLoad { get; private set; }
    public bool IsGrounded { get; private set; }

    private float _spin;

    public void StartEngine() => IsEngineRunning = true;
    public void StopEngine() => IsEngineRunning = false;

    protected internal override void OnFirstActivation()
    {
        Body ??= GetComponent<RigidBody>();
        Attach();
    }

    protected internal override void OnEnabled() => Attach();

    protected internal override void OnDisabled()
    {
        if (Body is not null && ReferenceEquals(Body.Driver, this)) Body.Driver = null;
        SteerAngle = 0f;
    }

    private void Attach()
    {
        if (Body is null) return;
        Body.Driver = this;
        Body.KeepUpright = true;
        Body.Friction = 0f; // the tyres do the gripping
    }

    /// <summary>Max front wheel angle at a speed: wide when slow, narrow when fast.</summary>
    public float SteerLimit(float speed)
    {
        float k = Math.Clamp(MathF.Abs(speed) / TopSpeed, 0f, 1f);
        return MaxSteerSlow + (MaxSteerFast - MaxSteerSlow) * MathF.Sqrt(k);
    }

    public void DriveStep(RigidBody body, float h)
    {
        var world = PhysicsWorld.Of(Engine);
        var t = body.Transform;
        var rot = t.Rotation;
        var up = Vector3.UnitY;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot); fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(-fwd.Z, 0f, fwd.X); // -X when facing +Z
        var v = body.Velocity;
        var w = body.AngularVelocity;
        float mass = body.Mass;

        // Springs: each wheel casts down from above its hub.
        float lift = 0f;
        int grounded = 0;
        float restReach = UpTravel + WheelRadius;
        float rayLength = restReach + DownTravel;
        float deepest = 0f;
        float preload = mass * 9.81f / (4f * Spring);
        for (int i = 0; i < Wheels.Count; i++)
        {
            var wh = Wheels[i];
            var origin = t.TransformPoint(wh.Hub) + up * UpTravel;
            float d = rayLength;
            if (world.Raycast(origin, -up, rayLength, WheelLayers, out var hit) && !IsPartOf(hit.Object)) d = hit.Distance;
            if (world.HasGround) d = MathF.Min(d, MathF.Max(0f, origin.Y - world.GroundHeight));
            wh.Grounded = d < rayLength;
            if (!wh.Grounded) { wh.Compression = -DownTravel; continue; }
            grounded++;
            float x = restReach - d; // >0 pushed up into the body
            wh.Compression = MathF.Min(x, UpTravel);
            deepest = MathF.Max(deepest, x - UpTravel);
            float f = Spring * (x + preload) - Damper * v.Y;
            if (f > 0f) lift += f;
        }
        IsGrounded = grounded > 0;
        v += up * (lift / mass * h);
        // Bottomed out (a kerb taken fast): the body is carried up at once rather than sinking in.
        if (deepest > 0f)
        {
            t.Position += up * deepest;
            if (v.Y < 0f) v.Y = 0f;
        }

        float steerIn = Enabled && IsEngineRunning ? Controls?.Steer ?? 0f : 0f;
        float pedal = Enabled && IsEngineRunning ? Controls?.Throttle ?? 0f : 0f;
        bool handbrake = !Enabled || !IsEngineRunning || (Controls?.Handbrake ?? false);

        float vf = Vector3.Dot(v, fwd);
        float vl = Vector3.Dot(v, right);
        float wantSteer = steerIn * SteerLimit(vf);
        float maxTurn = SteerRate * h;
        SteerAngle += Math.Clamp(wantSteer - SteerAngle, -maxTurn, maxTurn);

        EngineLoad = Math.Clamp(MathF.Abs(vf) / TopSpeed * 0.7f + MathF.Abs(pedal) * 0.3f, 0f, 1f);
        if (grounded > 0)
        {
            float share = grounded / (float)Math.Max(1, Wheels.Count);
            float accel = 0f;
            if (pedal > 0.01f)
            {
                if (vf < -0.3f) accel = BrakeDecel * pedal;                                  // braking out of reverse
                else accel = EngineForce / mass * pedal * MathF.Max(0f, 1f - (vf / TopSpeed) * (vf / TopSpeed));
            }
            else if (pedal < -0.01f)
            {
                if (vf > 0.3f) accel = -BrakeDecel * -pedal;                                 // foot brake
                else accel = -EngineForce / mass * -pedal * MathF.Max(0f, 1f - (vf / ReverseSpeed) * (vf / ReverseSpeed));
            }
            vf += accel * share * h;
            // Rolling resistance and the handbrake only ever slow the car down to a stop.
            float slow = (MathF.Abs(pedal) < 0.01f ? CoastDecel : 0.3f) + (handbrake ? HandbrakeDecel : 0f);
            slow *= share * h;
            if (MathF.Abs(vf) <= slow) vf = 0f;
            else vf -= MathF.Sign(vf) * slow;

            float grip = handbrake && MathF.Abs(vf) > 2f ? HandbrakeGrip : Grip;
            vl *= 1f / (1f + grip * share * h);

            // Bicycle model: turn rate = speed / wheelbase * tan(wheel angle); right is a negative yaw here.
            float yaw = -vf / Wheelbase * MathF.Tan(SteerAngle * Rotations.Deg2Rad);
            if (handbrake && MathF.Abs(vf) > 2f) yaw *= 1.35f;
            w.Y += (yaw - w.Y) * MathF.Min(1f, YawResponse * share * h);
        }
        v = fwd * vf + right * vl + up * v.Y;
        ForwardSpeed = vf;
        body.Velocity = v;
        body.AngularVelocity = w;
        if (MathF.Abs(vf) > 0.01f || MathF.Abs(pedal) > 0.01f || !IsGrounded) body.WakeUp();
    }

    private bool IsPartOf(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, Owner)) return true;
        return false;
    }

    /// <summary>Wheels roll with the ground speed, the front ones turn, all ride their springs.</summary>
    public void FrameTick()
    {
        float dt = Time.DeltaTime;
        _spin = (_spin + ForwardSpeed / MathF.Max(0.05f, WheelRadius) * dt * Rotations.Rad2Deg) % 360f;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var wh = Wheels[i];
            if (wh.Pivot is { } pivot)
            {
                pivot.LocalPosition = wh.Hub + new Vector3(0f, Math.Clamp(wh.Compression, -DownTravel, UpTravel), 0f);
                pivot.LocalRotation = Rotations.Yaw(wh.Front ? -SteerAngle : 0f);
            }
            if (wh.Spinner is { } spinner) spinner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * Rotations.Deg2Rad);
        }
    }
}
