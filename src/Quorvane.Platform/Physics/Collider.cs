using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Base of every collider shape. Tag and layer come from the owning object. A collider takes part in
/// queries while it is enabled on a shown object; its world shape follows the owner's transform.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    /// <summary>A trigger raises enter/exit notices and never blocks movement.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; World?.TriggerChanged(this); }
    }
    private bool _isTrigger;

    public string Tag => Owner.Tag;
    public int Layer => Owner.Layer;

    /// <summary>The rigid body on the same object, if any.</summary>
    public RigidBody? Body { get; internal set; }

    /// <summary>True while the collider is registered with the physics world.</summary>
    public bool IsRegistered => World is not null;

    // Bookkeeping owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal int Sequence;            // registration order; a new one each time it registers
    internal int Stamp;               // last query that visited it, to skip duplicates across grid cells
    internal int PlacedVersion = -1;  // transform version the cached shape was made from
    internal bool InGrid;             // lives in the static grid (otherwise in the moving list)
    internal bool FiledAsTrigger;     // also in the still triggers' grid
    internal int StillSteps;          // physics steps since it last moved
    internal Shape Cached;
    internal Bounds3 CachedBounds;
    internal Bounds3 GridBounds;      // bounds it was filed under in the grid
    internal bool Touched;            // moved since the broad phase last looked at it

    /// <summary>The current world shape (rebuilt from the transform when it moved).</summary>
    public Shape WorldShape { get { Refresh(); return Cached; } }

    public Bounds3 WorldBounds { get { Refresh(); return CachedBounds; } }

    /// <summary>Build the world shape from the owner's placement.</summary>
    protected abstract Shape BuildShape(Transform t);

    /// <summary>Shape settings changed; rebuild the cached world shape.</summary>
    protected void ShapeChanged() => PlacedVersion = -1;

    /// <returns>True when the shape had to be rebuilt.</returns>
    internal bool Refresh()
    {
        int v = Transform.Version;
        if (v == PlacedVersion) return false;
        Cached = BuildShape(Transform);
        CachedBounds = Cached.Bounds;
        PlacedVersion = Transform.Version;
        if (InGrid) World?.StillShapeRebuilt(this);
        return true;
    }

    /// <summary>Signed distance from a world point to this collider's surface.</summary>
    public float DistanceTo(Vector3 point) => WorldShape.Distance(point);

    /// <summary>The point on (or in) this collider nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = WorldShape;
        float d = s.DistanceAndNormal(point, out var n);
        return d <= 0f ? point : point - n * d;
    }

    void ITransformWatcher.PlacementChanged() => World?.Touch(this);

    protected internal override void OnEnabled()
    {
        PhysicsWorld.Of(Engine).Register(this);
        var watchers = Transform.Watchers ??= new List<ITransformWatcher>(1);
        if (!watchers.Contains(this)) watchers.Add(this);
    }

    protected internal override void OnDisabled() => Forget();
    protected internal override void OnDestroyed() => Forget();

    private void Forget()
    {
        Transform.Watchers?.Remove(this);
        World?.Unregister(this);
    }
}

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the owner's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    protected override Shape BuildShape(Transform t) =>
        Shape.Box(t.TransformPoint(_center), t.Rotation, _size * t.LossyScale * 0.5f);
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    protected override Shape BuildShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        return Shape.Sphere(t.TransformPoint(_center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>Which local axis a capsule's length runs along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule: a segment grown by <see cref="Radius"/>. <see cref="Height"/> is the full length including
/// both rounded ends, along <see cref="Axis"/> (upright by default).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public CapsuleAxis Axis { get => _axis; set { _axis = value; ShapeChanged(); } }

    protected override Shape BuildShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        Vector3 local;
        float along, across;
        switch (_axis)
        {
            case CapsuleAxis.X: local = Vector3.UnitX; along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case CapsuleAxis.Z: local = Vector3.UnitZ; along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: local = Vector3.UnitY; along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        float r = _radius * across;
        float half = MathF.Max(_height * along * 0.5f - r, 0f);
        var c = t.TransformPoint(_center);
        var dir = t.TransformDirection(local);
        return Shape.Capsule(c - dir * half, c + dir * half, r);
    }
}
