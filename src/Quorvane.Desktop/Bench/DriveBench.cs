using System.Globalization;
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Core.Vehicles;
using Quorvane.Platform.Control;
using Quorvane.Platform.Input;
using Quorvane.Platform.Scene;
using Raylib_cs;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// Drawing speed while driving: the gameplay scene from a fresh data folder (intro and tutorial done), the
/// player in the starter van on the showroom's first spot, driven out to the street and round the plaza's
/// block at street speed, the chase camera behind. Fixed seed and game step; vsync off.
/// </summary>
public static class DriveBench
{
    private const int Warmup = 120;
    private const float ReachedWithin = 6f;
    private const int StuckFrames = 120;

    // Out of the forecourt onto the street in front of the showroom, then laps of the block round the
    // plaza along the street centre lines (a corner cut keeps it off the kerbs).
    private static readonly Vector3[] Lap =
    {
        new(-26f, 0, -30f), new(-30f, 0, -24f), new(-30f, 0, 24f), new(-26f, 0, 30f), new(24f, 0, 30f),
        new(30f, 0, 26f), new(30f, 0, -24f), new(26f, 0, -30f),
    };

    public static int Run(LaunchOptions options)
    {
        return BenchGame.Run(options, "drive", BenchGame.ReturningPlayer, host =>
        {
            var engine = host.Engine;
            var game = GameManager.instance;
            var van = ShowroomManager.instance?.Rigged(0);
            var targeting = engine.ActiveScene?.FindFirst<CharacterTriggersHandler>();
            if (game is null || van is null || targeting is null)
            {
                Console.Error.WriteLine("drive: the gameplay scene has no hub, starter van or targeting.");
                return 1;
            }
            // As the player does it: face the van, press the button.
            targeting.currentTarget = van;
            game.EnterCarFun();
            var car = game.DrivenCar?.Physics;
            if (car is null)
            {
                Console.Error.WriteLine("drive: getting into the starter van failed.");
                return 1;
            }
            var start = car.Transform.Position;
            var route = new List<Vector3> { new(start.X, 0, -31f) };
            for (int lap = 0; lap < 3; lap++) route.AddRange(Lap);
            var driver = new Driver(InputState.Of(engine), car, route);
            host.AfterInput = driver.Step;

            var meter = new FrameMeter(options.Frames);
            meter.Run(host, Warmup, options.ScreenshotPath);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "drive: {0}x{1}, {2} frames after {3} warm-up, driven {4:0} m, top speed {5:0} km/h, corners passed {6}, static chunks {7}",
                Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), meter.Measured, Warmup, driver.Driven, driver.TopSpeed * 3.6f, driver.Passed, host.World.StaticChunkCount));
            meter.Print("drive");
            meter.PrintFirstFrame("drive");
            meter.PrintSlowest("drive");
            if (driver.Driven < 50f)
            {
                Console.Error.WriteLine("drive: the van hardly moved (controls hidden, or held up from the start).");
                return 1;
            }
            return 0;
        });
    }

    /// <summary>Steers at the next corner and eases off the pedal into it; allocates nothing.</summary>
    private sealed class Driver(InputState input, CarPhysicsController car, List<Vector3> route)
    {
        private int _next;
        private int _sinceProgress;
        private float _bestDistance = float.MaxValue;
        private Vector3 _last = car.Transform.Position;

        public float Driven { get; private set; }
        public float TopSpeed { get; private set; }
        public int Passed => _next;

        public void Step()
        {
            var p = car.Transform.Position;
            Driven += Vector3.Distance(Flat(p), Flat(_last));
            _last = p;
            TopSpeed = MathF.Max(TopSpeed, MathF.Abs(car.ForwardSpeed));
            if (_next >= route.Count) { input.Move = new Vector2(0, -1); return; }
            var to = Flat(route[_next] - p);
            float d = to.Length();
            if (d < _bestDistance - 0.05f) { _bestDistance = d; _sinceProgress = 0; }
            else _sinceProgress++;
            if (d < ReachedWithin || _sinceProgress > StuckFrames)
            {
                _next++;
                _bestDistance = float.MaxValue;
                _sinceProgress = 0;
                return;
            }
            float turn = Wrap(Rotations.HeadingOf(to) - Rotations.HeadingOf(car.Transform.Forward));
            // Steer right (positive) lowers the heading here, as the car's own model has it.
            float steer = Math.Clamp(-turn / 25f, -1f, 1f);
            // Slow for sharp turns so the corners are taken on the road.
            float wantSpeed = MathF.Abs(turn) > 35f ? 7f : d < 18f ? 11f : 20f;
            float pedal = car.ForwardSpeed < wantSpeed ? 1f : car.ForwardSpeed > wantSpeed + 3f ? -0.6f : 0f;
            input.Move = new Vector2(steer, pedal);
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
        private static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }
    }
}
