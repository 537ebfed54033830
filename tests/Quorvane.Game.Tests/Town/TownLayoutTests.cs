/*
 * Builds the town once in a headless engine and checks that its places, routes, furniture and
 * roads keep the distances, tags and walkability that play relies on. BuiltTown owns the host and
 * the finished TownLayout, and xUnit hands that one instance to a new TownLayoutTests for each
 * test, so a test must read the scene and leave it unchanged. Spots from the layout are measured
 * against obstacle boxes with ClearanceTo, against the ground colliders with TagBelow, and against
 * WalkableMesh for standing and path finding. Yard and gate checks first turn world points into
 * the base's own frame, so their limits hold wherever the base stands.
 */
using System.Numerics;
using Quorvane.Game.Scenes.Town;
using Quorvane.Game.Town;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Town;

/// <summary>The town built once in a live headless scene, shared by the layout tests.</summary>
public sealed class BuiltTown : IDisposable
{
    /// <summary>
    /// The builder's result reaches the constructor through the captured local: the scene callback
    /// assigns it, so the scene has to be loaded before Layout is read. One frame is stepped as
    /// well, and the tests see the town as it is after that frame.
    /// </summary>
    public BuiltTown()
    {
        TownLayout? layout = null;
        Host = new HeadlessHost(e => e.Scenes.Register(2, "Town", s => layout = TownBuilder.Build(s)));
        Scene = Host.LoadScene(2);
        Host.Step();
        Layout = layout!;
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public TownLayout Layout { get; }
    public PhysicsWorld Physics => PhysicsWorld.Of(Host.Engine);

    /// <summary>The tag of what a ray straight down from 1 m above the point hits first, or null.</summary>
    public string? TagBelow(Vector3 p) =>
        Physics.Raycast(new Vector3(p.X, 1f, p.Z), -Vector3.UnitY, out var hit, 2f) ? hit.Collider.Tag : null;

    /// <summary>Clearance on the ground from a point to the nearest obstacle footprint, skipping those named.</summary>
    public float Clearance(Vector3 p, params string[] except) => ClearanceTo(p, o => !except.Contains(o.Name));

    /// <summary>Clearance on the ground from a point to the nearest of the obstacles picked.</summary>
    public float ClearanceTo(Vector3 p, Func<Obstacle, bool> pick)
    {
        // With no obstacle picked the result stays float.MaxValue, which passes any "greater than"
        // check. A caller that filters by name should therefore make sure that the name occurs at
        // all.
        float best = float.MaxValue;
        foreach (var o in Layout.Obstacles)
        {
            if (!pick(o)) continue;
            // Yaw is stored in degrees, while MathF works in radians.
            float r = o.Yaw * MathF.PI / 180f;
            var d = new Vector2(p.X - o.Center.X, p.Z - o.Center.Z);
            // Into the box's frame: its local +X is (cos, -sin), +Z is (sin, cos).
            var local = new Vector2(d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
            // What sticks out past the half size on each axis is the gap, and a point inside the
            // box gets 0. With yaw 90, size 4 by 2 and an offset of (3, 0), local is (0, 3); less
            // the half sizes (2, 1) this leaves (0, 2), a clearance of 2 m.
            var q = Vector2.Max(Vector2.Abs(local) - new Vector2(o.Size.X, o.Size.Z) * 0.5f, Vector2.Zero);
            best = MathF.Min(best, q.Length());
        }
        return best;
    }

    public void Dispose() => Host.Dispose();
}

public class TownLayoutTests : IClassFixture<BuiltTown>
{
    private readonly BuiltTown _town;
    private TownLayout L => _town.Layout;

    public TownLayoutTests(BuiltTown town) => _town = town;

    /// <summary>
    /// Adds up the straight legs between corners. An empty list or a single corner gives 0, and
    /// (0,0,0), (3,0,4), (3,0,10) gives 5 + 6 = 11.
    /// </summary>
    private static float PathLength(List<Vector3> corners)
    {
        float sum = 0;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>Inside the yard fence, which stands 10 m behind to 22 m in front of the base's middle and ±16 m to the sides.</summary>
    private bool InYard(Vector3 world)
    {
        // Works in the base's frame, where +X points out through the front. Height is ignored, and
        // a point exactly on the fence line counts as outside.
        var p = L.Base.Transform.InverseTransformPoint(world);
        return p.X > -10f && p.X < 22f && p.Z > -16f && p.Z < 16f;
    }

    [Fact]
    public void The_base_holds_every_working_spot_inside_its_fence()
    {
        Assert.True(L.PotSpots.Count >= 6);
        Assert.Equal(3, L.Shelves.Count);
        Assert.Equal(2, L.LockedShelves.Count);
        // Locked and buyable shelves come in equal numbers, so that a bought shelf is there for
        // each locked placeholder.
        Assert.Equal(L.LockedShelves.Count, L.BuyableShelves.Count);
        Assert.True(L.SeedSpots.Count >= 1);

        // Each spot carries a label, because a bare position in a failure message would not tell
        // which piece of furniture is misplaced.
        var spots = new List<(string, Transform)>
        {
            ("storage table", L.StorageTable.Transform), ("watering can", L.WaterCanSpot), ("cutter", L.CutterSpot),
            ("seed container", L.SeedContainer.Transform), ("packaging station", L.PackagingStationSpot),
            ("mixing station", L.MixingStationSpot), ("packaging stand", L.PackagingStandSpot), ("mixing stand", L.MixingStandSpot),
            ("van parking", L.VanParkingSpot), ("van stand", L.VanStandSpot), ("player start", L.PlayerStartSpot),
        };
        spots.AddRange(L.PotSpots.Select(p => ("pot", p)));
        spots.AddRange(L.SeedSpots.Select(p => ("seed", p)));
        spots.AddRange(L.Shelves.Concat(L.LockedShelves).Concat(L.BuyableShelves).Select(s => ("shelf", s.Transform)));
        foreach (var (what, t) in spots) Assert.True(InYard(t.Position), $"{what} at {t.Position} is outside the yard");

        // Pots need room to stand and be walked round: nothing solid on a pot spot, and a metre and a half between spots.
        foreach (var p in L.PotSpots) Assert.True(_town.Clearance(p.Position) > 0.6f, $"{p.Owner.Name} is crowded by an obstacle");
        // The inner loop starts after i, so each pair is compared once and no spot with itself:
        // six spots give 15 comparisons.
        for (int i = 0; i < L.PotSpots.Count; i++)
            for (int k = i + 1; k < L.PotSpots.Count; k++)
                Assert.True(Vector3.Distance(L.PotSpots[i].Position, L.PotSpots[k].Position) >= 2.5f);

        // The tools lie on the table top; a station's stand faces its station.
        foreach (var t in new[] { L.WaterCanSpot, L.CutterSpot })
        {
            // Being children of the table, the tools move along with it. The height check below
            // uses the world position, so it also fails if the table itself is set too high or too
            // low.
            Assert.Same(L.StorageTable.Transform, t.Parent);
            Assert.InRange(t.Position.Y, 0.8f, 1.1f);
        }
        foreach (var (stand, station) in new[] { (L.PackagingStandSpot, L.PackagingStationSpot), (L.MixingStandSpot, L.MixingStationSpot) })
        {
            // Both vectors have length 1, so the dot product is the cosine of the angle between
            // them. Above 0.95 means that the stand faces its station to within about 18 degrees.
            var towards = Vector3.Normalize(station.Position - stand.Position);
            Assert.True(Vector3.Dot(stand.Forward, towards) > 0.95f);
            Assert.True(_town.Layout.WalkableMesh.IsWalkable(stand.Position), $"{stand.Owner.Name} is not on walkable ground");
        }
    }

    [Fact]
    public void Interactive_furniture_carries_the_tags_targeting_looks_for_and_has_colliders()
    {
        var tagged = new List<(SceneObject obj, string name, string tag)>
        {
            (L.StorageTable, "Storage Table", "StorageTable"),
            (L.SeedContainer, "Seed Box", "Seeds"),
            (L.DeliveryVan, "Delivery Van", "DeliveryVan"),
        };
        // The index from Select starts at 0 while the names count from 1, so the first shelf in
        // the list has to be "Shelf 1". The order of the lists is thus part of what is checked.
        tagged.AddRange(L.Shelves.Select((s, i) => (s, $"Shelf {i + 1}", "Shelf")));
        tagged.AddRange(L.LockedShelves.Select((s, i) => (s, $"LockedShelf{i + 1}", "LockedShelf")));
        // Bought shelves have their own names but the same tag as the ordinary ones, so a search
        // by tag treats both alike once they are shown.
        tagged.AddRange(L.BuyableShelves.Select((s, i) => (s, $"BuyableShelf{i + 1}", "Shelf")));
        foreach (var (obj, name, tag) in tagged)
        {
            Assert.Equal(name, obj.Name);
            Assert.Equal(tag, obj.Tag);
            Assert.NotNull(obj.GetComponent<BoxCollider>());
        }
        // Bought shelves wait hidden; their placeholders stand.
        Assert.All(L.BuyableShelves, s => Assert.False(s.ActiveSelf));
        Assert.All(L.LockedShelves, s => Assert.True(s.ActiveInHierarchy));
        // Later parts find these by name in the scene.
        foreach (var name in new[] { "PlayerBase", "Storage Table", "Seed Box", "Delivery Van", "VanParkingSpot", "VanInPath", "VanOutPath",
                     "PackagingStationSpot", "MixingStationSpot", "PlayerStartSpot", "PlayerReleaseSpot", "PoliceStation", "Showroom", "CustomerSpawnPoints" })
            Assert.NotNull(_town.Scene.Find(name));
    }

    [Fact]
    public void Every_customer_spawn_is_a_ten_to_sixty_second_walk_from_the_base()
    {
        Assert.True(L.CustomerSpawnPoints.Count >= 12);
        var mesh = L.WalkableMesh;
        // One list is handed to every CalculatePath call. PathLength needs it to hold just the
        // latest path, or the lengths would grow from spawn to spawn.
        var corners = new List<Vector3>();
        var blocks = new HashSet<(int, int)>();
        foreach (var s in L.CustomerSpawnPoints)
        {
            var p = s.Position;
            Assert.True(mesh.IsWalkable(p), $"{s.Owner.Name} at {p} is off the walkable mesh");
            // Asking for a complete path matters beyond the mesh check above: a spawn can lie on
            // walkable ground and still be cut off from the player's start.
            var status = mesh.CalculatePath(L.PlayerStartSpot.Position, p, corners);
            Assert.True(status == PathStatus.Complete, $"{s.Owner.Name}: {status}");
            // Walking at about 2 m/s: 20 m to 120 m of path.
            float length = PathLength(corners);
            Assert.True(length is >= 20f and <= 120f, $"{s.Owner.Name}: {length:F1} m");
            // Sorts spawns into a 60 m grid whose cells are centred on multiples of 60. A spawn at
            // X 70, Z -40 gives 1.17 and -0.67, so it falls into cell (1, -1). The set keeps a
            // cell once, however many spawns share it.
            blocks.Add(((int)MathF.Round(p.X / 60f), (int)MathF.Round(p.Z / 60f)));
        }
        for (int i = 0; i < L.CustomerSpawnPoints.Count; i++)
            for (int k = i + 1; k < L.CustomerSpawnPoints.Count; k++)
                Assert.True(Vector3.Distance(L.CustomerSpawnPoints[i].Position, L.CustomerSpawnPoints[k].Position) > 6f);
        // Spread over the town, not bunched round one square.
        Assert.True(blocks.Count >= 5, $"spawns cover only {blocks.Count} blocks");
    }

    [Fact]
    public void Showroom_spots_leave_room_for_a_car_and_open_onto_the_street()
    {
        Assert.True(L.ShowroomSpawns.Count >= 4);
        foreach (var s in L.ShowroomSpawns)
        {
            // A car is about 2 m by 4.5 m: nothing solid within 2.3 m of the spot.
            Assert.True(_town.Clearance(s.Position) > 2.3f, $"{s.Owner.Name} is boxed in");
            // Driving straight ahead meets a road before any obstacle.
            bool road = false;
            // Probes every half metre from the spot itself and ends at the first road hit. With
            // the road's edge 12 m ahead this takes 25 probes, and the clearance is also checked
            // at the one that finds the road.
            for (float d = 0; d < 30f && !road; d += 0.5f)
            {
                var p = s.Position + s.Forward * d;
                Assert.True(_town.Clearance(p) > 1.0f, $"{s.Owner.Name}: blocked {d} m ahead");
                // TagBelow uses just X and Z of the point and casts from world height 1 down to
                // -1, so the height of the spot has no effect on what is found.
                road = _town.TagBelow(p) == Streets.RoadTag;
            }
            Assert.True(road, $"{s.Owner.Name} does not face a road");
        }
        // Compares neighbours in list order, not every pair.
        for (int i = 1; i < L.ShowroomSpawns.Count; i++)
            Assert.True(Vector3.Distance(L.ShowroomSpawns[i - 1].Position, L.ShowroomSpawns[i].Position) >= 5f);
    }

    [Fact]
    public void Traffic_comes_and_goes_out_of_town_and_keeps_to_the_right_hand_lane()
    {
        Assert.True(L.TrafficRoutes.Count >= 2);
        foreach (var route in L.TrafficRoutes)
        {
            // Checking the Z of both ends means that routes have to enter and leave by the north
            // or south side of town.
            var pts = route.Points;
            // Cars appear and vanish out in the fields, where nobody sees them pop.
            Assert.True(MathF.Abs(pts[0].Z) >= Streets.TownEdge - 1f && MathF.Abs(pts[^1].Z) >= Streets.TownEdge - 1f, route.Name);
            for (int i = 1; i < pts.Count; i++)
            {
                var a = pts[i - 1]; var b = pts[i];
                // Probes the leg in tenths of its length, so a 50 m leg is tested every 5 m. A
                // corner cut across the pavement would show up here.
                for (float t = 0; t <= 1f; t += 0.1f)
                    Assert.Equal(Streets.RoadTag, _town.TagBelow(Vector3.Lerp(a, b, t)));
                var d = Vector3.Normalize(b - a);
                // A leg counts as straight when its direction lies within about 8 degrees of the X
                // or Z axis. Diagonal legs belong to turns and have no centre line to compare
                // with.
                if (MathF.Abs(d.X) < 0.99f && MathF.Abs(d.Z) < 0.99f) continue; // turning
                // On a straight run the street's centre line lies one lane to the driver's left.
                var mid = (a + b) * 0.5f;
                // Driving towards +Z gives (1, 0, 0), so +X is on the driver's left in this world.
                // A northbound lane therefore lies at the street's X minus the lane offset, and
                // stepping left by that offset leads back to the centre line.
                var left = new Vector3(d.Z, 0, -d.X);
                var centre = mid + left * Streets.LaneOffset;
                // A street is known by the coordinate that stays constant along it: Z for a run
                // along X, and X for a run along Z. Streets.Lines is searched for either kind.
                float across = MathF.Abs(d.X) > 0.99f ? centre.Z : centre.X;
                Assert.Contains(Streets.Lines, line => MathF.Abs(line - across) < 0.05f);
            }
        }
    }

    [Fact]
    public void The_truck_comes_from_out_of_town_to_the_parking_spot_and_leaves_again_without_hitting_anything()
    {
        var park = L.VanParkingSpot.Position;
        // Both routes share the parking spot exactly, so the truck does not jump between arriving
        // and leaving. The van also stands there when the scene starts.
        Assert.Equal(park, L.TruckArrivalRoute[^1]);
        Assert.Equal(park, L.TruckDepartureRoute[0]);
        Assert.True(MathF.Abs(L.TruckArrivalRoute[0].Z) >= Streets.TownEdge - 1f);
        Assert.True(MathF.Abs(L.TruckDepartureRoute[^1].Z) >= Streets.TownEdge - 1f);
        Assert.Equal(L.VanParkingSpot.Position, L.DeliveryVan.Transform.Position);

        foreach (var route in new[] { L.TruckArrivalRoute, L.TruckDepartureRoute })
            for (int i = 1; i < route.Count; i++)
                for (float t = 0; t <= 1f; t += 0.05f)
                {
                    // Clearance leaves out no obstacle here, and the routes begin and end on the
                    // parking spot. The van itself must therefore not be listed among the layout's
                    // obstacles, or its own footprint would make the test fail.
                    var p = Vector3.Lerp(route[i - 1], route[i], t);
                    // Half the van's width plus a hand's breadth.
                    Assert.True(_town.Clearance(p) > 1.2f, $"the truck scrapes something at {p}");
                    // Three kinds of ground are allowed: the yard, the street, and the strip
                    // through the gate that joins the two and carries no road tag of its own.
                    Assert.True(InYard(p) || _town.TagBelow(p) is Streets.RoadTag || OnGateDrive(p), $"the truck leaves the road at {p}");
                }
    }

    private bool OnGateDrive(Vector3 world)
    {
        var p = L.Base.Transform.InverseTransformPoint(world);
        // The strip starts at X 21, one metre inside the fence line at 22, so it overlaps the yard
        // and no sample falls between the two. It runs out to X 27 and is as wide as the gate.
        return p.X >= 21f && p.X <= 27f && MathF.Abs(p.Z - PlayerBase.Gate.Z) <= PlayerBase.GateWidth * 0.5f;
    }

    [Fact]
    public void Officers_and_pedestrians_have_walkable_places_and_the_release_spot_is_by_the_station()
    {
        var mesh = L.WalkableMesh;
        Assert.True(L.PatrolAreas.Count >= 2);
        foreach (var area in L.PatrolAreas)
        {
            // A patrol route must be a closed loop whose last point repeats the first.
            Assert.Equal(area.Route.Points[0], area.Route.Points[^1]);
            Assert.All(area.Route.Points, p => Assert.True(mesh.IsWalkable(p), $"{area.Name}: {p} is not walkable"));
            Assert.All(area.Route.Points, p => Assert.True(Vector3.Distance(p, area.Center) <= area.Radius * 1.5f));
        }
        Assert.True(L.PedestrianZones.Count >= 3);
        foreach (var zone in L.PedestrianZones)
            foreach (var p in zone.Waypoints)
            {
                Assert.True(mesh.IsWalkable(p), $"{zone.Name}: {p} is not walkable");
                // The zone's size has two components, and its Y is the extent along world Z. Both
                // are full widths, hence the halving.
                Assert.True(MathF.Abs(p.X - zone.Center.X) <= zone.Size.X * 0.5f && MathF.Abs(p.Z - zone.Center.Z) <= zone.Size.Y * 0.5f, $"{zone.Name}: {p} is outside the zone");
            }

        var release = L.PlayerReleaseSpot.Position;
        Assert.True(mesh.IsWalkable(release));
        Assert.True(Vector3.Distance(release, L.PoliceStation.Transform.Position) < 30f);
        Assert.True(mesh.IsWalkable(L.PlayerStartSpot.Position));
    }

    [Fact]
    public void Scenery_is_static_and_only_moving_or_swapped_things_are_not()
    {
        // Roots are enough in this set, because UnderMoving climbs from a shape through its
        // parents and reports true as soon as one of them is listed.
        var moving = new HashSet<SceneObject> { L.DeliveryVan };
        foreach (var s in L.LockedShelves.Concat(L.BuyableShelves)) moving.Add(s);
        // The patrol cars' lamps are switched on and off.
        foreach (var o in _town.Scene.AllObjects().Where(o => PoliceStation.LightNames.Contains(o.Name))) moving.Add(o);
        // The cars on show in the hall turn on their stands.
        foreach (var o in _town.Scene.AllObjects().Where(o => o.GetComponent<Quorvane.Game.Town.moveObstacle>() is not null)) moving.Add(o);
        bool UnderMoving(SceneObject o)
        {
            for (var p = o; p is not null; p = p.Parent) if (moving.Contains(p)) return true;
            return false;
        }
        var shapes = new List<ShapeRenderer>();
        // Hidden objects have to be included, because the buyable shelves start hidden and their
        // shapes must be checked too.
        L.Root.GetComponentsInChildren(shapes, includeHidden: true);
        Assert.InRange(shapes.Count(s => s.IsStatic), 800, 3000);
        // The two flags must differ: a shape is either static or under something that moves. This
        // catches a moving part frozen by mistake as well as scenery left movable.
        foreach (var s in shapes)
            Assert.True(s.IsStatic != UnderMoving(s.Owner), $"{s.Owner.Name}: static = {s.IsStatic}");
    }

    // Street furniture stands where a town would have it, and keeps off where people wait and walk: the
    // customers' spots, the passers-by's and officers' waypoints, and the yard's gate.
    [Theory]
    [InlineData("StreetBench", 12)]
    [InlineData("GardenFence", 14)]
    [InlineData("ParkRailing", 2)]
    [InlineData("YardEdgeFence", 2)]
    [InlineData("KerbPlanter", 10)]
    public void Street_furniture_keeps_clear_of_spots_and_walkways(string name, int atLeast)
    {
        // The count comes first because Near gives float.MaxValue when nothing has that name, and
        // then all the distance checks below would pass without testing anything.
        Assert.True(L.Obstacles.Count(o => o.Name == name) >= atLeast, $"fewer than {atLeast} {name}");
        float Near(Vector3 p) => _town.ClearanceTo(p, o => o.Name == name);
        foreach (var s in L.CustomerSpawnPoints)
            Assert.True(Near(s.Position) > 1.5f, $"a {name} crowds {s.Owner.Name}");
        foreach (var zone in L.PedestrianZones)
            foreach (var p in zone.Waypoints)
                Assert.True(Near(p) > 0.5f, $"a {name} stands on {zone.Name}'s waypoint {p}");
        foreach (var area in L.PatrolAreas)
            foreach (var p in area.Route.Points)
                Assert.True(Near(p) > 0.5f, $"a {name} stands on {area.Name}'s beat at {p}");
        // The gate and a van's length of drive and pavement outside it.
        var gate = L.Base.Transform.TransformPoint(PlayerBase.Gate);
        // Walks a half-metre grid in the base's frame, from 2 m inside the gate to 6 m outside it
        // and across its full width. The trailing underscore is needed because out is a C#
        // keyword.
        for (float out_ = -2f; out_ <= 6f; out_ += 0.5f)
            for (float across = -PlayerBase.GateWidth * 0.5f; across <= PlayerBase.GateWidth * 0.5f; across += 0.5f)
                Assert.True(Near(L.Base.Transform.TransformPoint(PlayerBase.Gate + new Vector3(out_, 0, across))) > 0.3f, $"a {name} blocks the gate");
        Assert.True(Near(gate) > 1f);
    }

    [Fact]
    public void Roads_are_tagged_and_walkable()
    {
        // The space after "Street" and "Junction" matters: without it "StreetBench" would be taken
        // for a road and fail the tag check.
        var roads = _town.Scene.AllObjects().Where(o => o.Name.StartsWith("Street ", StringComparison.Ordinal) || o.Name.StartsWith("Junction ", StringComparison.Ordinal) || o.Name.StartsWith("ThroughRoad", StringComparison.Ordinal)).ToList();
        Assert.True(roads.Count >= 40);
        foreach (var r in roads)
        {
            Assert.Equal(Streets.RoadTag, r.Tag);
            // The ray has to meet a road first, so this also fails when something with another tag
            // lies over the middle of the piece.
            Assert.Equal(Streets.RoadTag, _town.TagBelow(r.Transform.Position));
            Assert.True(L.WalkableMesh.IsWalkable(r.Transform.Position + new Vector3(1f, 0, 1f)), $"{r.Name} is not walkable");
        }
        // Pavements are no road: officers pause there.
        Assert.NotEqual(Streets.RoadTag, _town.TagBelow(new Vector3(-35.5f, 0, 10f)));
    }
}
