using System.Numerics;
using Quorvane.Game.Scenes.Town;
using Quorvane.Game.Town;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using ShapeKind = Quorvane.Platform.Rendering.ShapeKind;

namespace Quorvane.Game.Scenes;

/// <summary>
/// Fills a running gameplay town far past its usual life, for the benchmarks that measure a crowded town:
/// extra passers-by (the real ones, greeting trigger and walking agent included) and cars going round
/// the traffic loops as free bodies. Not part of play.
/// </summary>
public static class CrowdFill
{
    public const string RootName = "Crowd";

    /// <summary>
    /// Bring the shown passers-by up to <paramref name="people"/> and add <paramref name="cars"/> cars.
    /// New people stand near <paramref name="spots"/> in turn (a route to keep them in view), else in the
    /// pedestrian zones. Returns every shown passer-by.
    /// </summary>
    public static List<PublicAI> Fill(Scene scene, TownLayout town, int people, int cars, IReadOnlyList<Vector3>? spots = null)
    {
        var crowd = scene.FindAll<PublicAI>().Where(p => p.Owner.ActiveInHierarchy).ToList();
        var mesh = town.WalkableMesh;
        var player = scene.Find(PlayerBuilder.PlayerName)?.Transform;
        var root = scene.CreateObject(RootName);
        var rng = new GameRandom(11);
        var zones = town.PedestrianZones;
        for (int i = crowd.Count; i < people; i++)
        {
            Vector3 at;
            if (spots is { Count: > 0 }) at = spots[i % spots.Count] + new Vector3(rng.Range(-6f, 6f), 0, rng.Range(-6f, 6f));
            else
            {
                var z = zones[i % zones.Count];
                at = z.Center + new Vector3(rng.Range(-0.5f, 0.5f) * z.Size.X, 0, rng.Range(-0.5f, 0.5f) * z.Size.Y);
            }
            if (mesh.SamplePosition(at, 8f, out var onMesh)) at = onMesh;
            crowd.Add(PedestrianBuilder.BuildPedestrian(scene, root.Transform, $"Crowd{i}", new Vector3(at.X, Streets.PavementHeight, at.Z), player, rng));
        }
        var routes = town.TrafficRoutes;
        for (int i = 0; i < cars && routes.Count > 0; i++)
        {
            var route = routes[i % routes.Count];
            LoopCar.Build(scene, root.Transform, $"CrowdCar{i}", route.Points, (i / routes.Count * 3) % route.Points.Count, rng);
        }
        return crowd;
    }

    /// <summary>
    /// The walk benchmark's route: corners of walkable paths from <paramref name="start"/> through every child
    /// of <paramref name="spotsHolder"/>, nearest first.
    /// </summary>
    public static List<Vector3> WalkRoute(WalkableMesh mesh, Vector3 start, Transform spotsHolder)
    {
        var left = new List<Vector3>();
        for (int i = 0; i < spotsHolder.Children.Count; i++) left.Add(spotsHolder.Children[i].Position);
        var route = new List<Vector3> { start };
        var corners = new List<Vector3>();
        var at = start;
        while (left.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < left.Count; i++)
                if (Vector3.DistanceSquared(left[i], at) < Vector3.DistanceSquared(left[best], at)) best = i;
            var goal = left[best];
            left.RemoveAt(best);
            if (mesh.CalculatePath(at, goal, corners) == PathStatus.NoPath) continue;
            for (int i = 0; i < corners.Count; i++)
                if (Vector3.DistanceSquared(corners[i], route[^1]) > 0.01f) route.Add(corners[i]);
            at = route[^1];
        }
        return route;
    }

    public static Vector3 PointAlong(List<Vector3> route, float distance)
    {
        for (int i = 1; i < route.Count; i++)
        {
            float d = Vector3.Distance(route[i - 1], route[i]);
            if (distance <= d) return Vector3.Lerp(route[i - 1], route[i], d > 0 ? distance / d : 0);
            distance -= d;
        }
        return route[^1];
    }

    /// <summary>Where the walk benchmark puts its crowd: 40 spots along the route's first 100 m, so most of it is in view.</summary>
    public static List<Vector3> SpotsAlong(List<Vector3> route)
    {
        var near = new List<Vector3>();
        for (float walked = 0; near.Count < 40; walked += 2.5f) near.Add(PointAlong(route, walked));
        return near;
    }

    /// <summary>The town layout of a gameplay scene, rebuilt in a scratch scene (the scene keeps no reference to it).</summary>
    public static TownLayout LayoutOf(Platform.Engine scratch)
    {
        TownLayout? town = null;
        scratch.Scenes.Register(0, "town", s => town = TownBuilder.Build(s));
        scratch.Scenes.LoadNow(0);
        return town!;
    }
}

/// <summary>A car as a free body, driven round a loop by steering its velocity towards the next point.</summary>
public sealed class LoopCar : IBodyDriver
{
    public static readonly Vector3 Size = new(1.9f, 1.3f, 4.3f);
    private readonly IReadOnlyList<Vector3> _points;
    private int _next;

    /// <summary>Metres per second it keeps when nothing is in the way.</summary>
    public float Speed = 9f;

    private LoopCar(IReadOnlyList<Vector3> points, int next) { _points = points; _next = next; }

    public static RigidBody Build(Scene scene, Transform parent, string name, IReadOnlyList<Vector3> points, int at, GameRandom rng)
    {
        var o = scene.CreateObject(name, parent);
        var from = points[at];
        var to = points[(at + 1) % points.Count];
        o.Transform.SetPositionAndRotation(new Vector3(from.X, 0.05f, from.Z), Rotations.Yaw(Rotations.HeadingOf(to - from)));
        o.AddComponent(new BoxCollider { Center = new Vector3(0, Size.Y / 2f, 0), Size = Size });
        var body = o.AddComponent(new RigidBody { Mass = 1200f, KeepUpright = true, Friction = 0.2f });
        body.Driver = new LoopCar(points, (at + 1) % points.Count) { Speed = rng.Range(7f, 11f) };
        // A plain look: body, cabin, four wheels.
        var paint = new Rgba((byte)rng.Range(60, 230), (byte)rng.Range(60, 200), (byte)rng.Range(60, 200));
        Part(o, ShapeKind.Box, new Vector3(Size.X, 0.7f, Size.Z), new Vector3(0, 0.6f, 0), paint);
        Part(o, ShapeKind.Box, new Vector3(Size.X * 0.9f, 0.55f, Size.Z * 0.5f), new Vector3(0, 1.2f, -0.2f), paint.Scale(0.85f));
        foreach (var (x, z) in new[] { (0.85f, 1.4f), (-0.85f, 1.4f), (0.85f, -1.4f), (-0.85f, -1.4f) })
        {
            var wheel = o.CreateChild("Wheel");
            wheel.Transform.LocalPosition = new Vector3(x, 0.34f, z);
            wheel.Transform.LocalRotation = Rotations.FromEuler(0, 0, 90);
            wheel.AddComponent(new ShapeRenderer { Kind = ShapeKind.Cylinder, Size = new Vector3(0.68f, 0.24f, 0.68f), Color = new Rgba(30, 30, 34), Segments = 10 });
        }
        o.AddComponent(new BlobShadow { Radius = 2.4f });
        o.AddComponent(new DetailGroup { Center = new Vector3(0, Size.Y / 2f, 0), Radius = Size.Length() * 0.5f });
        return body;
    }

    private static void Part(SceneObject o, ShapeKind kind, Vector3 size, Vector3 offset, Rgba color) =>
        o.AddComponent(new ShapeRenderer { Kind = kind, Size = size, Offset = offset, Color = color, Surface = SurfaceKind.Glossy });

    public void DriveStep(RigidBody body, float step)
    {
        var p = body.Transform.Position;
        var target = _points[_next];
        var to = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        if (to.LengthSquared() < 16f) { _next = (_next + 1) % _points.Count; return; }
        var want = Vector3.Normalize(to) * Speed;
        var v = body.Velocity;
        body.Velocity = v + (want - new Vector3(v.X, 0, v.Z)) * MathF.Min(1f, step * 2f);
        float delta = ((Rotations.HeadingOf(to) - body.Transform.EulerAngles.Y) % 360f + 540f) % 360f - 180f;
        body.AngularVelocity = new Vector3(0, delta * MathF.PI / 180f * 3f, 0);
    }
}
