/*
 * Sets up the shelves that are for sale when the town scene is built. Build pairs each entry of
 * Buyable, by index, with a placeholder and a real shelf from the town layout, dresses both and
 * records the pair for one ShelvesBuyManager. It then calls BuildPanel for the purchase dialog and
 * ties the buy button to the game manager, whose methods open, confirm and close it. Names, keys
 * and prices come from the table, objects from the layout.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Game.Town;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The workshop's two shelves still to be bought: a placeholder in each place, the real shelf (a storage
/// like the first three, with its own key) behind it, the manager that remembers which are bought and the
/// purchase panel.
/// </summary>
public static class ShelvesBuilder
{
    /// <summary>Names, storage keys and prices in coins: the second costs more, by when the first is full.</summary>
    public static readonly (string Name, string StorageKey, int Price)[] Buyable =
    {
        ("Shelf 4", "Shelf4Storage", 250),
        ("Shelf 5", "Shelf5Storage", 400),
    };

    public static ShelvesBuyManager Build(Platform.Scene.Scene scene, HubBuilder.Hub hub, TownLayout town, ShelfUIManager? screen)
    {
        var game = hub.Game;
        var records = new List<ShelvesBuyManager.Shelf>();
        // The shortest of the three lists sets the count, so an entry is used only when it has
        // both a placeholder and a real shelf: 2 entries, 2 placeholders and 1 real shelf give one
        // shelf for sale.
        int n = Math.Min(Buyable.Length, Math.Min(town.LockedShelves.Count, town.BuyableShelves.Count));
        for (int i = 0; i < n; i++)
        {
            var (name, key, price) = Buyable[i];
            var locked = town.LockedShelves[i];
            var real = town.BuyableShelves[i];
            locked.Name = $"{name} (locked)";
            locked.Layer = GameLayers.Interactable;
            locked.AddComponent(new LockedShelf { LockedShelfId = name });
            if (locked.GetComponent<OutlineHighlight>() is null) locked.AddComponent<OutlineHighlight>();
            var tag = locked.CreateChild("PriceTag");
            tag.Transform.LocalPosition = new System.Numerics.Vector3(0, 2.5f, 0.2f);
            tag.AddComponent(new WorldLabel { Text = $"For sale: {price}", Size = 0.22f, Color = Rgba.Hex("#FFD25A") });

            real.Name = name;
            if (real.GetComponent<OutlineHighlight>() is null) real.AddComponent<OutlineHighlight>();
            var storage = real.AddComponent(new GenericStorage { storageKey = key, storageCapacity = BaseBuilder.ShelfCapacity });
            // Without a shelf screen the storage is still created and the shelf still goes on
            // sale; it is just not listed on a screen.
            screen?.moreShelves.Add(storage);
            records.Add(new ShelvesBuyManager.Shelf { shelfName = name, shelfReal = real, shelfLocked = locked, price = price });
        }
        var managerObj = scene.CreateObject("ShelvesBuyManager");
        var manager = managerObj.AddComponent(new ShelvesBuyManager { shelves = records.ToArray() });
        game.shelvesBuyManager = managerObj;

        BuildPanel(scene, hub.Ui, game);
        int b = (int)BtnType.BuyShelf_Btn;
        // The enum value doubles as the index into AllBtns. An index past the end, a missing
        // object or one without a UiButton leaves the tap unbound, without an error.
        if (b < hub.Ui.AllBtns.Length && hub.Ui.AllBtns[b].BtnGO?.GetComponent<UiButton>() is { } btn) btn.OnTap.Add(game.OpenBuyShelfPanel);
        return manager;
    }

    private static void BuildPanel(Platform.Scene.Scene scene, GameUIManager ui, GameManager game)
    {
        // With no canvas, or none holding a "Panels" child, the dialog goes under a new scene
        // object instead.
        var panels = game.MainCanvas?.Transform.Find("Panels")?.Owner ?? scene.CreateObject("ShelfPanels");
        var (modal, card) = HudBuilder.Look.Modal(panels, "BuyShelfPanel", "Buy Shelf", 620, 400);
        var text = HudBuilder.Look.Label(card, "BuyShelfPriceTxt", "", 34, HudBuilder.Look.Text, TextAlign.Center);
        text.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, 120, 540, 110);
        SceneParts.BuyOrCancel(card, "BuyShelfBtn", game.BuyCrntShelf, "CloseBuyShelfBtn", game.CloseBuyShelf);
        modal.SetActive(false);
        ui.BuyShelfPanel = modal;
        game.BuyShelfPriceTxt = text;
    }
}
