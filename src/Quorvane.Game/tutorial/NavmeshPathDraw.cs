using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tutorial;

/// <summary>
/// The guidance line: the walkable-mesh path from this object to <see cref="destination"/>, drawn on the
/// ground and refreshed ten times a second. The tutorial shows and hides it by its object's active flag.
/// </summary>
public sealed class NavmeshPathDraw : Component, IFrameTick
{
    public Transform? destination;
    public bool recalculatePath = true;
    public float recalculationTime = 0.1f;
    public int groundLayers = Layers.Bit(0);
    /// <summary>The corner points of the last computed path.</summary>
    public readonly List<Vector3> path = new();
    public LineRenderer? lr;
    public float time;
    public bool stopped;

    /// <summary>The walkable mesh; the scene's navigation mesh unless set.</summary>
    public WalkableMesh? Mesh { get; set; }

    protected override void OnCreation()
    {
        lr = GetComponent<LineRenderer>();
        if (lr is not null)
        {
            lr.UseWorldSpace = true;
            lr.Material ??= AppResources.LoadLineMaterial(AppResources.PathMaterial);
        }
        Draw();
    }

    public void FrameTick()
    {
        if (!recalculatePath) return;
        if (!stopped) time += Engine.Time.DeltaTime;
        if (time >= recalculationTime - 1e-5f && !stopped)
        {
            time = 0f;
            Draw();
        }
    }

    public void Draw()
    {
        if (destination is null) return;
        stopped = false;
        var end = GroundUnder(destination.Position);
        var start = GroundUnder(Transform.Position);
        var mesh = Mesh ?? NavigationSystem.Of(Engine).Mesh;
        if (mesh is null || mesh.CalculatePath(start, end, path) == PathStatus.NoPath) path.Clear();
        else
        {
            // The walkable mesh is flat and gives its corners its own height; the two ends keep the
            // heights the ground probes found.
            path[0] = path[0] with { Y = start.Y };
            path[^1] = path[^1] with { Y = end.Y };
        }
        lr?.SetPoints(path);
    }

    public void Stop()
    {
        stopped = true;
        lr?.Clear();
    }

    // The height of the ground object itself, not of the point hit: ground objects stand on their origin.
    private Vector3 GroundUnder(Vector3 p)
    {
        var physics = PhysicsWorld.Of(Engine);
        if (physics.Raycast(p, -Vector3.UnitY, float.PositiveInfinity, groundLayers, out var hit))
            return new Vector3(p.X, hit.Transform.Position.Y, p.Z);
        return p;
    }
}
