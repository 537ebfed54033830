using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes.Town;
using Quorvane.Game.Town;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The town's passers-by: a group per pedestrian zone under the root "Pedestrians", each group with a
/// <see cref="PublicActivator"/> that shows some of them at random.
/// </summary>
public static class PedestrianBuilder
{
    public const string RootName = "Pedestrians";
    public const string Greeting = "Hi!";
    /// <summary>How near the player walks before a passer-by stops to greet them.</summary>
    public const float GreetRadius = 2f;

    /// <summary>
    /// Built and shown per zone. The plaza and the park are big and open, so they get most; about two
    /// dozen people in town at once keeps every street lived in without crowding the pavements.
    /// </summary>
    private static readonly Dictionary<string, (int Built, int Shown)> PerZone = new()
    {
        ["Plaza"] = (10, 7),
        ["Park"] = (10, 7),
        ["MarketPavement"] = (5, 4),
        ["CafeTerrace"] = (5, 3),
        ["ShowroomFront"] = (5, 3),
    };

    public static IReadOnlyList<PublicActivator> Build(Scene scene, TownLayout town, Transform? player)
    {
        // Looks are the same each start: the town's regulars.
        var rng = new GameRandom(91);
        var root = scene.CreateObject(RootName);
        var list = new List<PublicActivator>();
        int n = 0;
        foreach (var zone in town.PedestrianZones)
        {
            var (built, shown) = PerZone.TryGetValue(zone.Name, out var c) ? c : (4, 3);
            var group = scene.CreateObject(zone.Name, root.Transform);
            // Filled before the activator is added, so its first shuffle sees them all.
            var people = new List<SceneObject>();
            for (int i = 0; i < built; i++)
            {
                var at = zone.Waypoints[i % zone.Waypoints.Count];
                if (town.WalkableMesh.SamplePosition(at, 6f, out var onMesh)) at = onMesh;
                people.Add(BuildPedestrian(scene, group.Transform, $"Pedestrian{++n}", new Vector3(at.X, Streets.PavementHeight, at.Z), player, rng).Owner);
            }
            list.Add(group.AddComponent(new PublicActivator { Public = people, numberToActivate = shown }));
        }
        return list;
    }

    public static PublicAI BuildPedestrian(Scene scene, Transform? parent, string name, Vector3 at, Transform? player, GameRandom rng)
    {
        var root = scene.CreateObject(name, parent);
        // The punch and the targeting know people by this tag.
        root.Tag = "Public";
        root.Layer = GameLayers.Pedestrians;
        root.Transform.Position = at;
        root.Transform.Rotation = Rotations.FromEuler(0, rng.Range(0f, 360f), 0);
        var look = CharacterLooks.Pedestrian(rng);
        var rig = CharacterRig.Build(scene, root.Transform, look);
        rig.AddBodyCollider();
        rig.AddRandomOutfit(CharacterLooks.Shirts);
        root.AddComponent(new SphereCollider { Radius = GreetRadius, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });

        var label = root.CreateChild("Canvas");
        label.AddComponent(new WorldLabel { Text = Greeting, Size = 0.2f, Offset = new Vector3(0, 2.1f * look.Height, 0), Color = Rgba.Hex("#FFE9A8") });
        label.SetActive(false);

        var agent = root.AddComponent(new NavigationAgent { Speed = PublicAI.WalkSpeed, AngularSpeed = 540f });
        root.AddComponent<FollowGround>();
        return root.AddComponent(new PublicAI { player = player, animator = rig.Animator, agent = agent, Canvas = label });
    }
}
