/*
 * Times one generated crowd in two physics engines, then prints collision figures for a car driven
 * into people and into parked cars. Run builds one Layout and gives it to OurCrowd and then to
 * JitterCrowd; each turns it into its own world and hands its Frame method to Time, which warms up
 * and measures. Drives builds four small worlds with the same Person and Car helpers and wraps
 * each in delegates, so one Drive loop can step and inspect either engine. The steering rules are
 * written once per engine, so a change to one needs the same change in the other.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using QBody = Quorvane.Platform.Physics.RigidBody;
using Shape = Quorvane.Platform.Physics.Shape;

namespace Quorvane.Bench;

/// <summary>
/// The same crowd in our physics and in Jitter2, one after the other in one run: N walkers (a capsule
/// and a 2 m trigger sphere each) heading for random goals, N/10 cars going round four square loops at
/// different speeds (so they run into each other and into walkers), 300 static boxes off the roads, on
/// flat ground. Then two drives, in both: a car at 15 m/s into a standing crowd, and into a row of
/// parked cars. Walkers in ours are moved by the character mover as in the game; in Jitter2 they are
/// upright dynamic capsules given their walking velocity each step (its usual way for characters).
/// </summary>
internal static class PhysicsCompare
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Half-sizes of the square loops in metres: 20 is a square 40 m on a side. MakeLayout relies
    /// on the 25 m gaps between them to find room for boxes.
    /// </summary>
    private static readonly float[] Loops = { 20f, 45f, 70f, 95f };

    /// <summary>
    /// Loop is an index into Loops, At the fraction of the way round (0 up to 1) and Speed is in
    /// m/s. Box centres are already raised by half the height, so boxes stand on y = 0.
    /// </summary>
    private sealed record Layout(List<(Vector3 Center, Vector3 Size)> Boxes, List<Vector3> People, List<(int Loop, float At, float Speed)> Cars);

    public static void Run(int n, int frames, double warmSeconds)
    {
        var layout = MakeLayout(n);
        Console.WriteLine($"physics alone, ours against Jitter2 2.13 (single thread): {n} walkers with triggers, {n / 10} cars, {layout.Boxes.Count} static boxes; {frames} frames after {warmSeconds:F0} s warm-up");
        var ours = new OurCrowd(layout);
        // Arguments are evaluated left to right, so Enters is read after Measure has finished. It
        // counts from construction, warm-up included.
        Report("ours   ", ours.Measure(frames, warmSeconds), ours.Enters);
        var jit = new JitterCrowd(layout);
        Report("Jitter2", jit.Measure(frames, warmSeconds), jit.Enters);
        Drives();
    }

    private static void Report(string who, (double Median, double P95, double Max, double Bytes) m, int enters) =>
        Console.WriteLine($"  {who}: frame median {m.Median:F1} us, p95 {m.P95:F1} us, max {m.Max:F1} us, {m.Bytes:F1} B/frame, {enters} trigger enters");

    /// <summary>
    /// The fixed seed makes the layout depend on n alone. Adding or reordering a draw shifts all
    /// the later ones and so changes the scene being timed.
    /// </summary>
    private static Layout MakeLayout(int n)
    {
        var rng = new Random(5);
        var boxes = new List<(Vector3, Vector3)>();
        while (boxes.Count < 300)
        {
            var size = new Vector3(3 + (float)rng.NextDouble() * 5, 3 + (float)rng.NextDouble() * 6, 3 + (float)rng.NextDouble() * 5);
            var c = new Vector3((float)rng.NextDouble() * 200 - 100, size.Y / 2, (float)rng.NextDouble() * 200 - 100);
            // Keep the car loops clear.
            bool onRoad = Loops.Any(h => MathF.Abs(MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Z)) - h) < MathF.Max(size.X, size.Z) / 2 + 4f);
            // The larger of |x| and |z| is the half-size of the square through the centre, so its
            // difference from h is the distance to that loop. A 6 × 4 m box at (50, 10) is 5 m
            // from loop 45, under 3 + 4, and is drawn again. The widest box needs 8 m and the
            // middle of a gap is 12.5 m from both loops, so 300 can always be placed.
            if (!onRoad) boxes.Add((c, size));
        }
        var people = new List<Vector3>();
        for (int i = 0; i < n; i++) people.Add(new Vector3((float)rng.NextDouble() * 200 - 100, 0, (float)rng.NextDouble() * 200 - 100));
        var cars = new List<(int, float, float)>();
        // Cars are dealt to the loops in turn, at 6 to 12 m/s: n = 200 gives 20 cars, five on each
        // loop.
        for (int i = 0; i < n / 10; i++) cars.Add((i % Loops.Length, (float)rng.NextDouble(), 6f + (float)rng.NextDouble() * 6f));
        return new Layout(boxes, people, cars);
    }

    /// <summary>Point on a square loop of half-size h at fraction t of the way round, and the corner after it.</summary>
    private static Vector3 OnLoop(float h, float t, out Vector3 nextCorner)
    {
        // This corner order is shared with NextCorner and CornerIndex; change it in one and cars
        // head for the wrong corner.
        Vector3[] c = { new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h) };
        // The remainder keeps the sign of t, so 1 is added and the remainder taken again: -0.25
        // becomes 0.75. Times 4, the whole part is the side and the rest the way along it. For h =
        // 20, t = 0.3 gives 1.2: side 1, a fifth along, the point (20, 0, -12).
        t = (t % 1f + 1f) % 1f * 4f;
        int side = (int)t;
        float f = t - side;
        nextCorner = c[(side + 1) % 4];
        return Vector3.Lerp(c[side], c[(side + 1) % 4], f);
    }

    private static Vector3 NextCorner(float h, Vector3 p, ref int corner)
    {
        Vector3[] c = { new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h) };
        var to = c[corner] - p; to.Y = 0;
        // Moves on 3 m before the corner (9 is the square), measured flat. The next corner is a
        // whole side away, so the direction a driver takes from the result is never near zero
        // length. The caller keeps the index between steps.
        if (to.LengthSquared() < 9f) corner = (corner + 1) % 4;
        return c[corner];
    }

    /// <summary>
    /// Index of the corner OnLoop returns as nextCorner for the same t: 0.3 gives side 1 and corner
    /// 2, while 0.8 gives side 3 and wraps to corner 0.
    /// </summary>
    private static int CornerIndex(float t) => ((int)((t % 1f + 1f) % 1f * 4f) + 1) % 4;

    private static Vector3 Goal(Random rng) => new((float)rng.NextDouble() * 200 - 100, 0, (float)rng.NextDouble() * 200 - 100);

    /// <summary>
    /// Returns median, 95th percentile and maximum in microseconds, then mean bytes a frame. At
    /// least one frame is needed, as the results are picked from the array by index.
    /// </summary>
    private static (double, double, double, double) Time(Action frame, int frames, double warmSeconds)
    {
        var sw = Stopwatch.StartNew();
        // Goes on until the time is up and 600 frames have run as well, so a slow frame still gets
        // its 600 and a fast one gets many more.
        for (int f = 0; sw.Elapsed.TotalSeconds < warmSeconds || f < 600; f++) frame();
        var us = new double[frames];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            // Read outside the two timestamps, so reading the counter is not timed. It sees this
            // thread only, which suits frames that do their work on the calling thread.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            us[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Array.Sort(us);
        return (us[frames / 2], us[(int)(frames * 0.95)], us[^1], bytes / (double)frames);
    }

    // ------------------------------------------------------------------ ours

    private sealed class OurCrowd
    {
        private readonly Engine _engine = new(seed: 1);
        private readonly List<CapsuleCollider> _people = new();
        private readonly List<Vector3> _goals = new();
        /// <summary>
        /// The same seed as in JitterCrowd, with goals drawn in the same order, so both crowds set
        /// out for the same goals. Later ones differ as arrival times do.
        /// </summary>
        private readonly Random _rng = new(9);
        public int Enters => TriggerCount.Enters;

        public OurCrowd(Layout layout)
        {
            // The counter is static and would otherwise carry over from an earlier crowd.
            TriggerCount.Enters = 0;
            _engine.Scenes.Register(0, "crowd", s =>
            {
                foreach (var (c, size) in layout.Boxes)
                {
                    var o = s.CreateObject("box");
                    o.Transform.Position = c;
                    o.AddComponent(new BoxCollider { Size = size });
                }
                foreach (var p in layout.People) _people.Add(Person(s, p, trigger: true));
                foreach (var (loop, at, speed) in layout.Cars) Car(s, Loops[loop], at, speed);
            });
            _engine.Scenes.LoadNow(0);
            // Must follow LoadNow, since the scene callback is what fills _people. Goal i belongs
            // to walker i from here on.
            foreach (var _ in _people) _goals.Add(Goal(_rng));
        }

        public static CapsuleCollider Person(Scene s, Vector3 p, bool trigger)
        {
            var o = s.CreateObject("person");
            o.Transform.Position = p;
            // Centre at half the height puts the feet at the object's position, so people can be
            // placed at y = 0.
            var cap = o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.3f, Height = 1.8f });
            if (trigger)
            {
                o.AddComponent(new SphereCollider { Center = new Vector3(0, 0.9f, 0), Radius = 2f, IsTrigger = true });
                o.AddComponent<TriggerCount>();
            }
            return cap;
        }

        /// <summary>
        /// Places the car on its loop facing the corner ahead and gives it a driver for that loop.
        /// Drives calls it too and then replaces the driver and the pose, so the loop arguments
        /// have no effect there.
        /// </summary>
        public static QBody Car(Scene s, float h, float at, float speed)
        {
            var o = s.CreateObject("car");
            var p = OnLoop(h, at, out var next);
            o.Transform.SetPositionAndRotation(p + new Vector3(0, 0.05f, 0), Rotations.Yaw(Rotations.HeadingOf(next - p)));
            o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.65f, 0), Size = LoopCar.Size });
            var body = o.AddComponent(new QBody { Mass = 1200f, KeepUpright = true, Friction = 0.2f });
            body.Driver = new SquareDriver { Half = h, Speed = speed, Corner = CornerIndex(at) };
            return body;
        }

        /// <summary>
        /// Walkers are moved first, then the engine runs the frame in which the cars' drivers act.
        /// </summary>
        private void Frame()
        {
            var world = PhysicsWorld.Of(_engine);
            for (int i = 0; i < _people.Count; i++)
            {
                var p = _people[i].Transform.Position;
                var to = _goals[i] - p; to.Y = 0;
                // Within 1 m of the goal a new one is drawn and the walker skips this frame's
                // move, which also keeps Normalize away from a zero vector.
                if (to.LengthSquared() < 1f) { _goals[i] = Goal(_rng); continue; }
                // A step of 1.5 m/s × 1/60 s = 2.5 cm towards the goal, with 5 cm downwards added.
                world.MoveCharacter(_people[i], Vector3.Normalize(to) * (1.5f * Dt) + new Vector3(0, -0.05f, 0));
            }
            _engine.Frame(Dt);
        }

        public (double, double, double, double) Measure(int frames, double warm) => Time(Frame, frames, warm);
    }

    private sealed class TriggerCount : Component, ITriggerNotice
    {
        public static int Enters;
        public void TriggerEntered(Collider other) => Enters++;
        public void TriggerExited(Collider other) { }
    }

    private sealed class SquareDriver : IBodyDriver
    {
        public float Half, Speed;
        public int Corner;

        public void DriveStep(QBody body, float step)
        {
            var p = body.Transform.Position;
            var target = NextCorner(Half, p, ref Corner);
            var to = target - p; to.Y = 0;
            var want = Vector3.Normalize(to) * Speed;
            var v = body.Velocity;
            // Closes a share of the gap to the wanted flat velocity: at 1/60 s that is 1/30 a
            // step. The cap at 1 stops a long step from overshooting. Vertical speed is left
            // alone, so gravity still works.
            body.Velocity = v + (want - new Vector3(v.X, 0, v.Z)) * MathF.Min(1f, step * 2f);
            // Shortest turn in degrees, from -180 up to 180. From 350 to 10 the difference is
            // -340; adding 540 gives 200, and taking off 180 leaves a turn of +20.
            float delta = ((Rotations.HeadingOf(to) - body.Transform.EulerAngles.Y) % 360f + 540f) % 360f - 180f;
            // Turns at three times the error a second, in radians: 20 degrees off gives about 1.05
            // rad/s, slowing as the car lines up.
            body.AngularVelocity = new Vector3(0, delta * MathF.PI / 180f * 3f, 0);
        }
    }

    // ------------------------------------------------------------------ Jitter2

    private sealed class JitterCrowd
    {
        private readonly World _world = new();
        private readonly List<JBody> _people = new();
        private readonly List<Vector3> _goals = new();
        private readonly List<(JBody Body, float Half, float Speed, int Corner)> _cars = new();
        private readonly Random _rng = new(9);
        private readonly TriggerFilter _filter = new();
        public int Enters => _filter.Enters;

        public JitterCrowd(Layout layout)
        {
            // Set before any step, because zones would otherwise act as solid 2 m balls.
            _world.NarrowPhaseFilter = _filter;
            Ground(_world);
            foreach (var (c, size) in layout.Boxes)
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(size.X, size.Y, size.Z));
                b.Position = new JVector(c.X, c.Y, c.Z);
                b.MotionType = MotionType.Static;
            }
            foreach (var p in layout.People) _people.Add(Person(_world, p, _filter));
            foreach (var (loop, at, speed) in layout.Cars)
            {
                var p = OnLoop(Loops[loop], at, out _);
                _cars.Add((Car(_world, p), Loops[loop], speed, CornerIndex(at)));
            }
            foreach (var _ in _people) _goals.Add(Goal(_rng));
        }

        public static void Ground(World w)
        {
            var g = w.CreateRigidBody();
            // 1 m thick and centred at -0.5, so its top is at y = 0, and wide enough to reach far
            // beyond the 200 m square of the crowd.
            g.AddShape(new BoxShape(600f, 1f, 600f));
            g.Position = new JVector(0, -0.5f, 0);
            g.MotionType = MotionType.Static;
        }

        public static JBody Person(World w, Vector3 p, TriggerFilter? triggers)
        {
            var b = w.CreateRigidBody();
            // The second argument is the straight part only: 1.2 + 2 × 0.3 makes the same 1.8 m as
            // the capsule in ours.
            b.AddShape(new CapsuleShape(0.3f, 1.2f));
            if (triggers is not null)
            {
                var zone = new SphereShape(2f);
                triggers.Zones.Add(zone);
                // Preserve keeps the big sphere from adding to the body's mass.
                b.AddShape(zone, MassInertiaUpdateMode.Preserve);
            }
            b.Position = new JVector(p.X, 0.9f, p.Z);
            // Upright: no turning from contacts.
            b.SetMassInertia(JSymmetricMatrix.Zero, 1f / 70f, true);
            b.Friction = 0f;
            return b;
        }

        public static JBody Car(World w, Vector3 p)
        {
            var b = w.CreateRigidBody();
            b.AddShape(new BoxShape(LoopCar.Size.X, LoopCar.Size.Y, LoopCar.Size.Z));
            b.Position = new JVector(p.X, 0.65f, p.Z);
            // Infinite inertia again, so contacts can push the 1200 kg car but not turn it; its
            // heading comes from Steer or DriveJitter.
            b.SetMassInertia(JSymmetricMatrix.Zero, 1f / 1200f, true);
            b.Friction = 0.2f;
            return b;
        }

        public static void Steer(JBody b, Vector3 target, float speed)
        {
            var pos = b.Position;
            var to = new Vector3(target.X - pos.X, 0, target.Z - pos.Z);
            // On the target there is no direction to take, and normalising a zero vector would put
            // NaN into the velocity.
            if (to.LengthSquared() < 1e-6f) return;
            var want = Vector3.Normalize(to) * speed;
            var v = b.Velocity;
            var nv = new Vector3(v.X, v.Y, v.Z) + (want - new Vector3(v.X, 0, v.Z)) * MathF.Min(1f, Dt * 2f);
            b.Velocity = new JVector(nv.X, nv.Y, nv.Z);
            // Heading set directly (its inertia is infinite): the same turn as ours, 3 × the error a second.
            var q = b.Orientation;
            var fwd = Vector3.Transform(Vector3.UnitZ, new Quaternion(q.X, q.Y, q.Z, q.W));
            float have = MathF.Atan2(fwd.X, fwd.Z), wantYaw = MathF.Atan2(to.X, to.Z);
            // Brings the turn into -π to π, so the car takes the short way: from 3.0 to -3.0 rad
            // the raw -6.0 becomes about +0.28.
            float d = MathF.IEEERemainder(wantYaw - have, 2 * MathF.PI);
            b.Orientation = JQuaternion.CreateRotationY(have + d * MathF.Min(1f, 3f * Dt));
        }

        /// <summary>
        /// Sets velocities and headings, then steps the world. A walker that draws a new goal keeps
        /// its old velocity for this frame.
        /// </summary>
        private void Frame()
        {
            for (int i = 0; i < _people.Count; i++)
            {
                var b = _people[i];
                var pos = b.Position;
                var to = _goals[i] - new Vector3(pos.X, 0, pos.Z); to.Y = 0;
                if (to.LengthSquared() < 1f) { _goals[i] = Goal(_rng); continue; }
                var v = Vector3.Normalize(to) * 1.5f;
                // The vertical speed is kept so that gravity goes on acting.
                b.Velocity = new JVector(v.X, b.Velocity.Y, v.Z);
            }
            for (int i = 0; i < _cars.Count; i++)
            {
                var (b, h, speed, corner) = _cars[i];
                var pos = b.Position;
                var target = NextCorner(h, new Vector3(pos.X, 0, pos.Z), ref corner);
                // The tuple was copied out of the list, so the advanced corner has to be stored
                // back or the car would circle one corner for ever.
                _cars[i] = (b, h, speed, corner);
                Steer(b, target, speed);
            }
            // Must come before Step, which calls Filter and fills the new set. The step is
            // single-threaded, and the filter depends on that: its sets and counter take no lock.
            _filter.BeginStep();
            _world.Step(Dt, false);
        }

        public (double, double, double, double) Measure(int frames, double warm) => Time(Frame, frames, warm);
    }

    /// <summary>Jitter2 has no trigger volumes: a zone's contacts are counted here and never solved.</summary>
    internal sealed class TriggerFilter : INarrowPhaseFilter
    {
        public readonly HashSet<RigidBodyShape> Zones = new();
        /// <summary>
        /// Zone pairs met in this step and in the one before. The two sets swap roles, so their
        /// storage is reused.
        /// </summary>
        private HashSet<(RigidBodyShape, RigidBodyShape)> _now = new(), _before = new();
        public int Enters;

        public void BeginStep()
        {
            (_before, _now) = (_now, _before);
            // After the swap this holds the pairs of two steps ago, which no longer matter.
            _now.Clear();
        }

        /// <summary>
        /// Returning false drops the contact, so whatever meets a zone passes through it; true
        /// leaves the contact to the solver.
        /// </summary>
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            if (!Zones.Contains(a) && !Zones.Contains(b)) return true;
            // Ordered by hash so that (a, b) and (b, a) are one entry. Pairs are of shapes, not
            // bodies, so two walkers can give up to three: zone with zone, and each zone with the
            // other's capsule.
            var key = a.GetHashCode() < b.GetHashCode() ? (a, b) : (b, a);
            // Counts a pair only when it is new in this step and was absent in the last. Touching
            // in steps 10 to 12 and again in 14 makes two enters.
            if (_now.Add(key) && !_before.Contains(key)) Enters++;
            return false;
        }
    }

    // ------------------------------------------------------------------ drives

    /// <summary>
    /// A car at 15 m/s into 25 people standing in a 5 × 5 block, then into three parked cars: does it ever
    /// pass through one, how far are people pushed, how fast is the car after.
    /// </summary>
    private static void Drives()
    {
        var people = new List<Vector3>();
        // The integer division picks the row: i = 7 is column 2, row 1, so x = 0 and z = 30.9. The
        // block spans x from -1.8 to 1.8 and z from 30 to 33.6.
        for (int i = 0; i < 25; i++) people.Add(new Vector3((i % 5 - 2) * 0.9f, 0, 30 + i / 5 * 0.9f));
        var parked = new[] { new Vector3(0, 0, 30), new Vector3(0, 0, 35), new Vector3(0, 0, 40) };

        {
            var e = new Engine(seed: 1);
            var caps = new List<CapsuleCollider>();
            QBody car = null!;
            e.Scenes.Register(0, "drive", s =>
            {
                foreach (var p in people) caps.Add(OurCrowd.Person(s, p, trigger: false));
                car = OurCrowd.Car(s, 1000f, 0f, 15f);
                car.Driver = new StraightDriver { Speed = 15f };
                car.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, 0), Quaternion.Identity);
            });
            e.Scenes.LoadNow(0);
            var r = DriveOurs(e, car, caps.Cast<Collider>().ToList(), people);
            Console.WriteLine($"  car into a crowd, ours   : {r}");
        }
        {
            var e = new Engine(seed: 1);
            var cars = new List<QBody>();
            QBody car = null!;
            e.Scenes.Register(0, "drive", s =>
            {
                foreach (var p in parked)
                {
                    var b = OurCrowd.Car(s, 1000f, 0f, 0f);
                    b.Driver = null;
                    // Turned by 90 degrees, so the moving car meets them side on.
                    b.Transform.SetPositionAndRotation(p + new Vector3(0, 0.05f, 0), Rotations.Yaw(90f));
                    cars.Add(b);
                }
                car = OurCrowd.Car(s, 1000f, 0f, 15f);
                car.Driver = new StraightDriver { Speed = 15f };
                car.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, 0), Quaternion.Identity);
            });
            e.Scenes.LoadNow(0);
            var r = DriveOurs(e, car, cars.Select(c => (Collider)c.Owner.GetComponent<BoxCollider>()!).ToList(), parked.ToList());
            Console.WriteLine($"  car into parked cars, ours   : {r}");
        }
        {
            var w = new World();
            JitterCrowd.Ground(w);
            var bodies = people.Select(p => JitterCrowd.Person(w, p, null)).ToList();
            var car = JitterCrowd.Car(w, Vector3.Zero);
            // 0.3 also tells DriveJitter that the others are people; anything above 0.5 means
            // cars.
            var r = DriveJitter(w, car, bodies, people, 0.3f);
            Console.WriteLine($"  car into a crowd, Jitter2: {r}");
        }
        {
            var w = new World();
            JitterCrowd.Ground(w);
            var bodies = parked.Select(p => { var b = JitterCrowd.Car(w, p); b.Orientation = JQuaternion.CreateRotationY(MathF.PI / 2); return b; }).ToList();
            var car = JitterCrowd.Car(w, Vector3.Zero);
            var r = DriveJitter(w, car, bodies, parked.ToList(), 0.95f);
            Console.WriteLine($"  car into parked cars, Jitter2: {r}");
        }
    }

    private sealed class StraightDriver : IBodyDriver
    {
        public float Speed;
        public void DriveStep(QBody body, float step)
        {
            var v = body.Velocity;
            // Drives along world Z whatever the car's heading. A tenth of any sideways speed goes
            // each step, and 1/30 of the gap to Speed is closed: from rest that is 0.5 m/s in the
            // first step and about 13 m/s after a second.
            body.Velocity = new Vector3(v.X * 0.9f, v.Y, v.Z + (Speed - v.Z) * MathF.Min(1f, step * 2f));
        }
    }

    /// <summary>
    /// Wraps our engine for Drive. The delegates read the colliders when called, so each call sees
    /// the state after the latest step.
    /// </summary>
    private static string DriveOurs(Engine e, QBody car, List<Collider> others, List<Vector3> start)
    {
        var box = car.Owner.GetComponent<BoxCollider>()!;
        return Drive(() => e.Frame(Dt), () => box.WorldShape, () => car.Velocity,
            () => others.Select(o => o.WorldShape).ToList(), () => others.Select(o => o.Transform.Position).ToList(), start);
    }

    private static string DriveJitter(World w, JBody car, List<JBody> others, List<Vector3> start, float reach)
    {
        bool cars = reach > 0.5f;
        return Drive(() =>
            {
                var v = car.Velocity;
                // The same rule as StraightDriver with its 15 m/s; the two must stay equal for the
                // drives to be comparable.
                car.Velocity = new JVector(v.X * 0.9f, v.Y, v.Z + (15f - v.Z) * MathF.Min(1f, Dt * 2f));
                car.Orientation = JQuaternion.CreateRotationY(0f);
                w.Step(Dt, false);
            },
            () => Shape.Box(ToV(car.Position), ToQ(car.Orientation), LoopCar.Size / 2),
            () => ToV(car.Velocity),
            () => others.Select(o => Other(ToV(o.Position) - new Vector3(0, cars ? 0.6f : 0.9f, 0), ToQ(o.Orientation), cars)).ToList(),
            () => others.Select(o => ToV(o.Position)).ToList(), start);
    }

    private static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    private static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A walker's capsule or a parked car's box standing at <paramref name="foot"/>.</summary>
    private static Shape Other(Vector3 foot, Quaternion rot, bool car) => car
        ? Shape.Box(foot + new Vector3(0, 0.7f, 0), rot, LoopCar.Size / 2)
        : Shape.Capsule(foot + new Vector3(0, 0.3f, 0), foot + new Vector3(0, 1.5f, 0), 0.3f);

    /// <summary>
    /// Runs 360 steps, 6 s, timing the step alone and then checking the car's shape against each
    /// other shape. The lists from where and start must be in the same order and not empty, since
    /// the push is worked out pair by pair and Max needs an element.
    /// </summary>
    private static string Drive(Action step, Func<Shape> carShape, Func<Vector3> velocity, Func<List<Shape>> others, Func<List<Vector3>> where, List<Vector3> start)
    {
        float top = 0, deepest = 0;
        int through = 0;
        var times = new List<double>();
        for (int i = 0; i < 60 * 6; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            top = MathF.Max(top, velocity().Z);
            var c = carShape();
            foreach (var o in others())
            {
                float depth;
                if (o.Kind == ShapeKind.Box) depth = Geometry.BoxPenetration(c, o, out _, out float d) ? d : 0f;
                else { Geometry.DeepestOnSegment(c, o.A, o.B, out float dist); depth = o.Radius - dist; }
                deepest = MathF.Max(deepest, depth);
                // Its middle inside the car's box: driven through.
                if (c.Distance(o.Kind == ShapeKind.Box ? o.Center : (o.A + o.B) / 2) < 0f) through++;
            }
        }
        // Flat distance from the starting place, so falling or being lifted does not count; only
        // the farthest is kept.
        var moved = where().Zip(start, (a, b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z))).Max();
        times.Sort();
        return $"top {top:F1} m/s, after 6 s {velocity().Length():F1} m/s, deepest overlap {deepest:F2} m, frames with one's middle inside the car {through}, farthest pushed {moved:F2} m, frame median {times[times.Count / 2]:F0} us";
    }
}
