using Quorvane.Game.Days;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tutorial;
using Quorvane.Platform;
using System.Numerics;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Desktop;

/// <summary>
/// The options that set up a look at the town (<c>--guide-to</c>, <c>--clock</c>): applied to each gameplay
/// scene as it goes live, so the line and the hour can be seen without playing up to them.
/// </summary>
internal static class LookChecks
{
    public static void Install(Engine engine, LaunchOptions options)
    {
        if (options.GuideTo is null && options.Clock is null && options.StartAt is null && !options.Lineup) return;
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.BuildIndex != GameScenes.Gameplay) return;
            if (options.Clock is { } units && DayNightCycle.Instance is { } clock)
            {
                clock.SetTimeOfDay(units);
            }
            if (options.GuideTo is { } name) ShowGuide(engine, scene, name);
            if (options.StartAt is { } spot) StartAt(engine, scene, spot);
            if (options.Lineup) Lineup(scene);
        };
    }

    // One of each cut in a row 3.5 m ahead of the player, dressed as passers-by from a fixed seed.
    private static void Lineup(Scene scene)
    {
        var player = scene.Find(PlayerBuilder.PlayerName);
        if (player is null) return;
        var t = player.Transform;
        var ahead = t.Forward with { Y = 0 };
        ahead = ahead.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(ahead);
        var side = Vector3.Cross(Vector3.UnitY, ahead);
        var rng = new Quorvane.Platform.Diagnostics.GameRandom(20);
        var styles = Enum.GetValues<Quorvane.Game.Presentation.HairStyle>();
        for (int i = 0; i < styles.Length; i++)
        {
            var o = scene.CreateObject("Lineup " + styles[i]);
            o.Transform.Position = t.Position + ahead * 3.5f + side * ((i - (styles.Length - 1) * 0.5f) * 0.75f);
            o.Transform.Rotation = Rotations.Look(-ahead, Vector3.UnitY);
            var look = Quorvane.Game.Presentation.CharacterLooks.Pedestrian(rng) with { Style = styles[i], Hat = false };
            Quorvane.Game.Presentation.CharacterRig.Build(scene, o.Transform, look);
        }
    }

    private static void StartAt(Engine engine, Scene scene, string name)
    {
        var target = scene.Find(name);
        var player = scene.Find(PlayerBuilder.PlayerName);
        var tpc = player?.GetComponent<Quorvane.Platform.Control.ThirdPersonController>();
        if (target is null || tpc is null)
        {
            engine.Log.Warning($"--start-at: the town has no object named '{name}'.");
            return;
        }
        var at = target.Transform.Position;
        var from = FreeSpotBeside(engine, target, player!);
        var face = at - from;
        face.Y = 0;
        if (face.LengthSquared() < 1e-6f) face = -Vector3.UnitX;
        tpc.Teleport(from, Rotations.Look(Vector3.Normalize(face), Vector3.UnitY));
        tpc.Camera?.SnapBehind();
    }

    // Two steps out from the object, on the first side with room for the player: its front first, then its
    // sides and back, stepping further out past anything solid (a shelf's neighbour, a van's own body).
    private static Vector3 FreeSpotBeside(Engine engine, SceneObject target, SceneObject player)
    {
        var at = target.Transform.Position;
        var rot = target.Transform.Rotation;
        var physics = PhysicsWorld.Of(engine);
        var hits = new List<Collider>();
        Vector3[] sides = { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitZ };
        foreach (var local in sides)
        {
            var dir = Vector3.Transform(local, rot);
            dir.Y = 0;
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector3.Normalize(dir);
            for (float d = 1.6f; d <= 6f; d += 0.25f)
            {
                var spot = at + dir * d;
                spot.Y = player.Transform.Position.Y;
                physics.OverlapSphere(spot + new Vector3(0, 1f, 0), 0.45f, Layers.All, hits, includeTriggers: false);
                hits.RemoveAll(c => IsUnder(c.Owner.Transform, player.Transform));
                if (hits.Count == 0) return spot;
            }
        }
        return at + new Vector3(1.6f, 0, 0);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static void ShowGuide(Engine engine, Scene scene, string name)
    {
        var line = scene.Find(GuideLineBuilder.ObjectName)?.GetComponent<NavmeshPathDraw>();
        var target = scene.Find(name);
        if (line is null || target is null)
        {
            engine.Log.Warning($"--guide-to: the town has no object named '{name}'.");
            return;
        }
        line.destination = target.Transform;
        line.Owner.SetActive(true);
    }
}
