using System.Globalization;
using System.Numerics;
using Quorvane.Desktop.Rendering;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Control;
using Quorvane.Platform.Input;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Scene;
using Raylib_cs;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// Drawing speed in the real town: the gameplay scene from a fresh data folder with the intro skipped,
/// the player running a fixed route along the walkable ground from the start spot through the customer
/// spots (nearest next), the camera easing behind. Fixed seed and game step, so every run sees the same
/// frames; vsync off.
/// </summary>
public static class WalkBench
{
    private const int Warmup = 120;
    private const float ReachedWithin = 0.9f;
    private const int StuckFrames = 90;

    public static int Run(LaunchOptions options)
    {
        return BenchGame.Run(options, "walk", BenchGame.ReturningPlayer, host =>
        {
            var engine = host.Engine;
            var scene = engine.ActiveScene;
            var player = scene?.FindFirst<ThirdPersonController>();
            var camera = scene?.FindFirst<FollowCamera>();
            var mesh = NavigationSystem.Of(engine).Mesh;
            var spots = scene?.Find("CustomerSpawnPoints");
            if (player is null || camera is null || mesh is null || spots is null)
            {
                Console.Error.WriteLine("walk: the gameplay scene has no player, camera, walkable ground or customer spots.");
                return 1;
            }
            var route = CrowdFill.WalkRoute(mesh, player.Transform.Position, spots.Transform);
            int crowd = 0;
            if (options.Crowd > 0)
            {
                crowd = CrowdFill.Fill(scene!, CrowdFill.LayoutOf(new Engine(seed: 1)), options.Crowd, options.Crowd / 10, CrowdFill.SpotsAlong(route)).Count;
            }
            // The traffic builds its cars a second apart and sets out one every 2 s from each end of town:
            // asked to, play the town undrawn until all of it is on the road, so the walk meets it alive.
            var traffic = scene!.FindAll<Quorvane.Game.Town.TrafficController>().ToList();
            for (int i = 0; options.TownAlive && i < 60 * 90 && !traffic.All(t => t.PoolReady && t.activeCars.Count >= t.maxActiveCars); i++) engine.Frame(1f / 60f);
            var driver = new Driver(InputState.Of(engine), player, camera, route);
            host.AfterInput = driver.Step;

            var meter = new FrameMeter(options.Frames);
            meter.Run(host, Warmup, options.ScreenshotPath);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "walk: {0}x{1}, {2} frames after {3} warm-up, route {4:0} m over {5} corners, walked {6:0} m, static chunks {7}",
                Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), meter.Measured, Warmup, RouteLength(route), route.Count, driver.Walked, host.World.StaticChunkCount));
            Console.WriteLine($"walk: static scenery {host.World.StaticVertices} vertices, {host.World.StaticTriangles} triangles");
            if (options.TownAlive) Console.WriteLine($"walk: the town alive: {traffic.Sum(t => t.activeCars.Count)} cars in traffic, {scene.FindAll<Quorvane.Game.Town.PublicAI>().Count(w => w.Owner.ActiveInHierarchy)} passers-by");
            if (options.Crowd > 0)
                Console.WriteLine($"walk: crowd of {crowd} passers-by and {options.Crowd / 10} cars; last frame drew {host.World.DrawnMoving} moving shapes ({host.World.MovingVertices} vertices), left out {host.World.SkippedTiny} smaller than a pixel or small parts past {host.World.SmallPartReach:0} m; figures in view {host.World.FullFiguresDrawn} in full, {host.World.CoarseFiguresDrawn} coarse");
            meter.Print("walk");
            meter.PrintFirstFrame("walk");
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "walk: slowest frame after the first second {0:0.0} ms", meter.WorstAfterFirstSecondMs));
            meter.PrintSlowest("walk");
            var parts = host.World.PassTimes;
            var (full, coarse, movingVertices, passedOver, figures) = parts.MeanFigures;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "walk: figures in view per frame (mean) {0:0.0} in full, {1:0.0} coarse of which {6:0.0} as merged blocks (at most {2} full, the nearest); {3:0} moving vertices placed; of {4:0} figures gathered, {5:0} well out of view not walked through",
                full, coarse, host.World.FullFigureCap, movingVertices, figures, passedOver, parts.MeanBlockFigures));
            for (int i = 0; i < WorldPassTimes.Names.Length; i++)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "walk: world pass, {0}: {1:0.00} ms mean", WorldPassTimes.Names[i], parts.MeanMs(i)));
            // The same frame again with every figure drawn in full, to hold the two looks side by side.
            if (options.ScreenshotPath is { } shot && options.Crowd > 0 && !host.ShouldClose)
            {
                int cap = host.World.FullFigureCap;
                host.World.FullFigureCap = int.MaxValue;
                Raylib.BeginDrawing();
                host.Draw(0f);
                host.SaveScreen(Path.ChangeExtension(shot, null) + "-all-full.png");
                Raylib.EndDrawing();
                host.World.FullFigureCap = cap;
                // And with far figures part by part instead of in merged blocks.
                host.World.FarBlocks = false;
                Raylib.BeginDrawing();
                host.Draw(0f);
                host.SaveScreen(Path.ChangeExtension(shot, null) + "-no-blocks.png");
                Raylib.EndDrawing();
                host.World.FarBlocks = true;
            }
            // Standing still would measure a view, not a walk: say so rather than print a figure as one.
            if (driver.Walked < 1f)
            {
                Console.Error.WriteLine("walk: the player did not move (intro not skipped, or the controls hidden).");
                return 1;
            }
            return 0;
        });
    }

    private static float RouteLength(List<Vector3> route)
    {
        float sum = 0;
        for (int i = 1; i < route.Count; i++) sum += Vector3.Distance(route[i - 1], route[i]);
        return sum;
    }

    /// <summary>Pushes the stick towards the next corner and turns the camera behind the walk; allocates nothing.</summary>
    private sealed class Driver(InputState input, ThirdPersonController player, FollowCamera camera, List<Vector3> route)
    {
        private int _next = 1;
        private int _sinceProgress;
        private float _bestDistance = float.MaxValue;
        private Vector3 _last = player.Transform.Position;

        public float Walked { get; private set; }

        public void Step()
        {
            var p = player.Transform.Position;
            Walked += Vector3.Distance(Flat(p), Flat(_last));
            _last = p;
            if (_next >= route.Count) { input.Move = Vector2.Zero; input.Look = Vector2.Zero; return; }
            var to = Flat(route[_next] - p);
            float d = to.Length();
            // Past the corner, or held up by something for a while: go for the one after.
            if (d < _bestDistance - 0.05f) { _bestDistance = d; _sinceProgress = 0; }
            else _sinceProgress++;
            if (d < ReachedWithin || _sinceProgress > StuckFrames)
            {
                _next++;
                _bestDistance = float.MaxValue;
                _sinceProgress = 0;
                return;
            }
            var dir = to / d;
            var fwd = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(camera.Yaw));
            var right = Vector3.Transform(-Vector3.UnitX, Rotations.Yaw(camera.Yaw));
            input.Move = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
            input.Run = true;
            float turn = Wrap(Rotations.HeadingOf(dir) - camera.Yaw);
            // Look right (positive) lowers the yaw.
            input.Look = new Vector2(-Math.Clamp(turn * 0.06f, -2.5f, 2.5f), 0);
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
        private static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }
    }
}
