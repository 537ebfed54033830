using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Game.Shell;
using Quorvane.Platform.Control;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>The gameplay scene's managers, the item catalogue and templates.</summary>
public static class HubBuilder
{
    public sealed record Hub(GameManager Game, GameUIManager Ui, InventoryManager Inventory, ItemDatabase Items);

    public static Hub Build(Scene scene)
    {
        // Checked here so a bad catalogue stops the scene with a message naming the file and the entry.
        var catalogue = ItemCatalogue.LoadDefault();

        var managers = scene.CreateObject("Managers");
        var items = managers.AddComponent<ItemDatabase>();
        items.allItems = catalogue;
        var inventory = managers.AddComponent<InventoryManager>();
        var ui = managers.AddComponent<GameUIManager>();
        var game = managers.AddComponent<GameManager>();

        // Templates of every item: the bar's icons and what a dropped item is made from.
        var templates = scene.CreateObject("ItemTemplates");
        templates.SetActive(false);
        foreach (var data in catalogue)
        {
            var t = templates.CreateChild(data.type.ToString());
            var gi = t.AddComponent<GenericItem>();
            gi.itemType = data.type;
            gi.icon = ItemIcons.For(data.type);
            gi.category = data.category;
            gi.isStackable = data.isStackable;
            gi.maxStackSize = data.maxStackSize;
            inventory.itemPrefabs.Add(gi);
        }
        inventory.defaultIcon = ItemIcons.Default;

        // The player and the loading screen are built before the hub (see GameplayScene).
        if (scene.Find(PlayerBuilder.PlayerName) is { } player)
        {
            game._currentPlayer = player;
            game.TPC = player.GetComponent<ThirdPersonController>();
            inventory.playerTransform = player;
        }
        game.Cf2Canvas = scene.Find(PlayerBuilder.OverlayName);
        // The on-foot controls wait for the intro: while it plays the player can't walk off.
        game.PlayerControllerItems = game.Cf2Canvas;
        if (scene.Engine.Store.GetInt("1stTimePlayed") != 1) game.Cf2Canvas?.SetActive(false);
        ui.loading = scene.FindFirst<Loading>();

        return new Hub(game, ui, inventory, items);
    }
}
