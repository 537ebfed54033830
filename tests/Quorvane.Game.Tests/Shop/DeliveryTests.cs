/*
 * Plays whole deliveries through a Shopping fixture and reads the outcome from the van's contents,
 * coins, screen texts, stored keys and the truck's place on its route. A test sets up the fixture,
 * moves the player or a car if the road matters, buys goods, then steps frames until the countdown
 * ends or taps the skip. The helpers below place the player and the stalled car, wait on a
 * condition and describe the truck when an assertion fails. The restart tests dispose one fixture
 * and open another on the same temporary folder, so what the second one knows has come through the
 * saved files.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Shop;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Shop;

public class DeliveryTests
{
    [Fact]
    public void Each_delivery_takes_30_s_longer_up_to_five_minutes_and_a_skip_counts_too()
    {
        // Eleven rounds cost 7 coins for the seeds and 100 for the skip, 1,177 in all, so the
        // balance cannot run out and turn a skip into a refusal.
        using var s = new Shopping(100_000);
        var seen = new List<string>();
        for (int i = 0; i < 11; i++)
        {
            s.Buy(("Green Seeds", 1));
            // The text has to be read before the tap, because the skip closes the panel. It also
            // ends the delivery, so the next purchase starts a new one instead of joining this
            // one.
            seen.Add(s.Text("DeliveryTimerText"));
            s.Tap("SkipDeliveryBtn");
            Assert.False(s.Shown("DeliveryPanel"));
        }
        // The length is 30 s plus 30 s for each delivery before it: the tenth reaches 300 s, and
        // the eleventh shows that it stops growing there.
        Assert.Equal(new[] { "0:30", "1:00", "1:30", "2:00", "2:30", "3:00", "3:30", "4:00", "4:30", "5:00", "5:00" }, seen);
        Assert.Equal(11, s.Van.CountOf(ItemType.GreenSeeds));
        Assert.Equal(11, s.Quests.CountOf(Game.Days.Quest.questType.SkipDelivery));
    }

    [Fact]
    public void A_30_s_delivery_counts_down_sends_the_truck_at_0_10_and_hands_the_goods_into_the_van()
    {
        using var s = new Shopping(1000);
        var truck = s.Delivery.DeliveryTruck!;
        // Where a new game starts, the player stands on the truck's way in, and the truck would wait.
        OutOfTheTrucksWay(s);
        s.Buy(("Green Seeds", 5), ("Purple Seeds", 2), ("ZAP", 3));
        var shown = new List<string> { s.Text("DeliveryTimerText") };
        string? truckOutAt = null;
        // A step is a sixtieth of a second, so the loop gives up after 31 s, one second more than
        // the delivery should take, and leaves as soon as the goods are handed over.
        for (int f = 0; f < 60 * 31 && s.Delivery.InProgress; f++)
        {
            s.Step();
            var t = s.Text("DeliveryTimerText");
            // A text is stored when it differs from the last one, which turns some 1,800 frames
            // into one entry for each second shown. The truck's first active frame is then paired
            // with the text of that same frame.
            if (t != shown[^1]) shown.Add(t);
            if (truckOutAt is null && truck.Owner.ActiveInHierarchy) truckOutAt = t;
        }
        Assert.Equal("0:30", shown[0]);
        Assert.Equal("0:01", shown[^2]);
        Assert.Equal("Delivered!", shown[^1]);
        // 0:30 down to 0:01 makes 30 texts and "Delivered!" the 31st, so a countdown that paused
        // on 0:00 or jumped a second would fail here.
        Assert.Equal(31, shown.Count);
        Assert.Equal("0:10", truckOutAt);
        Assert.Same(s.Delivery.VanInPath, truck.Path);
        // The tenth of a second leaves room for six frames, among them the one stepped while the
        // player was moved.
        Assert.InRange(s.Play.Engine.Time.Time, 30f, 30.1f);
        Assert.Equal("Delivery Arrived!", s.Warning);
        Assert.Equal(5, s.Van.CountOf(ItemType.GreenSeeds));
        Assert.Equal(2, s.Van.CountOf(ItemType.PurpleSeeds));
        Assert.Equal(3, s.Van.CountOf(ItemType.Zap));
        // The Purchase_ counter holds what is paid for and not yet in the van, so it must be back
        // at zero once the van has the goods. Left above zero, the same goods would come again
        // with a later delivery.
        Assert.Equal(0, s.Store.GetInt("Purchase_Green Seeds"));
        Assert.False(s.Store.HasKey(DeliveryManager.DELIVERY_SAVE_KEY));
        // Finishing a 30 s delivery stores the length of the next one, 30 + 30 = 60.
        Assert.Equal(60f, s.Store.GetFloat(DeliveryManager.DELIVERY_TIME_KEY));
        // The goods are in the van at the countdown's end, but the marker appears later, once the
        // truck stands on its pad; hence the two seconds run before the next checks.
        Assert.False(s.Delivery.VanMarker!.ActiveSelf);
        s.Run(2f);
        Assert.True(s.Delivery.VanMarker.ActiveInHierarchy, Where(s));
        Assert.True(truck.GetComponent<BoxCollider>()!.Enabled);
        // The truck has parked at the end of its route with its wheels still.
        Assert.True(truck.AtEnd);
        Assert.True(System.Numerics.Vector3.Distance(s.Delivery.TruckArrivePos!.Position, truck.Transform.Position) < 0.01f);
        // A wheel counts as still in three ways: it has no animation, the animation is paused, or
        // it is not playing.
        Assert.All(VanStateManager.instance!.WheelsAnim, w => Assert.True(w.Current is null || w.Current.Paused || !w.Current.IsPlaying));
        s.AssertNoErrors();
    }

    // Facing north, away from where the truck comes in from the south.
    private static void OutOfTheTrucksWay(Shopping s, float facing = 0f)
    {
        var tpc = s.Play.Find(Scenes.PlayerBuilder.PlayerName).GetComponent<Platform.Control.ThirdPersonController>()!;
        tpc.Teleport(Scenes.Town.PlayerBase.Origin + new System.Numerics.Vector3(0f, 0f, 2f), Platform.Scene.Rotations.Yaw(facing));
        // The camera is turned along with the player and a frame is stepped, so the new position
        // and view are in effect before the caller buys anything. What the player sees matters, as
        // a truck in view waits where an unseen one moves on.
        tpc.Camera?.SnapBehind();
        s.Step();
    }

    // A car standing in the truck's lane on the through road, as a broken-down car would.
    private static SceneObject CarInTheLane(Shopping s, float z)
    {
        // The layer makes the truck treat the object as traffic, and x is the middle of the
        // truck's lane. z picks the place along the road and grows in the direction the truck
        // drives in.
        var car = s.Play.Engine.ActiveScene!.CreateObject("Stalled car");
        car.Layer = GameLayers.Traffic;
        car.Transform.Position = new System.Numerics.Vector3(Scenes.Town.Streets.ThroughRoadX - Scenes.Town.Streets.LaneOffset, 0f, z);
        // The box reaches from 0.1 to 1.5 m above the ground. Its length of 4.3 m has to agree
        // with TrafficCarLength, which the following test uses for its largest allowed gap.
        car.AddComponent(new BoxCollider { Center = new System.Numerics.Vector3(0f, 0.8f, 0f), Size = new System.Numerics.Vector3(1.9f, 1.4f, 4.3f) });
        return car;
    }

    private static void Until(Shopping s, Func<bool> done, string what, float seconds)
    {
        // The condition is tested before a step is taken and once more in the assertion, so it may
        // run twice on one frame and has to give the same answer both times. If it already holds,
        // no time passes.
        for (int f = 0; f < seconds * 60 && !done(); f++) s.Step();
        Assert.True(done(), $"within {seconds} s: {what}; {Where(s)}");
    }

    private static string Where(Shopping s)
    {
        // Callers build this text even when their assertion passes, so the truck needs its
        // TrafficCarController and TruckOnRoad throughout. A missing path is tolerated and leaves
        // the length blank.
        var truck = s.Delivery.DeliveryTruck!;
        var traffic = truck.GetComponent<Game.Town.TrafficCarController>()!;
        return $"truck at {truck.Transform.Position}, {truck.Distance:0.0} of {truck.Path?.Length:0.0} m, paused {traffic.isPaused}, moved on {truck.GetComponent<TruckOnRoad>()!.MovedOn}, "
            + $"for {string.Join(", ", traffic.Obstacles.Select(o => o.Owner.Name + " at " + o.Transform.Position))}";
    }

    private static bool Overlaps(SceneObject truck, SceneObject car)
    {
        // The truck carries two boxes: its own, enabled when parked, and the one on the RoadBody
        // child, enabled on the road. The road box is the one compared here, so a parked truck
        // counts as overlapping nothing.
        var body = truck.Transform.Find("RoadBody")!.Owner.GetComponent<BoxCollider>()!;
        return body.Enabled && body.WorldBounds.Intersects(car.GetComponent<BoxCollider>()!.WorldBounds);
    }

    // Seen, the truck keeps to the town cars' rule: it stops short of what stands in its lane, waits, and
    // drives on once the way is clear. It is due at the countdown's end all the same: still held up then,
    // it is parked with the goods, as a skip parks it, and the goods are in the van once.
    [Fact]
    public void Seen_the_truck_waits_behind_a_car_in_its_lane_drives_on_when_clear_and_is_parked_when_due()
    {
        using var s = new Shopping(1000);
        var truck = s.Delivery.DeliveryTruck!;
        var road = truck.GetComponent<TruckOnRoad>()!;
        // Only the truck on the road: the town's cars would queue behind the car too, out of sight.
        s.Find("Traffic").SetActive(false);
        var car = CarInTheLane(s, -100f);
        // The player watches the road there, within a few steps of the car.
        var tpc = s.Play.Find(Scenes.PlayerBuilder.PlayerName).GetComponent<Platform.Control.ThirdPersonController>()!;
        tpc.Teleport(car.Transform.Position + new System.Numerics.Vector3(6f, 0f, -4f), Platform.Scene.Rotations.Yaw(180f));
        s.Buy(("Green Seeds", 5));
        // Being paused is not enough by itself: the truck must also be active, or one that has yet
        // to set out could pass for one that has stopped.
        Until(s, () => truck.Owner.ActiveInHierarchy && truck.Paused, "the truck stops", 30f);
        s.Run(2f);
        Assert.True(truck.Paused, "the truck drove on: " + Where(s));
        Assert.False(Overlaps(truck.Owner, car));
        // The truck comes from the south with z growing, so a smaller z than the car's means that
        // it is still behind it.
        Assert.True(truck.Transform.Position.Z < car.Transform.Position.Z);
        // MovedOn counts the times the truck was carried past a hold-up. Zero shows that it really
        // waited, which is what sets this case apart from the unseen one.
        Assert.Equal(0, road.MovedOn);
        // Its van box is off on the road; the town's cars meet its road body instead.
        var body = truck.Transform.Find("RoadBody")!.Owner.GetComponent<BoxCollider>()!;
        Assert.True(body.IsActiveAndEnabled && Layers.Contains(GameLayers.RoadUsers, body.Layer));

        // The car is pushed off the road: the truck goes on.
        car.SetActive(false);
        float stoodAt = truck.Distance;
        s.Run(1f);
        Assert.False(truck.Paused);
        // Covering more than 5 m within the second rules out a truck that merely creeps forward or
        // that starts and stops again.
        Assert.True(truck.Distance > stoodAt + 5f, Where(s));

        // Stopped again until the goods are due.
        car.SetActive(true);
        // No frame is stepped between switching the car on and moving it, so the truck does not
        // meet it at its old spot. The new place is 8 m ahead along the truck's heading, wherever
        // it has got to by now.
        car.Transform.Position = truck.Transform.Position + truck.Transform.Forward * 8f;
        Until(s, () => !s.Delivery.InProgress, "the countdown ends", 30f);
        // Parking is finished a moment after the countdown, as in the undisturbed delivery, so the
        // place and the boxes are checked two seconds later.
        s.Run(2.1f);
        Assert.True(System.Numerics.Vector3.Distance(s.Delivery.TruckArrivePos!.Position, truck.Transform.Position) < 0.01f, Where(s));
        Assert.True(s.Delivery.VanMarker!.ActiveInHierarchy);
        Assert.True(truck.GetComponent<BoxCollider>()!.Enabled);
        // The two boxes have changed over: the van box is on for the parked truck and the road
        // body is off.
        Assert.False(body.Enabled);
        // Five and not ten: the forced parking must not hand over the goods a second time, and the
        // counter at zero shows that nothing is left to send.
        Assert.Equal(5, s.Van.CountOf(ItemType.GreenSeeds));
        Assert.Equal(0, s.Store.GetInt("Purchase_Green Seeds"));
        s.AssertNoErrors();
    }

    // Seen behind a slower car in its lane, the truck follows at the car's speed instead of stopping and
    // starting, and never runs into it.
    [Fact]
    public void Seen_behind_a_slower_car_the_truck_follows_it_without_stopping()
    {
        using var s = new Shopping(1000);
        var truck = s.Delivery.DeliveryTruck!;
        var road = truck.GetComponent<TruckOnRoad>()!;
        s.Find("Traffic").SetActive(false);
        // The player on the verge watching the road coming in from the south.
        var tpc = s.Play.Find(Scenes.PlayerBuilder.PlayerName).GetComponent<Platform.Control.ThirdPersonController>()!;
        var lane = Scenes.Town.Streets.ThroughRoadX - Scenes.Town.Streets.LaneOffset;
        tpc.Teleport(new System.Numerics.Vector3(lane + 6f, 0f, -95f), Platform.Scene.Rotations.Yaw(180f));
        s.Buy(("Green Seeds", 5));
        // The truck has to be out before the car is placed. Otherwise the car would use up its
        // lead while the truck still waited for 0:10.
        Until(s, () => truck.Owner.ActiveInHierarchy, "the truck sets out", 30f);
        // A car on the same route 30 m ahead, at the town cars' speed.
        var car = CarInTheLane(s, 0f);
        // The z of 0 given above is just a first placement. The mover puts the car on the truck's
        // own route, so that the two Distance values are measured along one path and their
        // difference is the gap.
        var carMover = car.AddComponent(new SplineMover { Speed = 5f });
        carMover.SetPath(s.Delivery.VanInPath);
        carMover.Skip(30f);
        int stoppedFrames = 0;
        bool overlapped = false;
        float closest = float.MaxValue;
        for (int f = 0; f < 60 * 5; f++)
        {
            s.Step();
            if (truck.Paused) stoppedFrames++;
            // Overlap is gathered over all 300 frames, since a brief contact in the middle would
            // be gone by the time the assertions run.
            overlapped |= Overlaps(truck.Owner, car);
            closest = MathF.Min(closest, carMover.Distance - truck.Distance);
        }
        Assert.False(overlapped);
        Assert.Equal(0, road.MovedOn);
        Assert.True(stoppedFrames == 0, $"stopped {stoppedFrames} frames behind a moving car; {Where(s)}");
        // Caught up and following: within the zone that slows it, short of bumping.
        float gap = carMover.Distance - truck.Distance;
        // Both distances are taken at the vehicles' own positions, so the upper limit adds a car
        // length and the follow reach to the 5 m. A larger gap would mean that the truck had not
        // caught up yet or had fallen back.
        Assert.InRange(gap, 5f, 5f + TrafficCarLength + Scenes.ShopBuilder.FollowReach);
        // Matching the car's 5 m/s within 0.1 shows a steady follow; a truck that brakes and
        // speeds up in turn would be outside this range on many frames.
        Assert.InRange(truck.Speed, 4.9f, 5.1f);
    }

    /// <summary>
    /// Has to stay equal to the z size of the box built in CarInTheLane.
    /// </summary>
    private const float TrafficCarLength = 4.3f;

    // Unseen, a hold-up does not keep the goods from the base: the truck moves on past it to the next
    // clear stretch and parks in its usual time, never standing in the car.
    [Fact]
    public void Unseen_the_truck_moves_on_past_a_car_that_never_moves_and_parks_on_time()
    {
        using var s = new Shopping(1000);
        var truck = s.Delivery.DeliveryTruck!;
        var road = truck.GetComponent<TruckOnRoad>()!;
        var car = CarInTheLane(s, -100f);
        // Besides clearing the way in, this turns the player north, away from the road the truck
        // comes in on, which is what makes the truck unseen here.
        OutOfTheTrucksWay(s);
        s.Buy(("Green Seeds", 5));
        bool overlapped = false;
        // The condition also records overlaps, so they are checked on every frame of the wait.
        // Being asked twice on one frame does no harm, because the flag can only go from false to
        // true.
        Until(s, () =>
        {
            overlapped |= Overlaps(truck.Owner, car);
            return !s.Delivery.InProgress;
        }, "the countdown ends", 40f);
        s.Run(2.5f);
        Assert.False(overlapped, "the truck stood in the car");
        // At least one move past the car is required. With none, the truck would have got through
        // the lane in some other way and the test would prove nothing.
        Assert.True(road.MovedOn >= 1, Where(s));
        Assert.True(truck.AtEnd, $"the truck is still on its way at {truck.Transform.Position}");
        Assert.True(s.Delivery.VanMarker!.ActiveInHierarchy);
        Assert.Equal(5, s.Van.CountOf(ItemType.GreenSeeds));
        s.AssertNoErrors();
    }

    [Theory]
    [InlineData(40f, "1:00", false)] // quit at 0:20: resumes from the start's save
    [InlineData(52f, "0:10", true)]  // quit after the truck set out: resumes at 0:10, truck from the route's start
    public void A_restart_resumes_the_delivery_at_the_point_last_saved(float playFor, string resumesAt, bool truckOut)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-delivery-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new Shopping(1000, dataFolder: folder, keys: new() { }))
            {
                // A first delivery would last 30 s and be over before either quitting time.
                // Storing 60 before the purchase makes it last a minute: 40 s leaves 0:20 and 52 s
                // leaves 0:08, which resume from the saves at 1:00 and 0:10.
                s.Store.SetFloat(DeliveryManager.DELIVERY_TIME_KEY, 60f);
                s.Buy(("Energex", 4));
                s.Run(playFor);
                Assert.True(s.Delivery.InProgress);
            }
            // The first game is disposed by now, so two games do not share the folder. This one is
            // declared inside the try and is therefore disposed before the finally block deletes
            // its files.
            using var again = new Shopping(1000, dataFolder: folder);
            Assert.True(again.Shown("DeliveryPanel"));
            // Read before any frame is stepped, so the text is the restored time itself and not
            // one already counted down.
            Assert.Equal(resumesAt, again.Text("DeliveryTimerText"));
            var truck = again.Delivery.DeliveryTruck!;
            Assert.Equal(truckOut, truck.Owner.ActiveInHierarchy);
            if (truckOut) Assert.InRange(truck.Distance, 0f, 0.5f); // from the route's start again
            // Seventy seconds at most, enough for the longer case, which has its full minute still
            // to run.
            again.Play.Host.RunUntil(() => !again.Delivery.InProgress, 60 * 70);
            Assert.Equal(4, again.Van.CountOf(ItemType.Energex));
            again.AssertNoErrors();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void An_undecodable_delivery_is_kept_aside_and_its_goods_come_with_the_next_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-delivery-" + Guid.NewGuid().ToString("N"));
        // JSON broken off inside a property name, so the decoder has to reject the text although
        // its first value is readable.
        const string damaged = "{\"remainingTime\": 12, \"itemNa";
        try
        {
            using (var s = new Shopping(1000, dataFolder: folder))
            {
                s.Buy(("Energex", 4));
                s.Run(5f);
            }
            // Opened after the first game has closed, because that game's own save would otherwise
            // overwrite the damaged text.
            var disk = new Platform.Storage.PreferenceStore(new(), folder);
            disk.SetString(DeliveryManager.DELIVERY_SAVE_KEY, damaged);
            disk.Save();

            using var again = new Shopping(1000, dataFolder: folder);
            again.Step();
            Assert.False(again.Delivery.InProgress);
            // A new store is opened on the folder so that the copy is read from disk. The game's
            // own store would also show a value that had not been written yet.
            Assert.Equal(damaged, new Platform.Storage.PreferenceStore(new(), folder).GetString(DeliveryManager.DELIVERY_SAVE_KEY + ".unreadable"));
            // The goods are not lost with the record: the counter written at the purchase still
            // says 4, and the next delivery takes them from there.
            Assert.Equal(4, again.Store.GetInt("Purchase_Energex"));

            again.Buy(("Green Seeds", 1));
            again.Tap("SkipDeliveryBtn");
            Assert.Equal(4, again.Van.CountOf(ItemType.Energex));
            Assert.Equal(1, again.Van.CountOf(ItemType.GreenSeeds));
            // The copy set aside outlives the next successful delivery, which clears its own save
            // key.
            Assert.Equal(damaged, again.Store.GetString(DeliveryManager.DELIVERY_SAVE_KEY + ".unreadable"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    public static TheoryData<bool, int, int> PaidSkips => new()
    {
        // tutorial, coins before, coins after
        { false, 150, 50 },
        { true, 150, 150 },
    };

    [Theory, MemberData(nameof(PaidSkips))]
    public void The_paid_skip_costs_100_outside_the_tutorial_and_nothing_in_it_but_needs_100_either_way(bool tutorial, int coins, int after)
    {
        using var s = new Shopping(coins + 7, tutorial: tutorial); // 7 pays for the seeds below
        // Green Seeds cost 7.99 and are charged as 7, so exactly the row's amount is left when the
        // skip is tapped.
        s.Buy(("Green Seeds", 1));
        Assert.Equal(coins, s.Coins);
        s.Tap("SkipDeliveryBtn");
        Assert.Equal(after, s.Coins);
        Assert.Equal(1, s.Van.CountOf(ItemType.GreenSeeds));
        Assert.Equal(tutorial ? 0 : 1, s.Quests.CountOf(Game.Days.Quest.questType.SkipDelivery));
        // The skip parks the truck at once, wheels still, and saves where it stands.
        var truck = s.Delivery.DeliveryTruck!;
        Assert.True(truck.Owner.ActiveInHierarchy);
        // No frame has been stepped since the tap, so the skip itself must put the truck in place.
        // For that reason the positions are compared exactly, without the 0.01 m allowed after a
        // drive.
        Assert.Equal(s.Delivery.TruckArrivePos!.Position, truck.Transform.Position);
        Assert.True(s.Store.HasKey(VanStateManager.VAN_SAVE_KEY));
    }

    [Fact]
    public void A_paid_skip_without_100_coins_is_refused_and_offers_free_coins()
    {
        using var s = new Shopping(107);
        s.Buy(("Green Seeds", 1));
        Assert.Equal(100, s.Coins);
        // The balance is lowered in the store after the purchase, to one coin below the price of
        // the skip. The two checks on either side show that Coins reads this key.
        s.Store.SetInt("Coins", 99);
        s.Tap("SkipDeliveryBtn");
        Assert.Equal("Not Enough Cash", s.Warning);
        Assert.True(s.Shown("FreeCoinsPanel"));
        // A refused skip must leave the delivery running, or the paid goods would be stranded.
        Assert.True(s.Delivery.InProgress);
        Assert.Equal(99, s.Coins);
    }

    [Fact]
    public void A_paid_skip_with_no_delivery_running_takes_nothing_and_counts_nothing()
    {
        using var s = new Shopping(500);
        Assert.False(s.Shown("DeliveryPanel"));
        s.Delivery.SkipDelivery(); // the panel's button is hidden; any other control reaching the skip is refused
        Assert.Equal(500, s.Coins);
        Assert.Empty(s.Quests.Reports);
    }

    [Fact]
    public void Goods_bought_while_the_truck_is_on_its_way_ride_with_it()
    {
        using var s = new Shopping(1000);
        s.Buy(("Energex", 2));
        s.Run(10f);
        s.Buy(("Purple Seeds", 3), ("Energex", 1));
        Assert.Equal("Successfully Purchased", s.Warning);
        Assert.Equal(3, s.Store.GetInt("Purchase_Purple Seeds"));
        Assert.True(Platform.Storage.JsonCodec.TryDecode<DeliverySaveData>(s.Store.GetString(DeliveryManager.DELIVERY_SAVE_KEY), out var saved));
        // The second purchase is merged into the running delivery: Energex goes from 2 to 3 in its
        // old place and Purple Seeds are added behind it. A separate line for the extra Energex
        // would fail here.
        Assert.Equal(new[] { ("Energex", 3), ("Purple Seeds", 3) }, saved.GetItemPairs());
        // 10 s before the second purchase and 20 s after it make the first delivery's 30 s, so
        // joining goods neither restart nor lengthen the countdown.
        s.Run(20f);
        Assert.False(s.Delivery.InProgress);
        Assert.Equal(3, s.Van.CountOf(ItemType.PurpleSeeds));
        Assert.Equal(3, s.Van.CountOf(ItemType.Energex));
        Assert.Equal(0, s.Store.GetInt("Purchase_Purple Seeds"));
    }

    /// <summary>
    /// Values outside the range fall back to 30 instead of going to the nearest limit, so even 1e9
    /// gives 0:30 and not 5:00. NaN is a case of its own because each ordered comparison with it is
    /// false, and a check for "too small or too large" lets it pass.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-50f)]
    [InlineData(0f)]
    [InlineData(1e9f)]
    public void A_stored_delivery_time_outside_30_to_300_reads_as_30_and_the_checkout_charges_once(float stored)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-time-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Written and read back through the file, as a damaged or edited save would be.
            var seed = new Platform.Storage.PreferenceStore(new(), folder);
            seed.SetFloat(DeliveryManager.DELIVERY_TIME_KEY, stored);
            seed.Save();
            using var s = new Shopping(1000, dataFolder: folder);
            s.Buy(("Green Seeds", 2));
            Assert.Equal("Successfully Purchased", s.Warning);
            // Two packs at 7.99 come to 15.98, charged as 15. The same sum is checked again after
            // the delivery, to show that the odd time did not cause a second charge.
            Assert.Equal(1000 - 15, s.Coins);
            Assert.Equal("0", s.Text("ItemCountText"));
            Assert.Equal("0:30", s.Text("DeliveryTimerText"));
            // Half a second before the end nothing may be in the van; one second later it must be.
            // The two runs bracket the 30 s.
            s.Run(29.5f);
            Assert.Equal(0, s.Van.CountOf(ItemType.GreenSeeds));
            s.Run(1f);
            Assert.Equal(2, s.Van.CountOf(ItemType.GreenSeeds));
            // The unusable value is replaced as after an ordinary first delivery: 30 + 30.
            Assert.Equal(60f, s.Store.GetFloat(DeliveryManager.DELIVERY_TIME_KEY));
            Assert.Equal(1000 - 15, s.Coins);
            s.AssertNoErrors();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void An_emptied_van_closed_while_the_next_truck_drives_in_stays_for_its_goods()
    {
        using var s = new Shopping(1000);
        // Leaves the seeds in the van, so that it can be emptied while the second order is on its
        // way.
        ArriveWith(s, ("Green Seeds", 1));
        var truck = s.Delivery.DeliveryTruck!;
        s.Buy(("Minty", 2));
        s.Play.Host.RunUntil(() => s.Delivery.RemainingTime <= 8f, 60 * 60);
        Assert.Same(s.Delivery.VanInPath, truck.Path); // out since 0:10

        // The button is switched on directly, because it is otherwise offered when the player
        // faces the van.
        GameUIManager.Instance!.ActivateBtn(BtnType.DeliverVan_Btn, true);
        s.Tap("DeliverVan_Btn");
        s.Run(1f);
        Shopping.Tap(VanUiManager.instance!.slotPool[0].transferButton!.Owner);
        Assert.Empty(s.Van.storedItems);
        s.Tap("VanPanel", "CloseBtn");
        // An emptied van leaves one second after it is closed, so 1.5 s is long enough for a wrong
        // departure to show as a change of path.
        s.Run(1.5f);
        Assert.Same(s.Delivery.VanInPath, truck.Path);

        s.Play.Host.RunUntil(() => !s.Delivery.InProgress, 60 * 30);
        s.Run(3f);
        Assert.Equal(2, s.Van.CountOf(ItemType.Minty));
        // Parked on its pad (the player at the van's back stood in its way in, so it was parked when due).
        Assert.True(System.Numerics.Vector3.Distance(s.Delivery.TruckArrivePos!.Position, truck.Transform.Position) < 0.01f);
        Assert.True(truck.Owner.ActiveInHierarchy);
        Assert.True(s.Delivery.VanMarker!.ActiveInHierarchy);
        s.AssertNoErrors();
    }

    [Fact]
    public void The_van_screen_says_when_the_van_is_empty()
    {
        using var s = new Shopping(1000);
        ArriveWith(s, ("Green Seeds", 1));
        GameUIManager.Instance!.ActivateBtn(BtnType.DeliverVan_Btn, true);
        s.Tap("DeliverVan_Btn");
        s.Run(1f);
        Assert.False(s.Shown("VanEmptyText"));
        Shopping.Tap(VanUiManager.instance!.slotPool[0].transferButton!.Owner);
        // Taking out the last stack must bring up the message at once, with neither a frame
        // stepped nor the screen reopened.
        Assert.True(s.Shown("VanEmptyText"));
        Assert.Equal(VanUiManager.EmptyMessage, s.Text("VanEmptyText"));
        s.AssertNoErrors();
    }

    private static void ArriveWith(Shopping s, params (string, int)[] goods)
    {
        // Needs no delivery running and, outside the tutorial, 100 coins left over for the skip.
        // The two seconds at the end let the van become ready to open.
        s.Buy(goods);
        s.Tap("SkipDeliveryBtn");
        s.Run(2f);
    }

    [Fact]
    public void Unloading_the_van_and_closing_it_empty_sends_the_truck_away_a_second_later()
    {
        using var s = new Shopping(1000);
        ArriveWith(s, ("Green Seeds", 5), ("Minty", 2));
        var truck = s.Delivery.DeliveryTruck!;
        // Facing the van, as targeting offers it.
        GameUIManager.Instance!.ActivateBtn(BtnType.DeliverVan_Btn, true);
        s.Tap("DeliverVan_Btn");
        // Opening goes in two stages: the van camera is on at once and the panel follows within
        // the second run below. Slots must not be tapped before that.
        Assert.True(VanUiManager.instance!.VanCam!.ActiveInHierarchy);
        Assert.False(s.Shown("VanPanel"));
        s.Run(1f);
        Assert.True(s.Shown("VanPanel"));
        // The slots are pooled, so the list may also hold inactive ones. Only the active ones
        // stand for stacks in the van.
        var slots = VanUiManager.instance.slotPool.Where(x => x.Owner.ActiveInHierarchy).ToList();
        Assert.Equal(new[] { "x5", "x2" }, slots.Select(x => x.quantityText!.Text));

        Shopping.Tap(slots[0].transferButton!.Owner);
        Assert.True(InventoryManager.instance!.HasItem(ItemType.GreenSeeds, 5));
        s.Tap("VanPanel", "CloseBtn");
        s.Run(1.5f);
        Assert.NotSame(s.Delivery.VanOutPath, truck.Path); // still parked: Minty is left

        GameUIManager.Instance.ActivateBtn(BtnType.DeliverVan_Btn, true);
        s.Tap("DeliverVan_Btn");
        s.Run(1f);
        // With the seeds gone, Minty has moved up to the first slot.
        Shopping.Tap(VanUiManager.instance.slotPool[0].transferButton!.Owner);
        Assert.Empty(s.Van.storedItems);
        Assert.True(InventoryManager.instance.HasItem(ItemType.Minty, 2));
        s.Tap("VanPanel", "CloseBtn");
        // 0.9 s and then 0.2 s more bracket the one-second delay: still parked at 0.9, on its way
        // out at 1.1.
        s.Run(0.9f);
        Assert.NotSame(s.Delivery.VanOutPath, truck.Path);
        s.Run(0.2f);
        Assert.Same(s.Delivery.VanOutPath, truck.Path);
        Assert.False(s.Delivery.VanMarker!.ActiveSelf);
        s.Play.Host.RunUntil(() => !truck.Owner.ActiveSelf, 60 * 30);
        Assert.False(truck.Owner.ActiveSelf);
        s.AssertNoErrors();
    }

    [Fact]
    public void Goods_the_full_van_could_not_take_are_put_in_once_it_is_emptied_before_it_leaves()
    {
        using var s = new Shopping(100_000);
        s.OpenShop();
        for (int i = 0; i < 21; i++) s.Add("ZAP", 99); // 21 stacks; the van holds 20
        s.OpenCartAndBuy();
        s.Tap("SkipDeliveryBtn");
        s.Run(2f);
        // The van takes 20 stacks of 99, which is 1,980 of the 2,079 paid for. The last 99 stay in
        // the counter and are what the next check finds.
        Assert.Equal(20 * 99, s.Van.CountOf(ItemType.Zap));
        Assert.Equal(99, s.Store.GetInt("Purchase_ZAP"));
        var truck = s.Delivery.DeliveryTruck!;

        UnloadAll(s);
        // Closing the emptied van puts the waiting stack in before the departure is decided, so
        // the truck stays. The second unloading finds the counter at zero and lets it go.
        Assert.NotSame(s.Delivery.VanOutPath, truck.Path);
        Assert.Equal(99, s.Van.CountOf(ItemType.Zap));
        Assert.Equal(0, s.Store.GetInt("Purchase_ZAP"));
        Assert.True(s.Delivery.VanMarker!.ActiveSelf);
        Assert.Equal(DeliveryManager.RestOfOrderMessage, s.Warning);

        UnloadAll(s);
        Assert.Same(s.Delivery.VanOutPath, truck.Path);
        Assert.Equal(21 * 99, s.Play.Inventory.inventory.Single(i => i.itemType == ItemType.Zap).quantity);
        s.AssertNoErrors();
    }

    private static void UnloadAll(Shopping s)
    {
        GameUIManager.Instance!.ActivateBtn(BtnType.DeliverVan_Btn, true);
        s.Tap("DeliverVan_Btn");
        // The panel needs this second to open. The loop then taps the first active slot again and
        // again, as the slots are filled anew after each transfer, and ends when the van's own
        // list is empty.
        s.Run(1f);
        while (s.Van.storedItems.Count > 0) Shopping.Tap(VanUiManager.instance!.slotPool.First(x => x.Owner.ActiveInHierarchy).transferButton!.Owner);
        s.Tap("VanPanel", "CloseBtn");
        // Longer than the one-second delay, so callers can tell a truck that stayed from one that
        // left.
        s.Run(1.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_finds_a_loaded_van_parked_and_an_emptied_one_driving_off(bool loaded)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-van-" + Guid.NewGuid().ToString("N"));
        try
        {
            System.Numerics.Vector3 parkedAt;
            using (var s = new Shopping(1000, dataFolder: folder))
            {
                ArriveWith(s, ("Green Seeds", 2));
                parkedAt = s.Delivery.DeliveryTruck!.Transform.Position;
                if (!loaded) s.Van.RemoveItem(ItemType.GreenSeeds, 2); // emptied, then the game was killed before the check
                // Ending a frame brings the store to disk, so the next game finds the van as it is
                // now.
                s.Step();
            }
            using var again = new Shopping(1000, dataFolder: folder);
            var truck = again.Delivery.DeliveryTruck!;
            Assert.True(truck.Owner.ActiveInHierarchy);
            if (loaded)
            {
                // A restored van must stand exactly where it was saved. The loaded case steps no
                // frame, so nothing could have moved it since.
                Assert.Equal(parkedAt, truck.Transform.Position);
                Assert.True(again.Delivery.VanMarker!.ActiveInHierarchy);
                Assert.True(truck.GetComponent<BoxCollider>()!.Enabled);
                Assert.False(truck.IsMoving);
            }
            else
            {
                // The way out is chosen while the game starts, before a frame is stepped. The half
                // second that follows shows that the truck really drives and has not just been
                // given the path.
                Assert.Same(again.Delivery.VanOutPath, truck.Path);
                again.Step(30);
                Assert.True(truck.IsMoving);
            }
            again.AssertNoErrors();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
