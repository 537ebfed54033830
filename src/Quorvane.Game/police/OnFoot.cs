using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Police;

/// <summary>
/// What every walker of the town (officers, passers-by) does the same way with its agent and its body,
/// so that a fix to arriving or to the road test reaches all of them at once.
/// </summary>
internal static class OnFoot
{
    public static void Switch(ref IPublicState? current, IPublicState next)
    {
        current?.Exit();
        current = next;
        next.Enter();
    }

    public static bool Arrived(NavigationAgent? agent, float within) =>
        agent is null || (!agent.PathPending && agent.RemainingDistance < within);

    public static void Move(NavigationAgent? agent, float speed)
    {
        if (agent is null) return;
        agent.Speed = speed;
        agent.IsStopped = false;
    }

    public static void Halt(NavigationAgent? agent, float speed)
    {
        if (agent is null) return;
        agent.Speed = speed;
        agent.IsStopped = true;
    }

    /// <summary>Turn to face <paramref name="target"/> on the ground plane; no turn when standing on it.</summary>
    public static void Face(Transform self, Transform? target)
    {
        if (target is null) return;
        var d = target.Position - self.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f) self.Rotation = Rotations.Look(Vector3.Normalize(d), Vector3.UnitY);
    }

    public static bool IsOnRoad(Engine engine, Vector3 point) =>
        PhysicsWorld.Of(engine).Raycast(point + Vector3.UnitY, -Vector3.UnitY, 2f, Layers.All, out var hit)
        && hit.Collider.Tag == PoliceAI.RoadTag;

    public static WalkableMesh? MeshOf(NavigationAgent? agent, Engine engine) => agent?.Mesh ?? NavigationSystem.Of(engine).Mesh;

    /// <summary>A walkable point near a random one within <paramref name="radius"/> of <paramref name="here"/>.</summary>
    public static bool SampleNear(WalkableMesh mesh, GameRandom random, Vector3 here, float radius, out Vector3 point) =>
        mesh.SamplePosition(here + random.InsideUnitSphere * radius, radius, out point);
}
