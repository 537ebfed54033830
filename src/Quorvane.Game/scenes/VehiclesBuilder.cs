/*
 * Assembles the car part of the town scene from the default car list and wires it into the game
 * manager and UI. Build is the way in: it makes the driving canvas and chase camera first, then a
 * display and a drivable car per list entry, then the showroom manager, the purchase panel and the
 * button actions. Both car builders take their measurements from Dimensions and draw with Model,
 * which composes shapes through Part. Cars, driving canvas, chase camera and purchase panel are
 * left inactive, and references to them are handed over for later use.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Core.Vehicles;
using Quorvane.Game.Presentation;
using Quorvane.Game.Shell;
using Quorvane.Game.Town;
using Quorvane.Platform.Control;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;
using ShapeKind = Quorvane.Platform.Rendering.ShapeKind;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The cars: for each car of content/cars.json a showroom display with its price label and a drivable car,
/// the showroom that lines them up, the driving controls with the chase camera, and the car purchase panel.
/// </summary>
public static class VehiclesBuilder
{
    public const string ShowroomManagerName = "ShowroomManager";
    public const string DriveControlsName = "DriveControls";
    public const string CarCameraName = "CarCamera";
    /// <summary>
    /// Both kinds of object carry a ShowroomCar component, so the tag is what tells a drivable car
    /// from its display.
    /// </summary>
    public const string CarTag = "Car", DisplayTag = "ShowroomCar";

    // The names show when a car is looked at, so they are the cars' own.
    public static string CarName(int id)
    {
        // The id is used as a position in the list, so the names are right only while the entry at
        // index n has carID n. An id outside the list gives a plain fallback: with four cars, id 7
        // becomes "Car 7".
        var cars = CarList.LoadDefault().cars;
        return id >= 0 && id < cars.Length ? cars[id].name : $"Car {id}";
    }

    /// <summary>
    /// The suffix keeps the display's name apart from the drivable car's, since both are children
    /// of the same "Cars" object.
    /// </summary>
    public static string DisplayName(int id) => CarName(id) + " on show";

    /// <summary>
    /// Drivable and Displays run in parallel: index i in both comes from entry i of the car list.
    /// </summary>
    public sealed record Cars(ShowroomManager Showroom, SceneObject[] Drivable, ShowroomCar[] Displays);

    /// <summary>
    /// The hub's canvas and the punch button are looked up here, so they have to exist before this
    /// runs. Without a minimap the on-foot map camera and the car markers are left out, and the
    /// rest is built as usual.
    /// </summary>
    public static Cars Build(Platform.Scene.Scene scene, HubBuilder.Hub hub, TownLayout town, UiMinimap? minimap = null)
    {
        var entries = CarList.LoadDefault().cars;
        var game = hub.Game;
        var ui = hub.Ui;
        var root = scene.CreateObject("Cars");
        var showroomAt = town.Showroom.Transform;

        // Comes before the loop because each drivable car takes its controls and its map heading
        // from this result.
        var drive = BuildDriveControls(scene, game);
        // On foot the minimap follows the player and turns with its camera; in a car, the car and the chase camera.
        if (minimap is not null)
        {
            var onFoot = scene.CreateObject("PlayerMapCam");
            onFoot.AddComponent(new MinimapCamera { Follow = minimap.Follow, HeadingSource = minimap.HeadingSource });
            game.playerMapCam = onFoot;
            // On foot is the starting state, which matches the cars' own map cameras being created
            // inactive.
            game.MiniMapCamInUse = onFoot;
            game.MiniMap = minimap;
        }
        var displays = new ShowroomCar[entries.Length];
        var rigged = new SceneObject[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            // Where each stands until the showroom lines it up: the starter car's display on the podium in
            // front of the hall, the rest beside it (they stay there only when the row of spots is full).
            var podium = showroomAt.TransformPoint(new Vector3(-12f + i * 8f, 0f, 9.6f));
            // The right-hand rotation applies first, so cars stand a quarter turn from the hall's
            // heading however the hall itself is turned. The places run along the hall's X axis 8
            // apart: x is -12 for entry 0, -4 for entry 1 and 4 for entry 2.
            var facing = showroomAt.Rotation * Rotations.Yaw(90f);
            // Display and drivable car get the same place and facing. They don't get in each
            // other's way at the start because the drivable one comes back inactive.
            displays[i] = BuildDisplay(scene, root, entry, podium, facing);
            rigged[i] = BuildDrivable(scene, root, entry, podium, facing, drive, minimap);
        }

        // ToArray takes a copy of the spots, so spots added to the town after this point don't
        // reach the manager.
        var manager = scene.CreateObject(ShowroomManagerName).AddComponent(new ShowroomManager
        {
            AllRiggedCars = rigged,
            CarSpawns = town.ShowroomSpawns.ToArray(),
        });
        // Added in list order, which keeps allCars in step with AllRiggedCars.
        manager.allCars.AddRange(displays);

        BuildBuyPanel(scene, ui, game);
        // Found by name at this moment; if there is no such button, the on-foot list simply goes
        // without it.
        if (scene.Find("PunchBtn") is { } punch) game.OnFootButtons.Add(punch);
        Bind(ui, BtnType.EnterCar, game.EnterCarFun);
        Bind(ui, BtnType.ExitCar, game.ExitCarFun);
        Bind(ui, BtnType.BuyCar_Btn, game.OpenBuycarPanel);
        return new Cars(manager, rigged, displays);
    }

    /// <summary>
    /// Adds an action to the HUD button registered for a type. The enum's numeric value is the
    /// index into AllBtns, so the two orders must agree. An index past the end, a missing BtnGO or
    /// an object without a UiButton is skipped without an error, leaving that button without the
    /// action.
    /// </summary>
    private static void Bind(GameUIManager ui, BtnType type, Action action)
    {
        int i = (int)type;
        if (i < ui.AllBtns.Length && ui.AllBtns[i].BtnGO?.GetComponent<UiButton>() is { } b) b.OnTap.Add(action);
    }

    // ---------- driving controls ----------

    private sealed record Drive(DriveControls Controls, ChaseCamera Camera);

    /// <summary>
    /// Builds the canvas shown while driving and the chase camera, and leaves both inactive. The
    /// game gets them together in CarControllerItems, while the returned pair supplies the car
    /// builder.
    /// </summary>
    private static Drive BuildDriveControls(Platform.Scene.Scene scene, GameManager game)
    {
        var canvas = scene.CreateObject(DriveControlsName);
        canvas.AddComponent<UiCanvas>().SortOrder = 5;
        var controls = canvas.AddComponent<DriveControls>();
        // Made to fill its parent only as a start; the At call below gives it its real place and
        // size.
        var hint = UiKit.Panel(canvas.Transform, "DriveHint", UiPlace.Fill(), HudBuilder.Look.PanelColor, 18f);
        // Just above the inventory bar.
        hint.Owner.GetComponent<UiRect>()!.At(0.5f, 1f, 0, -240, 760, 52);
        var text = UiKit.Label(hint.Owner.Transform, "Keys", "W/S drive · A/D steer · Space handbrake · F get out", UiPlace.Fill(12, 0, 12, 0), 24, HudBuilder.Look.Text, align: TextAlign.Center);
        text.AutoShrink = true;
        canvas.AddComponent(new DriveKeysHint { Label = text });
        var speedBox = UiKit.Panel(canvas.Transform, "Speedometer", UiPlace.Fill(), HudBuilder.Look.PanelColor, 22f);
        speedBox.Owner.GetComponent<UiRect>()!.At(1f, 1f, -150, -230, 220, 96);
        var speed = UiKit.Label(speedBox.Owner.Transform, "Speed", "0 km/h", UiPlace.Fill(), 40, HudBuilder.Look.Text, align: TextAlign.Center);
        canvas.AddComponent(new Speedometer { Label = speed });
        // The HUD keeps these clear of the bar and the buttons when it reflows.
        if (game.MainCanvas?.Transform.Find("PlayHud")?.Owner.GetComponent<HudReflow>() is { } reflow)
        {
            reflow.DriveHint = hint.Owner.GetComponent<UiRect>();
            reflow.Speedometer = speedBox.Owner.GetComponent<UiRect>();
        }
        _ = text;
        canvas.SetActive(false);

        var camObj = scene.CreateObject(CarCameraName);
        // Above the follow camera while shown; the plant close-ups (10) never run while driving.
        camObj.AddComponent(new CameraView { Priority = 5, FieldOfView = 62f });
        camObj.AddComponent(new Presentation.FieldOfViewSetting { Offset = 2f });
        // The camera reads the same DriveControls instance that is later given to the cars'
        // physics, so one input source serves both.
        var chase = camObj.AddComponent(new ChaseCamera { Controls = controls });
        camObj.SetActive(false);

        game.CarControllerItems = new[] { canvas, camObj };
        game.CarCamera = chase;
        return new Drive(controls, chase);
    }

    // ---------- the cars ----------

    /// <summary>Sizes of each body: box of the body (width, height above its floor, length), floor height, wheel radius.</summary>
    private static (Vector3 Box, float Floor, float Wheel, float Cabin, float CabinLength) Dimensions(CarBody body) => body switch
    {
        CarBody.Van => (new Vector3(2.0f, 1.85f, 4.9f), 0.32f, 0.38f, 0f, 0f),
        CarBody.Suv => (new Vector3(2.0f, 0.95f, 4.6f), 0.4f, 0.4f, 0.7f, 2.6f),
        CarBody.Muscle => (new Vector3(1.95f, 0.7f, 4.9f), 0.3f, 0.36f, 0.55f, 2.1f),
        _ => (new Vector3(1.95f, 0.6f, 4.4f), 0.26f, 0.34f, 0.45f, 1.8f),
    };

    /// <summary>
    /// Builds one car in a parked state that has three parts: the object is inactive, its body is
    /// kinematic and its physics controller is disabled. Driving it needs all three undone, and
    /// CarController gets the references for that.
    /// </summary>
    private static SceneObject BuildDrivable(Platform.Scene.Scene scene, SceneObject parent, CarEntry entry, Vector3 at, Quaternion facing, Drive drive, UiMinimap? minimap)
    {
        var car = parent.CreateChild(CarName(entry.carID));
        car.Tag = CarTag;
        car.Layer = GameLayers.Vehicles;
        car.Transform.SetPositionAndRotation(at, facing);
        var d = Dimensions(entry.Body);
        // Height is measured from the body's floor, not from the ground. For the Suv it is 0.95 +
        // 0.7 = 1.65, so the collider is centred at 0.4 + 0.825 = 1.225 and its top is at 2.05.
        float height = d.Box.Y + d.Cabin;
        car.AddComponent(new BoxCollider { Center = new Vector3(0, d.Floor + height / 2f, 0), Size = new Vector3(d.Box.X, height, d.Box.Z) });
        // Kinematic from the start, so forces and gravity don't move the parked car. The Loose
        // layer is left out here and in WheelLayers below; change both together, or body and
        // wheels will disagree about what they touch.
        var body = car.AddComponent(new RigidBody
        {
            Mass = entry.Body == CarBody.Van ? 1600f : 1250f,
            IsKinematic = true,
            CollidesWith = Layers.Except(GameLayers.Loose),
            Bounciness = 0.1f,
        });
        // Carries the same id and price as the display, but PriceTxt and UnlockParticle are not
        // set on this one.
        car.AddComponent(new ShowroomCar { carID = entry.carID, CarPrice = entry.price });
        var outline = car.AddComponent<OutlineHighlight>();
        car.AddComponent(new BlobShadow { Radius = d.Box.Z * 0.5f, Opacity = 0.4f });
        // The radius is half the diagonal of the body box, about 2.8 for the van.
        car.AddComponent(new DetailGroup { Center = new Vector3(0, d.Floor + height / 2f, 0), Radius = d.Box.Length() * 0.5f });

        var model = car.CreateChild("Model");
        var wheels = Model(model, entry, d, dynamic: true);

        var physics = car.AddComponent(new CarPhysicsController
        {
            Body = body,
            Controls = drive.Controls,
            WheelRadius = d.Wheel,
            WheelLayers = Layers.Except(GameLayers.Loose),
            Wheelbase = d.Box.Z * 0.6f,
        });
        // Stays off while the car is parked, so it doesn't drive the kinematic body.
        physics.Enabled = false;
        // Hub positions are local to the "Model" child. They also hold in the car's own space
        // because that child is given no offset; moving or scaling it would part the physics
        // wheels from the drawn ones.
        foreach (var (pivot, spinner, front) in wheels)
            physics.Wheels.Add(new CarWheel { Hub = pivot.LocalPosition, Front = front, Pivot = pivot, Spinner = spinner });
        // Only the differences are set. The Suv keeps the controller's default values throughout,
        // and the van keeps the default Grip.
        if (entry.Body == CarBody.Sports) { physics.TopSpeed = 31f; physics.EngineForce = 9800f; physics.Grip = 13f; }
        else if (entry.Body == CarBody.Muscle) { physics.TopSpeed = 29f; physics.EngineForce = 9600f; physics.Grip = 9.5f; }
        else if (entry.Body == CarBody.Van) { physics.TopSpeed = 22f; physics.EngineForce = 8200f; }

        // The driver gets in and out on the left, a step clear of the door: nearer, the follow camera behind
        // the right shoulder runs along the car's flank and the car fills half the view.
        var door = car.CreateChild("DoorPoint");
        // The car's front is +Z and its left is +X. For the van this gives 2.0 / 2 + 1.1 = 2.1 to
        // the left of the centre line.
        door.Transform.LocalPosition = new Vector3(d.Box.X / 2f + 1.1f, 0f, 0.4f);
        // Every car has its own overhead map camera, 60 above it, but all take their heading from
        // the one shared chase camera.
        var mapCam = car.CreateChild("CarMapCam");
        mapCam.Transform.LocalPosition = new Vector3(0, 60f, 0);
        mapCam.AddComponent(new MinimapCamera { Follow = car.Transform, HeadingSource = drive.Camera.Transform });
        mapCam.SetActive(false);
        // Shown only while driven: the player's own arrow is hidden with the player then.
        var marker = car.CreateChild("CarMapMarker");
        // With no minimap the whole call is skipped, arguments included, so no MinimapMarker
        // component is made. The marker object still exists, so CarController gets a valid
        // MapMarker either way.
        minimap?.Markers.Add(marker.AddComponent(new MinimapMarker { Color = new Rgba(80, 200, 255), Shape = MarkerShape.Arrow, Size = 34f }));
        marker.SetActive(false);

        // First throws if the effects hold no clip named "CarEngine", which stops the scene build
        // here rather than leaving a silent car.
        var engine = car.CreateChild($"EngineSound{entry.carID}").AddComponent(new SoundSource
        {
            Clip = SoundLibrary.Effects().First(c => c.Name == "CarEngine"),
            Loop = true,
            Volume = 0.45f,
        });

        // Added last because it ties together the parts made above.
        car.AddComponent(new CarController
        {
            DoorPoint = door.Transform,
            Physics = physics,
            Body = body,
            MapCam = mapCam,
            MapMarker = marker,
            EngineSound = engine,
            Outline = outline,
        });
        car.SetActive(false);
        return car;
    }

    /// <summary>
    /// Builds what stands in the showroom for one entry: a sign for car 0, a still model for the
    /// others, then the price and name labels and the purchase effect. The ShowroomCar it returns
    /// is what the manager keeps.
    /// </summary>
    private static ShowroomCar BuildDisplay(Platform.Scene.Scene scene, SceneObject parent, CarEntry entry, Vector3 at, Quaternion facing)
    {
        var o = parent.CreateChild(DisplayName(entry.carID));
        o.Tag = DisplayTag;
        o.Layer = GameLayers.Interactable;
        o.Transform.SetPositionAndRotation(at, facing);
        var d = Dimensions(entry.Body);
        float height = d.Box.Y + d.Cabin;
        if (entry.carID == 0)
        {
            // The starter van is never for sale and the drivable one already stands on the first spot, so its
            // display is a sign facing the street rather than a second van that cannot be driven.
            height = 1.9f - d.Floor;
            // Covers the board only, from 1.05 to 1.95 high, and not the pole. It is a little
            // deeper than the board, 0.2 against 0.12.
            o.AddComponent(new BoxCollider { Center = new Vector3(0, 1.5f, 0), Size = new Vector3(1.8f, 0.9f, 0.2f) });
            o.AddComponent<OutlineHighlight>();
            // The pole reaches 1.1, just past the board's lower edge at 1.05, so no gap shows
            // between them.
            Part(o, ShapeKind.Cylinder, new Vector3(0.12f, 1.1f, 0.12f), new Vector3(0, 0.55f, 0), new Rgba(70, 74, 82));
            Part(o, ShapeKind.Box, new Vector3(1.8f, 0.9f, 0.12f), new Vector3(0, 1.5f, 0), Rgba.Hex(entry.paint));
            Part(o, ShapeKind.Box, new Vector3(1.8f, 0.14f, 0.14f), new Vector3(0, 1.2f, 0), new Rgba(60, 150, 90));
            var yours = o.CreateChild("YoursTag");
            // Sits between the sign's name label at 2.1 and its price label at 2.6.
            yours.Transform.LocalPosition = new Vector3(0, 2.25f, 0);
            yours.AddComponent(new WorldLabel { Text = "Yours: on the first spot", Size = 0.2f, Color = new Rgba(200, 240, 200) });
        }
        else
        {
            // Same box as the drivable car's, so a display takes up the space the real car would.
            o.AddComponent(new BoxCollider { Center = new Vector3(0, d.Floor + height / 2f, 0), Size = new Vector3(d.Box.X, height, d.Box.Z) });
            o.AddComponent<OutlineHighlight>();
            o.AddComponent(new BlobShadow { Radius = d.Box.Z * 0.5f, Opacity = 0.4f });
            Model(o.CreateChild("Model"), entry, d, dynamic: false);
        }

        var tag = o.CreateChild("PriceTag");
        // Labels are placed from the top of whatever was built. For the sign the floor cancels out
        // and the top is 1.9, giving the price at 2.6 and the name at 2.1; for the Suv the top is
        // 2.05, giving 2.75 and 2.25.
        tag.Transform.LocalPosition = new Vector3(0, d.Floor + height + 0.7f, 0);
        var label = tag.AddComponent(new WorldLabel { Text = ShowroomCar.PriceText(entry.price), Size = 0.42f, Color = Rgba.Hex("#FFD25A") });
        var name = o.CreateChild("NameTag");
        name.Transform.LocalPosition = new Vector3(0, d.Floor + height + 0.2f, 0);
        name.AddComponent(new WorldLabel { Text = entry.name, Size = 0.26f, Color = Rgba.White });

        // Apart from the display, which is hidden when bought.
        var fx = parent.CreateChild($"UnlockParticle{entry.carID}");
        // Turned so that its forward axis points straight up; Z serves as the up hint because the
        // hint can't be parallel to the forward axis. As a sibling of the display it does not
        // follow when the display is moved, so it has to be moved separately.
        fx.Transform.SetPositionAndRotation(at, Rotations.Look(Vector3.UnitY, Vector3.UnitZ));
        fx.AddComponent(new ParticleEffect { Look = ParticleLook.Sparkles, Color = Rgba.Hex("#FFD25A"), Rate = 90, Lifetime = 1.2f, Speed = 4f, Size = 0.1f, Gravity = 2f, Spread = 50f });
        fx.AddComponent<AutoHide>().Seconds = 2f;
        fx.SetActive(false);

        return o.AddComponent(new ShowroomCar { carID = entry.carID, CarPrice = entry.price, PriceTxt = label, UnlockParticle = fx });
    }

    /// <summary>The body, cabin, lights and wheels; returns each wheel's pivot and spinner.</summary>
    private static List<(Transform Pivot, Transform Spinner, bool Front)> Model(SceneObject model, CarEntry entry,
        (Vector3 Box, float Floor, float Wheel, float Cabin, float CabinLength) d, bool dynamic)
    {
        // Shapes are laid out with the ground at y = 0, the front at +Z and the body between floor
        // and floor + h, which for the van is 0.32 to 2.17.
        var paint = Rgba.Hex(entry.paint);
        var trim = new Rgba(38, 40, 46);
        var glass = new Rgba(120, 170, 200, 230);
        float w = d.Box.X, len = d.Box.Z, floor = d.Floor, h = d.Box.Y;
        Part(model, ShapeKind.Box, new Vector3(w, h, len), new Vector3(0, floor + h / 2f, 0), paint, SurfaceKind.Glossy);
        if (entry.Body == CarBody.Van)
        {
            // A tall box with a windscreen across the front and side windows in the cab.
            Part(model, ShapeKind.Box, new Vector3(w * 0.9f, h * 0.38f, 0.06f), new Vector3(0, floor + h * 0.7f, len / 2f + 0.01f), glass, SurfaceKind.Glossy);
            // One block through the whole cab serves both side windows: it is 0.02 wider than the
            // body, so 0.01 of glass shows on each side. Made flush, it would share a surface with
            // the paint and flicker.
            Part(model, ShapeKind.Box, new Vector3(w + 0.02f, h * 0.3f, len * 0.22f), new Vector3(0, floor + h * 0.72f, len * 0.36f), glass, SurfaceKind.Glossy);
            Part(model, ShapeKind.Box, new Vector3(w + 0.03f, 0.16f, len * 0.6f), new Vector3(0, floor + h * 0.45f, -len * 0.12f), new Rgba(60, 150, 90));
            // Back doors, seen all the way from the driving camera: two windows, the split between them, handles.
            foreach (var side in new[] { -1f, 1f })
                Part(model, ShapeKind.Box, new Vector3(w * 0.36f, h * 0.26f, 0.05f), new Vector3(side * w * 0.22f, floor + h * 0.74f, -len / 2f - 0.01f), glass, SurfaceKind.Glossy);
            Part(model, ShapeKind.Box, new Vector3(0.04f, h * 0.86f, 0.04f), new Vector3(0, floor + h * 0.48f, -len / 2f - 0.015f), trim);
            // Carries the side stripe's height and colour round the back. Its outer face lies
            // 0.032 behind the body against 0.035 for the door split, so the split stays visible
            // across it.
            Part(model, ShapeKind.Box, new Vector3(w + 0.03f, 0.16f, 0.04f), new Vector3(0, floor + h * 0.45f, -len / 2f - 0.012f), new Rgba(60, 150, 90));
        }
        else
        {
            float cabZ = entry.Body == CarBody.Sports ? -0.2f : -0.25f;
            // The cabin is a single glass block, set slightly back from the middle.
            Part(model, ShapeKind.Box, new Vector3(w * 0.86f, d.Cabin, d.CabinLength), new Vector3(0, floor + h + d.Cabin / 2f, cabZ), glass, SurfaceKind.Glossy);
            // The painted roof is a bit wider than the glass but only 0.9 of its length, so glass
            // shows in front and behind. It is centred on the cabin's top edge and rises 0.035
            // above it.
            Part(model, ShapeKind.Box, new Vector3(w * 0.88f, 0.07f, d.CabinLength * 0.9f), new Vector3(0, floor + h + d.Cabin, cabZ), paint, SurfaceKind.Glossy);
            if (entry.Body == CarBody.Muscle)
                Part(model, ShapeKind.Box, new Vector3(0.5f, 0.02f, len * 0.98f), new Vector3(0, floor + h + 0.005f, 0), new Rgba(24, 24, 28));
            if (entry.Body == CarBody.Sports)
                Part(model, ShapeKind.Box, new Vector3(w * 0.9f, 0.06f, 0.35f), new Vector3(0, floor + h + 0.32f, -len / 2f + 0.2f), trim);
            // The rack's underside is 0.055 above the cabin and the roof's top is at 0.035, which
            // leaves a thin gap between them.
            if (entry.Body == CarBody.Suv)
                Part(model, ShapeKind.Box, new Vector3(w * 0.8f, 0.05f, d.CabinLength * 0.8f), new Vector3(0, floor + h + d.Cabin + 0.08f, cabZ), trim);
        }
        // Bumpers, lights.
        Part(model, ShapeKind.Box, new Vector3(w + 0.04f, 0.2f, 0.16f), new Vector3(0, floor + 0.12f, len / 2f), trim);
        Part(model, ShapeKind.Box, new Vector3(w + 0.04f, 0.2f, 0.16f), new Vector3(0, floor + 0.12f, -len / 2f), trim);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(model, ShapeKind.Box, new Vector3(0.34f, 0.14f, 0.05f), new Vector3(side * (w / 2f - 0.28f), floor + h * 0.62f, len / 2f + 0.01f), new Rgba(255, 246, 210), SurfaceKind.Emissive);
            Part(model, ShapeKind.Box, new Vector3(0.3f, 0.12f, 0.05f), new Vector3(side * (w / 2f - 0.26f), floor + h * 0.62f, -len / 2f - 0.01f), new Rgba(230, 40, 40), SurfaceKind.Emissive);
        }

        var wheels = new List<(Transform, Transform, bool)>();
        // Leaves 0.35 between the tyre and the end of the body: for the van 2.45 - 0.38 - 0.35 =
        // 1.72 from the middle to each axle.
        float axle = len / 2f - d.Wheel - 0.35f;
        // Order is front left, front right, rear left, rear right. With tyres 0.26 wide, an inset
        // of 0.12 puts their outer face 0.01 beyond the body side at any body width, so they
        // aren't buried in it.
        foreach (var (x, z, front) in new[] { (w / 2f - 0.12f, axle, true), (-(w / 2f - 0.12f), axle, true), (w / 2f - 0.12f, -axle, false), (-(w / 2f - 0.12f), -axle, false) })
        {
            var pivot = model.CreateChild(front ? "FrontWheel" : "RearWheel");
            // The pivot is one wheel radius up, so the tyre just touches the ground. Wheels on the
            // same axle share a name, so use the returned list rather than a name search to tell
            // left from right.
            pivot.Transform.LocalPosition = new Vector3(x, d.Wheel, z);
            // A separate node for rolling, so that steering or moving the pivot doesn't mix with
            // the spin.
            var spin = pivot.CreateChild("Spin");
            // Tyre laid on its side (its axis along X), with a hub bar that shows it turning.
            var tyre = spin.CreateChild("Tyre");
            tyre.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            Part(tyre, ShapeKind.Cylinder, new Vector3(d.Wheel * 2f, 0.26f, d.Wheel * 2f), Vector3.Zero, new Rgba(30, 30, 34), segments: 10);
            // At 0.28 the bar is 0.02 wider than the tyre, so its ends stand out on both faces.
            Part(spin, ShapeKind.Box, new Vector3(0.28f, d.Wheel * 1.2f, 0.1f), Vector3.Zero, new Rgba(200, 204, 212), SurfaceKind.Glossy);
            wheels.Add((pivot.Transform, spin.Transform, front));
        }
        _ = dynamic;
        return wheels;
    }

    /// <summary>
    /// Adds one more ShapeRenderer to the same object rather than a child, so an object may hold
    /// many, and fetching a single one won't reach the whole model. Size is the full extent and
    /// offset is the shape's centre.
    /// </summary>
    internal static void Part(SceneObject parent, ShapeKind kind, Vector3 size, Vector3 offset, Rgba color, SurfaceKind surface = SurfaceKind.Matte, int segments = 8)
    {
        var s = parent.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Offset = offset;
        s.Color = color;
        s.Surface = surface;
        s.Segments = segments;
    }

    // ---------- the purchase panel ----------

    private static void BuildBuyPanel(Platform.Scene.Scene scene, GameUIManager ui, GameManager game)
    {
        // Uses the HUD's panel holder when there is one; otherwise the panel goes under a new
        // object of its own.
        var panels = game.MainCanvas?.Transform.Find("Panels")?.Owner ?? scene.CreateObject("CarPanels");
        var (modal, card) = HudBuilder.Look.Modal(panels, "BuycarPanel", "Buy Car", 620, 420);
        var text = HudBuilder.Look.Label(card, "Text", "Buy this car? It is yours to drive at once.", 32, HudBuilder.Look.Text, TextAlign.Center);
        text.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, 120, 540, 80);
        // Starts empty; the game reaches this label through ui.BuyCarPriceTxt, set below.
        var price = HudBuilder.Look.Label(card, "BuyCarPriceTxt", "", 52, HudBuilder.Look.Gold, TextAlign.Center);
        price.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, 210, 540, 70);
        SceneParts.BuyOrCancel(card, "BuyCarBtn", game.OnBuyCrntCar, "CloseBuyCarBtn", game.CloseBuyCar);
        // Hidden until wanted. Build binds the BuyCar_Btn button to the game's OpenBuycarPanel,
        // and the panel's own two buttons lead to buying or closing.
        modal.SetActive(false);
        ui.BuycarPanel = modal;
        ui.BuyCarPriceTxt = price;
    }
}
