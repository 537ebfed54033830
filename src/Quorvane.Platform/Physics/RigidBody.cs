using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, scaled by this frame's duration (call it every frame for a steady push).</summary>
    Force,
    /// <summary>Like <see cref="Force"/> but ignoring mass.</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds.</summary>
    Impulse,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object move under gravity, forces and contacts with the ground and with static colliders.
/// The body's shape is the non-trigger colliders on the same object. A kinematic body is moved by its
/// transform only but still counts as moving for triggers.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _kinematic;

    public float Mass { get => _mass; set => _mass = value > 1e-4f ? value : 1e-4f; }
    public bool UseGravity { get; set; } = true;
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Share of the approach speed kept after a hard hit (0 = dead, 1 = perfect bounce).</summary>
    public float Bounciness { get; set; } = 0.2f;
    public float Friction { get; set; } = 0.6f;
    /// <summary>Layers of colliders this body collides with.</summary>
    public int CollidesWith { get; set; } = Layers.All;
    /// <summary>Stays level and turns about the vertical only (a car that must never roll over).</summary>
    public bool KeepUpright { get; set; }
    /// <summary>Called at the start of every simulation step of a free body, to push it along (a car's wheels).</summary>
    public IBodyDriver? Driver { get; set; }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (value) { LinearVelocity = Vector3.Zero; AngularVel = Vector3.Zero; }
            WakeUp();
        }
    }

    public Vector3 Velocity { get => LinearVelocity; set { LinearVelocity = value; WakeUp(); } }
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get => AngularVel; set { AngularVel = value; WakeUp(); } }

    public bool IsSleeping { get; internal set; }

    /// <summary>True when the last step ended touching the ground or a static collider.</summary>
    public bool IsTouching { get; internal set; }

    public void WakeUp() { IsSleeping = false; QuietSteps = 0; }

    public void Sleep()
    {
        IsSleeping = true;
        LinearVelocity = Vector3.Zero;
        AngularVel = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: FrameForce += force / _mass; break;
            case ForceMode.Acceleration: FrameForce += force; break;
            case ForceMode.Impulse: LinearVelocity += force / _mass; break;
            case ForceMode.VelocityChange: LinearVelocity += force; break;
        }
        if (force != Vector3.Zero) WakeUp();
    }

    /// <summary>Torque in world axes; <see cref="ForceMode.Impulse"/> is an angular kick.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: FrameTorque += torque; break;
            case ForceMode.Impulse: AngularVel += ApplyInverseInertia(torque); break;
            case ForceMode.Acceleration: case ForceMode.VelocityChange:
                // Mass-free modes change the spin directly.
                if (mode == ForceMode.VelocityChange) AngularVel += torque; else FrameTorqueAccel += torque;
                break;
        }
        if (torque != Vector3.Zero) WakeUp();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- state owned by PhysicsWorld ----
    internal Vector3 LinearVelocity;
    internal Vector3 AngularVel;
    internal Vector3 FrameForce;        // accelerations gathered this frame, applied as one impulse
    internal Vector3 FrameTorque;
    internal Vector3 FrameTorqueAccel;
    internal Vector3 PendingLinear;     // impulse waiting for the next fixed step
    internal Vector3 PendingAngular;
    internal int QuietSteps;
    internal int WrittenVersion = -1;
    internal bool Registered;
    internal Vector3 InertiaLocal = Vector3.One; // diagonal, in the body's own axes
    internal readonly List<Collider> Shapes = new(2);

    /// <summary>Inverse inertia applied to a world-space vector.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (KeepUpright) return new Vector3(0f, v.Y / InertiaLocal.Y, 0f);
        var rot = Transform.Rotation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(rot));
        local /= InertiaLocal;
        return Vector3.Transform(local, rot);
    }

    /// <summary>Farthest any part of the body's shapes reaches from its origin, metres.</summary>
    internal float Reach()
    {
        float r = 0f;
        var p = Transform.Position;
        for (int i = 0; i < Shapes.Count; i++)
        {
            var b = Shapes[i].CachedBounds;
            var c = (b.Min + b.Max) * 0.5f;
            float d = Vector3.Distance(c, p) + (b.Max - b.Min).Length() * 0.5f;
            if (d > r) r = d;
        }
        return r;
    }

    internal void ComputeInertia()
    {
        Collider? shape = null;
        foreach (var c in Owner.Components)
            if (c is Collider col && !col.IsTrigger && !col.IsDestroyed) { shape = col; break; }
        var s = Vector3.Abs(Transform.LossyScale);
        Vector3 size = shape switch
        {
            BoxCollider b => Vector3.Abs(b.Size) * s,
            SphereCollider sp => new Vector3(2f * sp.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))),
            CapsuleCollider cap => cap.Axis switch
            {
                CapsuleAxis.X => new Vector3(cap.Height, 2 * cap.Radius, 2 * cap.Radius) * s,
                CapsuleAxis.Z => new Vector3(2 * cap.Radius, 2 * cap.Radius, cap.Height) * s,
                _ => new Vector3(2 * cap.Radius, cap.Height, 2 * cap.Radius) * s,
            },
            _ => Vector3.One,
        };
        if (shape is SphereCollider) { float r = size.X * 0.5f; InertiaLocal = new Vector3(0.4f * _mass * r * r); }
        else
        {
            var q = size * size;
            InertiaLocal = new Vector3(q.Y + q.Z, q.X + q.Z, q.X + q.Y) * (_mass / 12f);
        }
        InertiaLocal = Vector3.Max(InertiaLocal, new Vector3(1e-5f));
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).AddBody(this);
    protected internal override void OnDisabled() => PhysicsWorld.Of(Engine).RemoveBody(this);
    protected internal override void OnDestroyed() => PhysicsWorld.Of(Engine).RemoveBody(this);
}

/// <summary>Pushes a free body along from inside the simulation, at every fixed step.</summary>
public interface IBodyDriver
{
    /// <summary>Change the body's velocities for a step of <paramref name="step"/> seconds.</summary>
    void DriveStep(RigidBody body, float step);
}

/// <summary>Layer masks: bit i stands for layer i.</summary>
public static class Layers
{
    public const int All = ~0;
    public const int None = 0;
    public static int Bit(int layer) => (uint)layer < 32 ? 1 << layer : 0;
    public static bool Contains(int mask, int layer) => (mask & Bit(layer)) != 0;
    public static int Except(int layer) => All & ~Bit(layer);
}

/// <summary>What a ray struck first.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly SceneObject Object => Collider.Owner;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Sides a character touched while moving.</summary>
[Flags]
public enum MoveContacts { None = 0, Sides = 1, Below = 2, Above = 4 }
