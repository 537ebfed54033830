using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Police;
using Quorvane.Game.Scenes.Town;
using Quorvane.Game.Shell;
using Quorvane.Game.Town;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using ShapeKind = Quorvane.Platform.Rendering.ShapeKind;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The town's traffic: one controller for the cars coming in from the south fields and one for those
/// from the north, each with its own pool of cars and the routes that begin at its end of town.
/// </summary>
public static class TrafficBuilder
{
    public const string RootName = "Traffic";
    public const string CarTag = "Traffic";
    public const string LightsName = "PoliceLights";

    /// <summary>
    /// Cars on the road per controller. The routes run 400–900 m, so at 5 m/s a car is out for two or
    /// three minutes; seven from each end put about one car on every 100 m of street, so a car or two
    /// is in sight wherever the player stands, without queues forming at the corners.
    /// </summary>
    public const int CarsPerController = 7;
    /// <summary>Detector reach in front of the bumper: a car stops about a car's length short of anyone.</summary>
    public const float DetectorReach = 3.5f;

    public const float CarLength = 4.3f, CarWidth = 1.9f;

    private sealed record Look(string Name, Rgba Paint, bool Police = false, bool Taxi = false, bool Tall = false);

    // Per controller: one more car than can be out at once, so a car that ends its route is replaced at once.
    private static readonly Look[] SouthCars =
    {
        new("Police car", Palette.Van, Police: true),
        new("Red hatchback", Palette.Cars[0]),
        new("Blue saloon", Palette.Cars[1]),
        new("Taxi", Palette.Cars[2], Taxi: true),
        new("White estate", Palette.Cars[3]),
        new("Grey van", new Rgba(150, 154, 160), Tall: true),
        new("Green saloon", Palette.Cars[5]),
        new("Plum hatchback", new Rgba(120, 70, 120)),
    };

    private static readonly Look[] NorthCars =
    {
        new("Police car 2", Palette.Van, Police: true),
        new("Charcoal saloon", Palette.Cars[4]),
        new("Yellow taxi", Palette.Cars[2], Taxi: true),
        new("Sky hatchback", new Rgba(120, 180, 230)),
        new("Bakery van", new Rgba(236, 200, 150), Tall: true),
        new("Cherry saloon", new Rgba(170, 40, 50)),
        new("Mint hatchback", new Rgba(150, 220, 190)),
        new("Sand estate", new Rgba(214, 196, 160)),
    };

    public static IReadOnlyList<TrafficController> Build(Scene scene, TownLayout town)
    {
        var root = scene.CreateObject(RootName);
        var pathsRoot = scene.CreateObject("TrafficPaths", root.Transform);
        var south = new List<SplinePath>();
        var north = new List<SplinePath>();
        foreach (var route in town.TrafficRoutes)
        {
            var path = pathsRoot.CreateChild(route.Name).AddComponent<SplinePath>();
            path.SetWaypoints(route.Points);
            (route.Points[0].Z < 0 ? south : north).Add(path);
        }
        return new[]
        {
            Controller(scene, root, "SouthTraffic", south, SouthCars),
            Controller(scene, root, "NorthTraffic", north, NorthCars),
        };
    }

    /// <summary>A car template of the town's traffic: an ordinary car, or a police car with lights and siren.</summary>
    public static CarPrefab Prefab(string name, bool police = false) =>
        Prefab(new Look(name, police ? Palette.Van : Palette.Cars[1], Police: police));

    private static CarPrefab Prefab(Look look) => new(look.Name, car => BuildCar(car, look));

    private static TrafficController Controller(Scene scene, SceneObject root, string name, List<SplinePath> paths, Look[] looks)
    {
        var o = scene.CreateObject(name, root.Transform);
        return o.AddComponent(new TrafficController
        {
            paths = paths.ToArray(),
            carPrefabs = looks.Select(Prefab).ToArray(),
            maxActiveCars = CarsPerController,
        });
    }

    /// <summary>A car in traffic, built on <paramref name="car"/>: body, wheels, detector, horn, and a police car's lights.</summary>
    private static void BuildCar(SceneObject car, Look look)
    {
        car.Tag = CarTag;
        car.Layer = GameLayers.Traffic;
        float height = look.Tall ? 2.3f : 1.55f;
        car.AddComponent(new BoxCollider { Center = new Vector3(0, height / 2f + 0.1f, 0), Size = new Vector3(CarWidth, height - 0.2f, CarLength) });
        // From the middle of the car to a car's length past its bumper, no wider than the car: someone
        // stepping in beside the bonnet stops it as well as someone ahead, and nothing on the pavement or
        // in the other lane does.
        float detector = CarLength / 2f + DetectorReach;
        car.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3(0, 1f, detector / 2f),
            Size = new Vector3(CarWidth, 1.6f, detector),
        });
        car.AddComponent(new BlobShadow { Radius = CarLength * 0.5f, Opacity = 0.4f });
        car.AddComponent(new DetailGroup { Center = new Vector3(0, height / 2f, 0), Radius = CarLength * 0.55f });
        var mover = car.AddComponent(new SplineMover { Speed = 5f });
        var wheels = Model(car, look, height);

        var horn = car.CreateChild("Horn " + car.Name).AddComponent(new SoundSource { Clip = SoundLibrary.Effect("Horn") });
        var controller = new TrafficCarController
        {
            detectionLayers = GameLayers.RoadUsers,
            wheels = wheels,
            mover = mover,
            _as = horn,
            IsPoliceCar = look.Police,
        };
        if (look.Police)
        {
            horn.VoicePerClip = true;
            controller.PoliceHonk = new[]
            {
                SoundLibrary.Renamed(SoundLibrary.Effect("PoliceCall")!, "PoliceCall " + car.Name),
                SoundLibrary.Renamed(SoundLibrary.Effect("Siren")!, "Siren " + car.Name),
            };
            controller.PoliceLights = LightBar(car, height);
        }
        car.AddComponent(controller);
    }

    private static Transform[] Model(SceneObject car, Look look, float height)
    {
        var model = car.CreateChild("Model");
        float w = CarWidth, len = CarLength, floor = 0.28f;
        var glass = new Rgba(120, 170, 200, 230);
        if (look.Tall)
        {
            Part(model, ShapeKind.Box, new Vector3(w, height - floor, len), new Vector3(0, floor + (height - floor) / 2f, 0), look.Paint, SurfaceKind.Glossy);
            Part(model, ShapeKind.Box, new Vector3(w * 0.92f, 0.55f, 0.06f), new Vector3(0, height - 0.55f, len / 2f + 0.01f), glass, SurfaceKind.Glossy);
        }
        else
        {
            float body = 0.62f;
            Part(model, ShapeKind.Box, new Vector3(w, body, len), new Vector3(0, floor + body / 2f, 0), look.Paint, SurfaceKind.Glossy);
            float cabin = height - floor - body;
            Part(model, ShapeKind.Box, new Vector3(w * 0.86f, cabin, 2.1f), new Vector3(0, floor + body + cabin / 2f, -0.25f), glass, SurfaceKind.Glossy);
            Part(model, ShapeKind.Box, new Vector3(w * 0.88f, 0.07f, 1.9f), new Vector3(0, height, -0.25f), look.Paint, SurfaceKind.Glossy);
        }
        if (look.Police) Part(model, ShapeKind.Box, new Vector3(w + 0.03f, 0.22f, len * 0.7f), new Vector3(0, floor + 0.42f, 0), Palette.PoliceBlue);
        if (look.Taxi) Part(model, ShapeKind.Box, new Vector3(0.6f, 0.2f, 0.3f), new Vector3(0, height + 0.12f, -0.25f), new Rgba(255, 240, 190), SurfaceKind.Emissive);
        // Head and tail lights as one strip each end, so a car is few shapes to draw.
        Part(model, ShapeKind.Box, new Vector3(w * 0.8f, 0.12f, 0.05f), new Vector3(0, floor + 0.4f, len / 2f + 0.01f), new Rgba(255, 246, 210), SurfaceKind.Emissive);
        Part(model, ShapeKind.Box, new Vector3(w * 0.8f, 0.12f, 0.05f), new Vector3(0, floor + 0.4f, -len / 2f - 0.01f), new Rgba(230, 40, 40), SurfaceKind.Emissive);

        const float radius = 0.34f;
        float axle = len / 2f - radius - 0.4f;
        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (w / 2f - 0.12f, axle), (-(w / 2f - 0.12f), axle), (w / 2f - 0.12f, -axle), (-(w / 2f - 0.12f), -axle) })
        {
            var spin = model.CreateChild("Wheel");
            spin.Transform.LocalPosition = new Vector3(x, radius, z);
            var tyre = spin.CreateChild("Tyre");
            tyre.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            Part(tyre, ShapeKind.Cylinder, new Vector3(radius * 2f, 0.24f, radius * 2f), Vector3.Zero, new Rgba(30, 30, 34), segments: 8);
            // The hub bar is what shows the wheel turning.
            Part(spin, ShapeKind.Box, new Vector3(0.26f, radius * 1.2f, 0.1f), Vector3.Zero, new Rgba(200, 204, 212), SurfaceKind.Glossy);
            wheels.Add(spin.Transform);
        }
        return wheels.ToArray();
    }

    /// <summary>
    /// The roof bar stays; its lamps live under the lights object, so hiding that object puts them all
    /// out whatever phase the flashing was in.
    /// </summary>
    private static SceneObject LightBar(SceneObject car, float height)
    {
        var model = car.Transform.Find("Model")!.Owner;
        Part(model, ShapeKind.Box, new Vector3(1.3f, 0.1f, 0.34f), new Vector3(0, height + 0.05f, -0.25f), new Rgba(40, 42, 48));
        var lights = car.CreateChild(LightsName);
        var lamps = new SceneObject[PoliceStation.LightNames.Length];
        var spots = new (float X, Rgba Colour)[]
        {
            (-0.5f, new Rgba(240, 40, 40)), (-0.2f, new Rgba(240, 40, 40)),
            (0.2f, new Rgba(50, 100, 255)), (0.5f, new Rgba(50, 100, 255)),
        };
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = lights.CreateChild(PoliceStation.LightNames[i]);
            lamp.Transform.LocalPosition = new Vector3(spots[i].X, height + 0.1f, -0.25f);
            Part(lamp, ShapeKind.Box, new Vector3(0.28f, 0.14f, 0.3f), new Vector3(0, 0.07f, 0), spots[i].Colour, SurfaceKind.Emissive);
            lamp.SetActive(false);
            lamps[i] = lamp;
        }
        lights.AddComponent(new PoliceLightsHandler { redLight1 = lamps[0], redLight2 = lamps[1], blueLight1 = lamps[2], blueLight2 = lamps[3] });
        lights.SetActive(false);
        return lights;
    }

    private static void Part(SceneObject parent, ShapeKind kind, Vector3 size, Vector3 offset, Rgba color, SurfaceKind surface = SurfaceKind.Matte, int segments = 8) =>
        VehiclesBuilder.Part(parent, kind, size, offset, color, surface, segments);
}
