/*
 * Follows cars through their whole life: lined up at the start, bought, entered, driven, left and
 * lined up again after a restart. Stored keys tie it together: "car" plus an index marks a car as
 * owned and "CurrentCar" names the one last entered, and from these the showroom decides which
 * cars can be driven, which are for sale and where they stand. VehicleTests plays this through a
 * full Garden, while ShowroomLineUpTests builds a bare scene to control the number of spawn
 * points. The store must be filled before the scene loads, since the line-up is worked out from
 * it.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Core.Vehicles;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Core;

public class VehicleTests
{
    /// <summary>
    /// Looked up again at every use, so a Garden must have been built before this or Spawn is
    /// called.
    /// </summary>
    private static ShowroomManager Showroom => ShowroomManager.instance!;
    /// <summary>
    /// Index i has two objects: this one is driven, and the one from Display stands in the
    /// showroom. Buying hides the display and shows the car.
    /// </summary>
    private static SceneObject Car(Garden g, int i) => g.Find(VehiclesBuilder.CarName(i));
    private static SceneObject Display(Garden g, int i) => g.Find(VehiclesBuilder.DisplayName(i));
    private static Vector3 Spawn(int k) => Showroom.CarSpawns[k].Position;
    /// <summary>
    /// Distance over the ground, with height left out: (0, 1, 0) and (3, 5, 4) are 5 apart. A car
    /// resting a little above or below its spawn point still counts as being on it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Starts from the owned set and then writes the extra pairs over it, so a pair given here wins
    /// over a default with the same key, as with TutPlayed set to 0.
    /// </summary>
    private static Dictionary<string, int> Keys(int coins = 200, params (string, int)[] more)
    {
        var k = Garden.Owned(coins);
        foreach (var (key, v) in more) k[key] = v;
        return k;
    }

    [Fact]
    public void At_the_first_start_only_the_starter_van_is_owned_and_the_others_stand_for_sale_in_a_row()
    {
        using var g = new Garden(Keys());
        Assert.Equal(1, g.Store.GetInt("car0"));
        Assert.True(Car(g, 0).ActiveInHierarchy);
        Assert.True(Flat(Car(g, 0).Transform.Position, Spawn(0)) < 0.05f);
        var entries = CarList.LoadDefault().cars;
        // Starts at 1 because car 0 is owned. That one car takes spot 0, which is why display i is
        // expected on spot i.
        for (int i = 1; i < entries.Length; i++)
        {
            Assert.False(Car(g, i).ActiveInHierarchy, $"car {i} is drivable before it is bought");
            Assert.True(Display(g, i).ActiveInHierarchy);
            Assert.True(Flat(Display(g, i).Transform.Position, Spawn(i)) < 0.05f, $"display {i} is not on spawn {i}");
            var label = Display(g, i).GetComponent<ShowroomCar>()!.PriceTxt!;
            Assert.True(label.Owner.ActiveInHierarchy);
            Assert.Equal("$" + entries[i].price, label.Text);
        }
        // The starter van's own display stays on show, with no price: it is not for sale.
        Assert.True(Display(g, 0).ActiveInHierarchy);
        Assert.False(Display(g, 0).GetComponent<ShowroomCar>()!.PriceTxt!.Owner.ActiveInHierarchy);
        g.Host.AssertNoErrors();
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_the_display_becomes_the_car()
    {
        var price = CarList.LoadDefault().cars[1].price;
        // The coins equal the price exactly, the edge case: a check for more than the price would
        // refuse this purchase.
        using var g = new Garden(Keys(price));
        // Read before buying, because the car has to appear where its display stood.
        var spot = Display(g, 1).Transform.Position;
        g.AimAt(Display(g, 1), armLength: 1f);
        g.Tap(BtnType.BuyCar_Btn);
        Assert.Equal("$" + price, g.Ui.BuyCarPriceTxt!.PlainText);
        // Looking at another car before confirming still buys the one the panel was opened for.
        g.AimAt(Display(g, 2), armLength: 1f);
        g.TapObject(g.Find("BuyCarBtn"), "Buy");
        Assert.Equal(0, g.Coins);
        Assert.Equal(1, g.Store.GetInt("car1"));
        Assert.Equal(0, g.Store.GetInt("car2"));
        Assert.False(Display(g, 1).ActiveInHierarchy);
        Assert.True(Car(g, 1).ActiveInHierarchy);
        Assert.True(Flat(Car(g, 1).Transform.Position, spot) < 0.05f);
        Assert.False(g.Ui.BuycarPanel!.ActiveInHierarchy);
        Assert.Contains(g.Host.Analytics.Named("Showroom_Car_Buy"), e => e.Text == "Black_SUV");
        Assert.Contains(g.Host.Audio.History, p => p.Name == "Sfx_Coins");
    }

    [Fact]
    public void A_car_already_owned_is_never_offered_or_sold_again()
    {
        // The coins are far more than needed, so a refusal below cannot come from a lack of cash.
        using var g = new Garden(Keys(5000));
        g.AimAt(Display(g, 0), armLength: 1f);
        // Proves that the aim landed on the display. Without this, a missing buy button could just
        // mean that nothing was targeted.
        Assert.Same(Display(g, 0), g.Targeting.currentTarget);
        Assert.False(g.Shown(BtnType.BuyCar_Btn));
        Assert.False(Showroom.UnlockCar(0, 0));
        // The first call pays and unlocks, the second is refused and costs nothing: 5000 - 10 =
        // 4990. The amount charged is the one passed in.
        Assert.True(Showroom.UnlockCar(3, 10));
        Assert.False(Showroom.UnlockCar(3, 10));
        Assert.Equal(4990, g.Coins);
        // An index beyond the list returns false and must not throw.
        Assert.False(Showroom.UnlockCar(99, 1));
    }

    [Fact]
    public void Too_little_cash_buys_nothing_and_offers_free_coins()
    {
        var price = CarList.LoadDefault().cars[2].price;
        // One coin short, the other side of the edge tested with the exact price. Coins and
        // ownership must both stay as they were.
        using var g = new Garden(Keys(price - 1));
        g.AimAt(Display(g, 2), armLength: 1f);
        g.Tap(BtnType.BuyCar_Btn);
        g.TapObject(g.Find("BuyCarBtn"), "Buy");
        Assert.Equal(price - 1, g.Coins);
        Assert.Equal(0, g.Store.GetInt("car2"));
        Assert.True(g.Ui.FreeCoinsPanel!.ActiveInHierarchy);
        Assert.Equal("Not Enough Cash", g.Ui.WarningText!.PlainText);
    }

    /// <summary>
    /// Aims at the car and taps the enter button. The target is checked in between so that a missed
    /// aim fails here and not later as a puzzling driving error. The car must be active and the
    /// player on foot.
    /// </summary>
    private static void Enter(Garden g, int car)
    {
        g.AimAt(Car(g, car), armLength: 1f);
        Assert.Same(Car(g, car), g.Targeting.currentTarget);
        g.Tap(BtnType.EnterCar);
    }

    [Fact]
    public void Getting_in_drives_the_car_and_getting_out_parks_it_with_the_player_at_the_door()
    {
        var tutorial = new SittingRecorder();
        using var g = new Garden(Keys(more: ("TutPlayed", 0)));
        // The recorder is registered before getting in, or the sitting call would be missed. It
        // must be called exactly once.
        TutorialHooks.Register(g.Engine, tutorial);
        Enter(g, 0);
        var car = Car(g, 0).GetComponent<CarController>()!;
        Assert.False(g.Player.ActiveInHierarchy);
        Assert.True(g.Shown(BtnType.ExitCar));
        Assert.False(g.Find(PlayerBuilder.OverlayName).ActiveInHierarchy);
        Assert.True(g.Find(VehiclesBuilder.DriveControlsName).ActiveInHierarchy);
        Assert.True(car.EngineRunning);
        // A car being driven has to be moved by physics, so its body is not kinematic. Once parked
        // it becomes kinematic again.
        Assert.False(car.Body!.IsKinematic);
        Assert.Equal(1, tutorial.Sat);

        var start = car.Transform.Position;
        // The input stays held until it is set back to zero, so it is cleared before the distance
        // is measured and the car is left.
        InputState.Of(g.Engine).Move = new Vector2(0, 1);
        g.Run(2f);
        InputState.Of(g.Engine).Move = Vector2.Zero;
        Assert.True(Flat(car.Transform.Position, start) > 5f, "the pedal did not move the car");
        // The minimap rides with the car, turned by the chase camera, with the car's arrow on it.
        var map = g.Game.MiniMap!;
        Assert.Equal(car.Transform.Position, map.Centre);
        Assert.Same(g.Find(VehiclesBuilder.CarCameraName).Transform, map.HeadingSource);
        Assert.Contains(map.Markers, m => m.Owner.Parent == car.Owner && Platform.UI.UiMinimap.Shows(m));
        Assert.Contains(g.Host.Audio.History, p => p.Name == "EngineSound0" && p.Loop);

        g.Tap(BtnType.ExitCar);
        Assert.True(g.Player.ActiveInHierarchy);
        // The player comes back at the door point, and the map returns to following the player
        // while the car's own marker disappears.
        Assert.True(Flat(g.Player.Transform.Position, car.DoorPoint!.Position) < 0.05f);
        Assert.Same(g.Player.Transform, map.Follow);
        Assert.DoesNotContain(map.Markers, m => m.Owner.Parent == car.Owner && Platform.UI.UiMinimap.Shows(m));
        Assert.False(car.EngineRunning);
        // The engine stops at once, but parking the body and forgetting the current car happen
        // after delays. Waiting for both delays plus 0.1 seconds covers the two.
        g.Run(GameManager.ParkDelay + GameManager.ForgetDelay + 0.1f);
        Assert.True(car.Body.IsKinematic);
        Assert.Null(g.Game._currentCar);
        // Facing it again offers the way back in.
        g.AimAt(Car(g, 0), armLength: 1f);
        Assert.True(g.Shown(BtnType.EnterCar));
        g.Host.AssertNoErrors();
    }

    // Out of the car the view is the walking view: behind the player at its distance, a step clear of the
    // car's flank rather than along it; turned round over the car, the camera looks through the car
    // instead of being pushed into the player's head.
    [Fact]
    public void Getting_out_the_camera_is_behind_the_player_clear_of_the_car_and_looks_through_it_when_turned()
    {
        using var g = new Garden(Keys());
        Enter(g, 0);
        g.Run(0.5f);
        g.Tap(BtnType.ExitCar);
        g.Run(0.5f);
        var follow = g.Find(PlayerBuilder.CameraName).GetComponent<Platform.Control.FollowCamera>()!;
        var cars = g.Find(PlayerBuilder.CameraName).GetComponent<Presentation.CarFade>()!;
        var box = Car(g, 0).GetComponent<Collider>()!;
        // The two distances agree to two decimals, so nothing has pulled the camera in towards the
        // player.
        Assert.Equal(follow.Distance, follow.CurrentDistance, 2);
        var lens = follow.Transform.Position;
        // Measured from the lens to the nearest point of the car's collider, so the car's size is
        // taken into account and not just its centre.
        Assert.True(Vector3.Distance(box.ClosestPoint(lens), lens) > 0.5f, $"the camera is {Vector3.Distance(box.ClosestPoint(lens), lens):0.00} m from the car");
        Assert.Empty(cars.Fading);

        // The car is on the player's right: look left, which swings the camera round over the car.
        follow.Enabled = true;
        follow.Yaw += 90f;
        g.Run(0.5f);
        // Both checks are needed: the distance must stay full although the car is in the way, and
        // the car must be among the fading ones so that the player can be seen.
        Assert.Equal(follow.Distance, follow.CurrentDistance, 2);
        Assert.Contains(Car(g, 0).GetComponent<SeeThrough>()!, cars.Fading);
    }

    [Theory]
    [InlineData(1)] // another car
    [InlineData(0)] // the same car again
    public void A_car_entered_while_the_last_one_is_settling_keeps_driving(int second)
    {
        using var g = new Garden(Keys(more: ("car1", 1)));
        Enter(g, 0);
        // The second entry comes 0.1 seconds after getting out. The full second that follows gives
        // any parking work left from the first exit time to strike the car now being driven.
        g.Run(0.2f);
        g.Tap(BtnType.ExitCar);
        g.Run(0.1f);
        Enter(g, second);
        g.Run(1f);
        var now = Car(g, second).GetComponent<CarController>()!;
        Assert.False(now.Body!.IsKinematic);
        Assert.True(now.Physics!.Enabled);
        Assert.Same(now.Owner, g.Game._currentCar);
        // With another car, the first one must still be parked, so dropping all delayed work on
        // entry would not do. With the same car there is no second body to check.
        if (second != 0) Assert.True(Car(g, 0).GetComponent<CarController>()!.Body!.IsKinematic);
    }

    [Fact]
    public void The_car_last_entered_stands_on_the_first_spot_at_the_next_start()
    {
        using var g = new Garden(Keys(more: ("car2", 1)));
        Enter(g, 2);
        // The choice is stored on getting in, without waiting for the player to get out.
        Assert.Equal(2, g.Store.GetInt("CurrentCar"));
        using var next = g.Restart();
        // The order is the current car, then the other owned cars, then those for sale: car 2
        // takes spot 0, car 0 takes spot 1 and display 1 takes spot 2.
        Assert.True(Flat(Car(next, 2).Transform.Position, Spawn(0)) < 0.05f);
        Assert.True(Flat(Car(next, 0).Transform.Position, Spawn(1)) < 0.05f);
        // Not owned: shown for sale after the owned ones.
        Assert.True(Flat(Display(next, 1).Transform.Position, Spawn(2)) < 0.05f);
    }

    [Fact]
    public void A_stored_current_car_that_is_not_owned_falls_back_to_the_starter_van()
    {
        // Only the current-car key names car 3; no "car3" key is added, so the stored choice
        // cannot be used and car 0 takes the first spot.
        using var g = new Garden(Keys(more: ("CurrentCar", 3)));
        Assert.Equal(0, Showroom.CrntCarInUse);
        Assert.True(Flat(Car(g, 0).Transform.Position, Spawn(0)) < 0.05f);
        Assert.False(Car(g, 3).ActiveInHierarchy);
    }

    /// <summary>
    /// Counts how often the sitting step is reported, so that a double call shows up as well as a
    /// missing one.
    /// </summary>
    private sealed class SittingRecorder : ITutorialHooks
    {
        public int Sat;
        public void AfterSitting() => Sat++;
    }
}

/// <summary>The showroom on its own, with as many spawn points as a test wants.</summary>
public class ShowroomLineUpTests
{
    [Fact]
    public void With_more_cars_than_spawn_points_the_rest_stay_where_they_were_and_the_log_says_which_list()
    {
        var log = new List<string>();
        var host = new HeadlessHost(e => e.Scenes.Register(0, "showroom", s =>
        {
            // Three spots at x = 0, 10 and 20, for six cars and six displays.
            var spawns = new Transform[3];
            for (int k = 0; k < 3; k++) { spawns[k] = s.CreateObject($"spawn{k}").Transform; spawns[k].Position = new Vector3(k * 10f, 0, 0); }
            var rigged = new SceneObject[6];
            var displays = new List<ShowroomCar>();
            // Cars start at z = 100 + i and displays at z = 200 + i. A final position therefore
            // shows both whether an object was moved and which one it is: z = 103 is car 3,
            // untouched.
            for (int i = 0; i < 6; i++)
            {
                rigged[i] = s.CreateObject($"car{i}");
                rigged[i].Transform.Position = new Vector3(0, 0, 100 + i);
                var d = s.CreateObject($"display{i}");
                d.Transform.Position = new Vector3(0, 0, 200 + i);
                displays.Add(d.AddComponent(new ShowroomCar { carID = i }));
            }
            var m = s.CreateObject("showroom").AddComponent(new ShowroomManager { AllRiggedCars = rigged, CarSpawns = spawns });
            m.allCars.AddRange(displays);
        }));
        using (host)
        {
            // Four cars are owned but there are only three spots. The keys are set before
            // LoadScene because the scene lines the cars up from them.
            host.Engine.Store.SetInt("car0", 1);
            host.Engine.Store.SetInt("car1", 1);
            host.Engine.Store.SetInt("car2", 1);
            host.Engine.Store.SetInt("car3", 1);
            var s = host.LoadScene(0);
            // Car 0 on spot 0, cars 1 and 2 on the other two; car 3 and every display stay put.
            Assert.Equal(new Vector3(10, 0, 0), s.Find("car1")!.Transform.Position);
            Assert.Equal(new Vector3(20, 0, 0), s.Find("car2")!.Transform.Position);
            Assert.Equal(new Vector3(0, 0, 103), s.Find("car3")!.Transform.Position);
            Assert.Equal(new Vector3(0, 0, 204), s.Find("display4")!.Transform.Position);
            Assert.Contains(host.Log.Entries, e => e.Text == ShowroomManager.NotEnoughUnlockedSpawns);
            // The list of cars for sale starts with no spot left, so it is named too.
            Assert.Contains(host.Log.Entries, e => e.Text == ShowroomManager.NotEnoughLockedSpawns);
            _ = log;
        }
    }
}
