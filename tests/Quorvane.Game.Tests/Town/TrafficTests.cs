/*
 * Tests how traffic cars are pooled, started, stopped and set going again, first on a bare test
 * road and then in the full gameplay scene. In TrafficTests a Road builds a small scene with given
 * cars and routes, and each test moves the player's body about, steps the simulated clock and
 * reads car state and recorded sounds. TownTrafficTests runs the same controllers in a Garden
 * scene and checks layers, flow over minutes and queues. Cars pass from the controller's carPool
 * to activeCars and back when their path ends, so a test that holds on to a car must expect it to
 * be switched off and reused. Times are simulated at 60 frames a second.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Scenes;
using Quorvane.Game.Town;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Town;

public class TrafficTests
{
    /// <summary>
    /// Open ground with straight routes, the town's own cars and a stand-in for the player's body that
    /// the test moves about.
    /// </summary>
    private sealed class Road : IDisposable
    {
        /// <summary>
        /// The routes in these tests run along X = 0 or from X = 0 or 40 towards +X, so at X -50
        /// the player is at least 50 m from any car.
        /// </summary>
        public static readonly Vector3 Away = new(-50f, 0, -50f);

        public HeadlessHost Host { get; }
        public RecordingAudio Audio { get; } = new();
        /// <summary>
        /// Traffic and Player are filled in by the scene callback that runs for LoadScene in the
        /// constructor, hence the null! until then.
        /// </summary>
        public TrafficController Traffic { get; private set; } = null!;
        public SceneObject Player { get; private set; } = null!;

        public Road(CarPrefab[] cars, Vector3[][] routes, int maxActive = 3, float speed = 5f)
        {
            Host = new HeadlessHost(e =>
            {
                // The recording backend is set before the scene is loaded, so that sounds played
                // by the cars end up in Audio.History, where Played counts them.
                e.Services.Set<IAudioBackend>(Audio);
                e.Scenes.Register(0, "Road", s =>
                {
                    Player = s.CreateObject("Player");
                    Player.Tag = "Player";
                    Player.Layer = GameLayers.Player;
                    // The capsule's centre is half its height up, which puts the object's origin
                    // at the feet. Tests can then place the player at ground positions.
                    Player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
                    Player.Transform.Position = Away;
                    var paths = new SplinePath[routes.Length];
                    for (int i = 0; i < routes.Length; i++)
                    {
                        paths[i] = s.CreateObject("Route" + i).AddComponent<SplinePath>();
                        paths[i].SetWaypoints(routes[i]);
                    }
                    Traffic = s.CreateObject("Traffic").AddComponent(new TrafficController
                    {
                        carPrefabs = cars, paths = paths, maxActiveCars = maxActive, carSpeed = speed,
                    });
                });
            });
            Host.LoadScene(0);
        }

        public double Now => Host.Engine.Time.TimeExact;
        public void Run(float seconds) => Host.RunSeconds(seconds);
        public void Step(int frames = 1) => Host.Step(frames);

        /// <summary>
        /// Turns seconds into frames at 60 a second, with one frame to spare: 2.5 s allows 151
        /// frames. The text names what was awaited, so a timeout can be understood without the
        /// code.
        /// </summary>
        public void RunUntil(Func<bool> condition, string what, float maxSeconds = 30f) =>
            Assert.True(Host.RunUntil(condition, (int)(maxSeconds * 60f) + 1), $"Within {maxSeconds} s: {what}");

        /// <summary>Run until a car is on the road and return it.</summary>
        public TrafficCarController FirstCar()
        {
            RunUntil(() => Traffic.activeCars.Count > 0, "a car starts");
            // Ten more frames, a sixth of a second, let the car get under way before a test places
            // anything relative to it.
            Step(10);
            return Traffic.activeCars[0].GetComponent<TrafficCarController>()!;
        }

        /// <summary>The player this far in front of the car's bumper.</summary>
        public void StandAhead(TrafficCarController car, float metres)
        {
            // A car's position is its middle, so half its length is added to measure from the
            // bumper. The frame stepped afterwards lets the car notice the player before the test
            // reads its state.
            Player.Transform.Position = car.Transform.Position + car.Transform.Forward * (TrafficBuilder.CarLength / 2f + metres);
            Step();
        }

        public void StepAway()
        {
            Player.Transform.Position = Away;
            Step();
        }

        /// <summary>
        /// Sound names end in the car's name, as in "Horn Car 1", so matching the start counts a
        /// kind of sound over all cars.
        /// </summary>
        public int Played(string prefix) => Audio.History.Count(p => p.Name.StartsWith(prefix, StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    private static Vector3[] Straight(Vector3 from, Vector3 to) => new[] { from, (from + to) / 2f, to };
    /// <summary>
    /// At the default 5 m/s this road takes a minute to drive, so a car stays on it through the
    /// short tests.
    /// </summary>
    private static readonly Vector3[] NorthRoad = Straight(Vector3.Zero, new Vector3(0, 0, 300));

    private static CarPrefab[] Cars(int n) => Enumerable.Range(1, n).Select(i => TrafficBuilder.Prefab("Car " + i)).ToArray();

    // ---------- the pool ----------

    [Fact]
    public void One_car_is_built_per_template_a_second_apart_and_the_traffic_starts_only_after_the_last()
    {
        using var road = new Road(Cars(3), new[] { NorthRoad });
        road.Step();
        // The pool grows by one car a second: one after the first frame, then two, then three.
        // Cars already built have to wait switched off, which is why activeCars is still empty at
        // two seconds.
        Assert.Single(road.Traffic.carPool);
        road.Run(1f);
        Assert.Equal(2, road.Traffic.carPool.Count);
        road.Run(1f);
        Assert.Equal(3, road.Traffic.carPool.Count);
        Assert.All(road.Traffic.carPool, c => Assert.False(c.ActiveSelf));
        Assert.Empty(road.Traffic.activeCars);
        road.RunUntil(() => road.Traffic.activeCars.Count == 3, "all three cars drive", 12f);
        // Starting a car takes it out of the pool, so with all three driving the pool is empty.
        // The distinct count rules out one car being listed twice.
        Assert.Empty(road.Traffic.carPool);
        Assert.Equal(3, road.Traffic.activeCars.Distinct().Count());
    }

    [Fact]
    public void With_the_limit_on_the_road_no_car_starts_until_one_has_ended_its_path()
    {
        // 60 m at 5 m/s: the first car ends its path 12 s after it starts.
        using var road = new Road(Cars(4), new[] { Straight(Vector3.Zero, new Vector3(0, 0, 60)) }, maxActive: 3);
        road.RunUntil(() => road.Traffic.activeCars.Count == 3, "three cars on the road");
        var first = road.Traffic.activeCars[0];
        // Single fails unless exactly one of the four cars is left over, which confirms that the
        // limit of three holds at this moment.
        var waiting = road.Traffic.carPool.Single();
        // Checks frame by frame, since a fourth car that came out only briefly would be missed by
        // a look at the end.
        while (first.ActiveSelf)
        {
            Assert.False(waiting.ActiveSelf, "a fourth car started while three were out");
            Assert.True(road.Traffic.activeCars.Count <= 3);
            road.Step();
        }
        Assert.Contains(first, road.Traffic.carPool);
        // The traffic call comes every 2 s, so after a car returns the next start may be that far
        // off. The half second on top is slack.
        road.RunUntil(() => waiting.ActiveSelf, "the waiting car starts once one is back", 2.5f);
        Assert.Equal(3, road.Traffic.activeCars.Count);
    }

    [Theory]
    [InlineData(true, 5.0)]   // both routes leave from one spot: a car every 6 s at 1 m/s (the call comes every 2 s)
    [InlineData(false, 1.9)]  // apart: the traffic call starts one every 2 s
    public void Routes_sharing_a_start_never_start_two_cars_within_the_gap(bool sharedStart, double minGapSeconds)
    {
        var other = sharedStart ? Vector3.Zero : new Vector3(40, 0, 0);
        // The limit equals the number of cars, so it never holds a start back and the gaps show
        // the spacing rule alone. At 1 m/s the 300 m routes take five minutes, so no car returns
        // during the test.
        using var road = new Road(Cars(4), new[] { NorthRoad, Straight(other, other + new Vector3(300, 0, 0)) }, maxActive: 4, speed: 1f);
        var starts = new List<double>();
        int seen = 0;
        road.RunUntil(() =>
        {
            // The condition also does the recording: it notes the time whenever the count has
            // risen. This works because the number of active cars cannot fall within the 40 s
            // allowed.
            if (road.Traffic.activeCars.Count > seen) { seen = road.Traffic.activeCars.Count; starts.Add(road.Now); }
            return seen == 4;
        }, "four cars out", 40f);
        // Pairs each start with the next one: starts at 4, 10, 16 and 22 s give gaps of 6, 6 and
        // 6.
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        // From a shared start every gap must be long enough. With separate starts a single gap of
        // about 2 s is proof enough, since cars given the same route may still be further apart.
        if (sharedStart) Assert.All(gaps, g => Assert.True(g >= minGapSeconds, $"two cars started {g:0.00} s apart at one spot"));
        else Assert.Contains(gaps, g => g < 2.1 && g >= minGapSeconds);
    }

    [Fact]
    public void A_template_without_a_mover_is_put_back_with_a_warning_each_time_it_is_drawn()
    {
        // This template gives the car a collider and nothing to move it along a path, which the
        // controller finds out when it draws the car.
        var bare = new CarPrefab("Bare", car => car.AddComponent(new BoxCollider { Size = Vector3.One }));
        using var road = new Road(new[] { bare }, new[] { NorthRoad });
        road.Run(1.5f);
        // Warnings from earlier draws may already be in the log, so the test counts from here.
        // Calling ManageTraffic directly makes exactly one draw, without waiting for the timer.
        int before = road.Host.Log.WarningCount;
        road.Traffic.ManageTraffic();
        Assert.Equal(before + 1, road.Host.Log.WarningCount);
        Assert.Contains("no spline mover", road.Host.Log.Entries[^1].Text);
        Assert.Empty(road.Traffic.activeCars);
        Assert.False(road.Traffic.carPool.Single().ActiveSelf);
    }

    // ---------- a car and the player ----------

    [Fact]
    public void The_player_in_front_stops_a_car_with_one_honk_and_it_drives_on_half_a_second_after_they_step_away()
    {
        using var road = new Road(Cars(1), new[] { NorthRoad });
        var car = road.FirstCar();
        road.StandAhead(car, 2f);
        Assert.True(car.isPaused);
        Assert.False(car.mover!.IsMoving);
        Assert.Equal(1, road.Played("Horn"));

        // Stopped, nothing turns: not the car, not its wheels.
        var at = car.Transform.Position;
        var wheel = car.wheels[0].LocalRotation;
        road.Run(3f);
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal(wheel, car.wheels[0].LocalRotation);
        Assert.Equal(1, road.Played("Horn"));

        road.StepAway();
        double left = road.Now;
        road.RunUntil(() => !car.isPaused, "the car drives on", 2f);
        // The wait is half a second, and the margin of 0.05 s is three frames either way.
        Assert.InRange(road.Now - left, 0.45, 0.55);
        road.Run(0.5f);
        // Half a second at 5 m/s is 2.5 m, so asking for more than 2 m shows that the car is back
        // at about full speed.
        Assert.True(car.Transform.Position.Z > at.Z + 2f);
        Assert.NotEqual(wheel, car.wheels[0].LocalRotation);
        Assert.Equal(1, road.Played("Horn"));
    }

    [Fact]
    public void Stepping_in_beside_the_bonnet_stops_a_car_as_well_but_beside_its_boot_does_not()
    {
        using var road = new Road(Cars(1), new[] { NorthRoad });
        var car = road.FirstCar();
        var t = car.Transform;
        // Three tenths of the length behind the middle and 0.9 m to the side puts the player next
        // to the rear half. The second case mirrors this towards the front, so the two differ only
        // in how far along the car the player stands.
        road.Player.Transform.Position = t.Position - t.Forward * (TrafficBuilder.CarLength * 0.3f) + t.Right * 0.9f;
        road.Step(2);
        Assert.False(car.isPaused);
        road.StepAway();
        road.Player.Transform.Position = t.Position + t.Forward * (TrafficBuilder.CarLength * 0.3f) + t.Right * 0.9f;
        road.Step();
        Assert.True(car.isPaused);
    }

    [Fact]
    public void The_horn_is_loud_close_to_the_camera_faint_from_two_blocks_away_and_silent_across_town()
    {
        using var road = new Road(Cars(1), new[] { NorthRoad });
        var lens = road.Host.Engine.ActiveScene!.CreateObject("Lens");
        lens.AddComponent(new Platform.Rendering.CameraView());
        var car = road.FirstCar();
        var heard = new List<float>();
        foreach (var metres in new[] { 4f, 60f, 150f })
        {
            // The camera has to be moved before the player steps in, because the volume under test
            // is the one recorded at the moment of the honk.
            lens.Transform.Position = car.Transform.Position + new Vector3(metres, 1.5f, 0);
            road.StandAhead(car, 2f);
            heard.Add(road.Audio.History[^1].Volume);
            road.StepAway();
            // The car must be driving again before the next round. While it is still stopped, a
            // player in front causes no new honk and the last entry would be the old one.
            road.RunUntil(() => !car.isPaused, "the car drives on", 2f);
        }
        Assert.Equal(car.hornVolume, heard[0], 3);
        Assert.InRange(heard[1], 0.01f, heard[0] * 0.3f);
        // The sound is still played, with volume 0. Had it been left out, the last entry would be
        // the one from 60 m, whose volume is above zero.
        Assert.Equal(0f, heard[2]);
    }

    [Theory]
    [InlineData(0.3f, 0.5)]  // came and went within the wait: ignored, the car goes when the wait ends
    [InlineData(1.5f, 2.0)]  // still there when the wait ends: the car does not drive into them
    public void Someone_stepping_in_front_during_the_wait_neither_honks_nor_is_driven_into(float staysUntil, double drivesAfter)
    {
        // The horn sounds for the first stop only. In the first case the player is gone again
        // after about 0.3 s, so the wait that began at the first step away ends at 0.5 s. In the
        // second they leave at 1.5 s, and a fresh half second makes it 2.0 s.
        using var road = new Road(Cars(1), new[] { NorthRoad });
        var car = road.FirstCar();
        road.StandAhead(car, 2f);
        road.StepAway();
        double left = road.Now;
        road.Run(0.2f);
        road.StandAhead(car, 1.5f);
        Assert.True(car.isPaused);
        road.Run(staysUntil - 0.2f);
        road.StepAway();
        road.RunUntil(() => !car.isPaused, "the car drives on", 3f);
        Assert.InRange(road.Now - left, drivesAfter - 0.05, drivesAfter + 0.05);
        Assert.Equal(1, road.Played("Horn"));
    }

    [Fact]
    public void A_greeting_zone_is_not_a_body_in_the_way_but_a_passer_by_is()
    {
        using var road = new Road(Cars(1), new[] { NorthRoad });
        var car = road.FirstCar();
        var walker = road.Host.Engine.ActiveScene!.CreateObject("Walker");
        walker.Layer = GameLayers.Pedestrians;
        walker.AddComponent(new SphereCollider { Radius = PedestrianBuilder.GreetRadius, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
        var body = walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        // With the body switched off, the greeting trigger is the one collider the car could react
        // to, so a stop would have to come from the zone.
        body.Enabled = false;
        // The zone reaches into the detector, the body stands beside it.
        walker.Transform.Position = car.Transform.Position + car.Transform.Forward * 4f + car.Transform.Right * 2.6f;
        road.Step(2);
        Assert.False(car.isPaused);
        body.Enabled = true;
        walker.Transform.Position = car.Transform.Position + car.Transform.Forward * 4.5f;
        road.Step(2);
        Assert.True(car.isPaused);
        // For a passer-by the car stops in silence; the horn is kept for the player.
        Assert.Equal(0, road.Played("Horn"));
    }

    // ---------- police cars ----------

    [Fact]
    public void A_police_car_calls_then_sirens_with_its_lights_for_six_seconds_and_never_twice_at_once()
    {
        using var road = new Road(new[] { TrafficBuilder.Prefab("Patrol", police: true) }, new[] { NorthRoad });
        var car = road.FirstCar();
        var lights = car.PoliceLights!;
        road.StandAhead(car, 2f);
        double stopped = road.Now;
        // The call sounds at once on stopping and takes the place of the horn.
        Assert.Equal(1, road.Played("PoliceCall"));
        Assert.Equal(0, road.Played("Horn"));

        road.RunUntil(() => road.Played("Siren") == 1, "the siren", 3f);
        // The siren follows 1.5 s after the stop. With six seconds of siren the lights go off at
        // 7.5 s, which is what the later check on the same start time expects.
        Assert.InRange(road.Now - stopped, 1.45, 1.55);
        Assert.True(lights.ActiveInHierarchy);
        // Two frames give the lights time to switch a lamp on. The test asks for at least one lit
        // lamp, not for a particular one.
        road.Step(2);
        Assert.Contains(lights.Transform.Children, l => l.Owner.ActiveSelf);

        // A second stop while it runs starts nothing new.
        road.StepAway();
        road.Run(1f);
        // The player returns at a time when the car has driven on but the siren still runs, so
        // this is a real second stop and not the first one going on.
        road.StandAhead(car, 1.5f);
        Assert.Equal(1, road.Played("PoliceCall"));

        road.RunUntil(() => !lights.ActiveSelf, "the lights go off", 8f);
        Assert.InRange(road.Now - stopped, 7.45, 7.55);
        // _isPlayed is set for as long as the call and siren last and blocks a new round. It has
        // to be cleared at the end, or the car would stay silent at later stops.
        Assert.False(car._isPlayed);
        Assert.Equal(1, road.Played("Siren"));

        // Over, it can sound again.
        road.StepAway();
        road.Run(1f);
        road.StandAhead(car, 1.5f);
        Assert.Equal(2, road.Played("PoliceCall"));
    }

    [Fact]
    public void A_police_car_whose_path_ends_mid_siren_goes_back_dark_and_can_siren_again()
    {
        // 20 m: stopped at the start, it reaches the end about four seconds after it drives on.
        using var road = new Road(new[] { TrafficBuilder.Prefab("Patrol", police: true) }, new[] { Straight(Vector3.Zero, new Vector3(0, 0, 20)) }, maxActive: 1);
        var car = road.FirstCar();
        road.StandAhead(car, 2f);
        road.StepAway();
        // The car drives on half a second after the player leaves and needs about four seconds for
        // 20 m, so it arrives around 4.5 s after the stop. The siren runs from 1.5 to 7.5 s, so
        // the car is switched off in the middle of it.
        road.RunUntil(() => !car.Owner.ActiveSelf, "the path ends", 10f);
        Assert.True(road.Played("Siren") == 1, "the path should end while the siren sounds");
        // Switching the car off cuts the sequence short, so the flag and the lights have to be
        // reset on the way back to the pool. A flag left set would keep the reused car from ever
        // calling again.
        Assert.False(car._isPlayed);
        Assert.False(car.PoliceLights!.ActiveSelf);
        Assert.Contains(car.Owner, road.Traffic.carPool);

        // With a limit of one and a single car, the next car to start has to be this same one, now
        // on its second trip.
        road.RunUntil(() => car.Owner.ActiveSelf, "the car drives again", 5f);
        road.Step(10);
        Assert.False(car.PoliceLights.ActiveSelf);
        road.StandAhead(car, 2f);
        Assert.Equal(2, road.Played("PoliceCall"));
        road.RunUntil(() => road.Played("Siren") == 2 && car.PoliceLights.ActiveSelf, "the second siren with lights", 3f);
    }

    // ---------- cars and cars ----------

    [Fact]
    public void Cars_stopped_for_each_other_do_not_wait_for_ever_the_one_out_longest_goes_first()
    {
        // One lane, two ways: the second car comes the other way and they meet nose to nose.
        using var road = new Road(Cars(2), new[] { NorthRoad }, maxActive: 2);
        road.RunUntil(() => road.Traffic.activeCars.Count == 1, "the first car starts");
        var back = road.Host.Engine.ActiveScene!.CreateObject("Back").AddComponent<SplinePath>();
        back.SetWaypoints(new[] { new Vector3(0, 0, 40), new Vector3(0, 0, 20), new Vector3(0, 0, -260) });
        // The routes are swapped after the first car has started and before the second does. The
        // first keeps to its own path northwards, while the second is sent south along the same
        // line from Z 40.
        road.Traffic.paths = new[] { back };
        road.RunUntil(() => road.Traffic.activeCars.Count == 2 && road.Traffic.activeCars.All(c => c.GetComponent<TrafficCarController>()!.isPaused),
            "both cars stopped nose to nose", 20f);
        // Cars are listed in the order they started, so index 0 is the one that has been out
        // longer.
        var cars = road.Traffic.activeCars.Select(c => c.GetComponent<TrafficCarController>()!).ToList();
        var older = cars[0];
        var younger = cars[1];
        road.RunUntil(() => !older.isPaused, "the car out longer drives on", TrafficCarController.GridlockSeconds + 1f);
        // Checked at the moment the older car moves off: if both were released together they would
        // block each other again.
        Assert.True(younger.isPaused);
        road.RunUntil(() => !younger.isPaused, "the other follows once the way is clear", 10f);
    }
}

/// <summary>The town's own traffic, in the real gameplay scene.</summary>
public class TownTrafficTests
{
    /// <summary>
    /// Looks the controllers up afresh on each call, hidden ones included, so the lists read from
    /// them are always current.
    /// </summary>
    private static List<TrafficController> Controllers(Quorvane.Game.Tests.Cultivation.Garden g) =>
        g.Host.ActiveScene!.FindAll<TrafficController>(includeHidden: true).ToList();

    [Fact]
    public void Everyone_on_foot_and_every_car_in_town_is_something_traffic_stops_for_and_the_town_is_not()
    {
        using var g = new Quorvane.Game.Tests.Cultivation.Garden();
        // Pools fill one car at a time, so the car count below is right only after every
        // controller reports that its pool is ready.
        g.Host.RunUntil(() => Controllers(g).All(c => c.PoolReady), "the pools are built", 20f);
        var scene = g.Host.ActiveScene!;
        var cars = Controllers(g).SelectMany(c => c.carPool.Concat(c.activeCars)).ToList();
        Assert.Equal(2 * TrafficBuilder.CarsPerController + 2, cars.Count);
        Assert.Contains(cars, c => c.GetComponent<TrafficCarController>()!.IsPoliceCar);
        // This is a bit mask of layers. One car's mask is taken for all of them, and a different
        // car is used below as the one to be stopped for.
        int stopsFor = cars[0].GetComponent<TrafficCarController>()!.detectionLayers;

        // Made the way the customers' manager makes one for an accepted order.
        SceneObject Customer()
        {
            var demand = Quorvane.Game.Customers.CustomerDemandManager.Instance!;
            return demand.CharacterFactory!(demand.MaleCustomerPrefabs[0], g.Player.Transform);
        }
        var roadUsers = new (string What, SceneObject Body)[]
        {
            ("the player", g.Player),
            ("a passer-by", scene.FindAll<PublicAI>(includeHidden: true).First().Owner),
            ("an officer", scene.FindAll<Quorvane.Game.Police.PoliceAI>(includeHidden: true).First().Owner),
            ("a customer", Customer()),
            ("the player's car", scene.FindAll<Quorvane.Game.Core.Vehicles.CarController>(includeHidden: true).First().Owner),
            ("another car in traffic", cars[1]),
            ("the supply truck", scene.AllObjects().First(o => o.Tag == "DeliveryVan")),
        };
        // Compares layers instead of staging an encounter for each kind of road user. A body on a
        // layer outside the mask would not be noticed by cars at all.
        foreach (var (what, body) in roadUsers)
            Assert.True(Layers.Contains(stopsFor, body.Layer), $"traffic drives through {what} (layer {body.Layer})");
        var world = PhysicsWorld.Of(g.Engine);
        // Two places known to be road. The tag is checked first, so that the layer test is certain
        // to look at the road surface and not at something lying on it.
        foreach (var (x, z) in new[] { (-32f, -130f), (-30f, 60f) })
        {
            Assert.True(world.Raycast(new Vector3(x, 1f, z), -Vector3.UnitY, 2f, Layers.All, out var ground));
            Assert.Equal(Scenes.Town.Streets.RoadTag, ground.Collider.Tag);
            Assert.False(Layers.Contains(stopsFor, ground.Collider.Layer), "traffic stops for the road itself");
        }
    }

    [Fact]
    public void On_the_through_road_the_player_stops_a_car_that_honks_and_then_the_traffic_keeps_flowing()
    {
        using var g = new Quorvane.Game.Tests.Cultivation.Garden();
        var audio = g.Host.Audio;
        var player = g.Player.GetComponent<Platform.Control.ThirdPersonController>()!;
        // In the northbound lane out in the fields, where every car from the south comes by.
        var inLane = new Vector3(Scenes.Town.Streets.ThroughRoadX - Scenes.Town.Streets.LaneOffset, 0.1f, -135f);
        player.Teleport(inLane, Rotations.Yaw(180f));
        TrafficCarController? stopped = null;
        g.Host.RunUntil(() =>
        {
            // A paused car may be standing for another car, so the player must be among its
            // obstacles. The match is kept in stopped for the checks that follow.
            stopped = Controllers(g).SelectMany(c => c.activeCars).Select(c => c.GetComponent<TrafficCarController>()!)
                .FirstOrDefault(c => c.isPaused && c.Obstacles.Any(o => o.Owner == g.Player));
            return stopped is not null;
        }, "a car stops for the player", 40f);
        var car = stopped!;
        string sound = (car.IsPoliceCar ? "PoliceCall " : "Horn ") + car.Name;
        Assert.Equal(1, audio.History.Count(p => p.Name == sound));
        // The distance is taken between middles, so more than half a car's length means that the
        // car stopped short of the player.
        Assert.True(Vector3.Distance(car.Transform.Position, g.Player.Transform.Position) > TrafficBuilder.CarLength / 2f);
        g.Host.RunSeconds(2f);
        Assert.True(car.isPaused);
        Assert.Equal(1, audio.History.Count(p => p.Name == sound));

        // Eight metres to the side clears the lane. The 0.6 s then covers the half-second wait
        // with a little to spare.
        player.Teleport(inLane + new Vector3(-8f, 0, 0), Rotations.Yaw(90f));
        g.Host.RunSeconds(0.6f);
        Assert.False(car.isPaused);

        // Two minutes on, cars have come and gone and none has stood still for long.
        var stillSince = new Dictionary<TrafficCarController, double>();
        int ended = 0;
        // Waiting cars are hooked as well as driving ones, because cars are reused and those in
        // the pool will take their turn during the two minutes.
        foreach (var c in Controllers(g).SelectMany(k => k.carPool.Concat(k.activeCars)))
            c.GetComponent<SplineMover>()!.ReachedEnd += _ => ended++;
        double longest = 0;
        for (int s = 0; s < 120; s++)
        {
            g.Host.RunSeconds(1f);
            foreach (var t in Controllers(g).SelectMany(c => c.activeCars).Select(c => c.GetComponent<TrafficCarController>()!))
            {
                if (!t.isPaused) { stillSince.Remove(t); continue; }
                stillSince.TryAdd(t, s);
                longest = Math.Max(longest, s - stillSince[t]);
            }
        }
        Assert.True(longest < 20, $"a car stood still for {longest} s");
        // The routes take one to three minutes to drive.
        Assert.True(ended >= 4, $"only {ended} cars reached the end of their route");
        // The town builds two cars more than this, so with the roads full two are waiting in the
        // pools.
        Assert.Equal(2 * TrafficBuilder.CarsPerController, Controllers(g).Sum(c => c.activeCars.Count));
        Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void A_car_left_in_the_lane_does_not_jam_it_for_good_and_is_never_driven_through()
    {
        using var g = new Quorvane.Game.Tests.Cultivation.Garden();
        var parked = g.Host.ActiveScene!.FindAll<Quorvane.Game.Core.Vehicles.CarController>(includeHidden: true).First().Owner;
        var inLane = new Vector3(Scenes.Town.Streets.ThroughRoadX - Scenes.Town.Streets.LaneOffset, 0.1f, -135f);
        parked.Transform.SetPositionAndRotation(inLane, Rotations.Yaw(0f));
        // The player far off up the road, looking away: the queue behind the car is out of sight.
        g.Player.GetComponent<Platform.Control.ThirdPersonController>()!.Teleport(inLane + new Vector3(0, 0, 90f), Rotations.Yaw(0f));

        var seen = new HashSet<TrafficCarController>();
        int leftUnseen = 0;
        double closest = double.MaxValue;
        // At most 150 simulated seconds, taken a frame at a time so that the closest approach is
        // not missed between samples.
        for (int frame = 0; frame < 150 * 60; frame++)
        {
            g.Host.Step();
            foreach (var t in Controllers(g).SelectMany(c => c.activeCars).Select(c => c.GetComponent<TrafficCarController>()!))
            {
                // Only cars that had the parked car as an obstacle are counted, so traffic that
                // simply finishes a route elsewhere does not count as having given up.
                if (t.Obstacles.Any(o => o.Owner == parked)) seen.Add(t);
                // Only cars in its lane behind it: ones in the other lane pass it a lane apart.
                var d = parked.Transform.Position - t.Transform.Position;
                if (MathF.Abs(d.X) < 1f) closest = Math.Min(closest, d.Length());
            }
            // Counts the held cars that are switched off at this frame. Two are needed, since the
            // second shows that the queue moves up and clears in its turn.
            leftUnseen = seen.Count(t => !t.Owner.ActiveSelf);
            if (leftUnseen >= 2) break;
        }
        Assert.True(seen.Count > 0, "no car came up behind the parked car");
        // The first one gives up and goes, the one queued behind it drives up and in time goes too.
        Assert.True(leftUnseen >= 2, $"{leftUnseen} of {seen.Count} cars held by the parked car left the road");
        // Two cars of this length standing bumper to bumper have their middles one car length
        // apart, so anything less would mean that they overlap.
        Assert.True(closest > TrafficBuilder.CarLength, $"a car came {closest:0.0} m from the parked car's middle");
        Assert.Equal(0, g.Log.ErrorCount);
    }
}
