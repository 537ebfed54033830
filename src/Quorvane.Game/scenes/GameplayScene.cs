/*
 * Assembles the playable town by running the builders in dependency order. Some results travel as
 * arguments, such as the town, hub, HUD and home, while other builders find earlier objects by
 * name or type in the scene. The tutorial comes near the end because it takes most of those
 * results, and the label pass follows so that it covers the roots built before it.
 */
using Quorvane.Game.Scenes.Town;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes;

/// <summary>The town where the game is played.</summary>
public static class GameplayScene
{
    public static void Build(Platform.Scene.Scene scene)
    {
        PersistentServices.Add(scene, coinsCopy: false);
        LoadingScreen.AddOnOwnCanvas(scene);
        var town = TownBuilder.Build(scene);
        var start = town.PlayerStartSpot;
        PlayerBuilder.Build(scene, start.Position, Rotations.HeadingOf(start.Forward));
        GuideLineBuilder.Build(scene);
        RewardedBuilder.Build(scene);
        // Must follow the loading screen and the player: the hub looks both up in the scene and
        // skips the player's fields if it isn't found.
        var hub = HubBuilder.Build(scene);
        var hud = HudBuilder.Build(scene, hub);
        var home = BaseBuilder.Build(scene, town);
        IntroBuilder.Build(scene, hub.Game, town);
        var shop = ShopBuilder.Build(scene, hub, hud, town, home);
        var production = ProductionBuilder.Build(scene, hub, hud, town, shop.Picker);
        DaysBuilder.Build(scene, hub, hud);
        var customers = CustomersBuilder.Build(scene, hub, hud, town, home);
        ShelvesBuilder.Build(scene, hub, town, shop.ShelfScreen);
        var cars = VehiclesBuilder.Build(scene, hub, town, customers.Minimap);
        PoliceBuilder.Build(scene, hub, hud, town);
        PedestrianBuilder.Build(scene, town, scene.Find(PlayerBuilder.PlayerName)?.Transform);
        TrafficBuilder.Build(scene, town);
        TutorialBuilder.Build(scene, hub, hud, town, home, shop, production, customers, cars);
        // Every world label faces the camera in use, by the one component that does it.
        foreach (var root in scene.Roots.ToArray()) Presentation.CanvasLookAtCamera.AddToLabels(root);
    }
}
