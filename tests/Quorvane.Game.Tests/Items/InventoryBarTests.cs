/*
 * Tests the inventory bar: what its slots draw, and where a tap on a slot goes. Items are added
 * through the inventory, which redraws the slots, and taps are sent to the slot objects through
 * the UI. An open shelf screen takes the tap first, then a station in use if it accepts the item;
 * otherwise the bar selects a seed or shows the item's name. The nested Screen plays the shelf,
 * packing or mixing screen and records what it is asked to open.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Tests.Core;

namespace Quorvane.Game.Tests.Items;

public class InventoryBarTests
{
    /// <summary>
    /// Implements both station interfaces, so one class serves each role. The cast at registration
    /// decides whether it acts as packing or mixing.
    /// </summary>
    private sealed class Screen : Game.Production.IPackingManager, Game.Production.IMixingMachineManager
    {
        /// <summary>
        /// Starts as open; a test sets it to false to close the screen and let taps pass on.
        /// </summary>
        public bool InUse { get; set; } = true;
        public List<(ItemType, int)> Opened { get; } = new();
        /// <summary>
        /// The slot number is kept with the type, so a test can tell that the right slot was passed
        /// on.
        /// </summary>
        public void OpenQuantityPanel(InventoryItem item, InventorySlot slot) => Opened.Add((item.itemType, slot.SlotID));
    }

    /// <summary>
    /// One flag per slot in bar order, so a test can check which slot is lit and that no other is.
    /// </summary>
    private static bool[] Highlights(Play p) => p.Inventory.inventorySlots.Select(s => s.HighlightImg!.ActiveSelf).ToArray();

    [Fact]
    public void The_bar_draws_each_entry_in_its_slot_with_its_icon_and_count_and_the_rest_free()
    {
        using var play = new Play();
        var slots = play.Inventory.inventorySlots;
        Assert.Equal(9, slots.Length);
        Assert.All(slots, s => Assert.False(s.itemIcon!.Owner.ActiveSelf));
        Assert.DoesNotContain(true, Highlights(play));

        play.Inventory.AddItem(ItemType.GreenSeeds, 12);
        play.Inventory.AddItem(ItemType.FrostVibePack, 3);

        Assert.Equal((ItemType.GreenSeeds, "12"), (slots[0].itemType, slots[0].quantityText!.Text));
        Assert.Same(ItemIcons.For(ItemType.GreenSeeds), slots[0].itemIcon!.Sprite);
        Assert.Equal((ItemType.FrostVibePack, "3"), (slots[1].itemType, slots[1].quantityText!.Text));
        Assert.True(slots[1].itemIcon!.Owner.ActiveSelf);
        // The two entries fill slots 0 and 1, and the seven others must show no type, no count and
        // no icon.
        Assert.All(slots.Skip(2), s => Assert.Equal((ItemType.Empty, "", false), (s.itemType, s.quantityText!.Text, s.itemIcon!.Owner.ActiveSelf)));
    }

    [Fact]
    public void Tapping_a_seed_slot_selects_that_seed_and_tapping_again_drops_the_choice()
    {
        using var play = new Play();
        // Fuel takes slot 0 and moves the seeds to slot 1, so the highlight is shown to follow the
        // tapped slot and not just the first.
        play.Inventory.AddItem(ItemType.Fuel, 1);
        play.Inventory.AddItem(ItemType.PurpleSeeds, 2);

        Assert.True(play.TapOn(play.Inventory.inventorySlots[1].Owner));
        Assert.Equal(GameManager.InteractableType.PurpleSeed, play.Game.CurrentPickedObj);
        Assert.True(play.Game.PurpleSeedSel && !play.Game.GreenSeedSel);
        Assert.Equal(("Seed Selected", MessageColors.Green), (play.Ui.WarningText!.Text, play.Ui.WarningText.Color));
        Assert.Equal(new[] { false, true }, Highlights(play).Take(2));

        // Key 2 stands for the second slot, index 1, and works like a tap on it: the chosen seed
        // is dropped again.
        Assert.True(play.UiSystem.PressKey("2"));
        Assert.Equal(GameManager.InteractableType.None, play.Game.CurrentPickedObj);
        Assert.False(play.Game.PurpleSeedSel);
        Assert.DoesNotContain(true, Highlights(play));
    }

    [Fact]
    public void Tapping_another_item_shows_its_name_and_a_free_slot_does_nothing()
    {
        using var play = new Play();
        play.Inventory.AddItem(ItemType.GreenAid, 2);
        var first = play.Inventory.inventorySlots[0];

        // The only item is in slot 0, so slot 4 is free.
        play.TapOn(play.Inventory.inventorySlots[4].Owner);
        Assert.False(first.DesImage!.ActiveSelf);
        Assert.DoesNotContain(true, Highlights(play));

        play.TapOn(first.Owner);
        Assert.True(first.DesImage.ActiveSelf);
        Assert.Equal("GreenAid", first.itemName!.Text);
        // Only seeds become the picked object; tapping a product just shows its name, which is
        // gone again within 2.5 s.
        Assert.Equal(GameManager.InteractableType.None, play.Game.CurrentPickedObj);
        play.Host.RunSeconds(2.5f);
        Assert.False(first.DesImage.ActiveSelf);
    }

    [Fact]
    public void While_a_screen_is_open_taps_go_to_it_and_the_packing_station_takes_only_products()
    {
        using var play = new Play();
        play.Inventory.AddItem(ItemType.GreenSeeds, 1);
        play.Inventory.AddItem(ItemType.Energex, 1);
        play.Inventory.AddItem(ItemType.LimeRush, 1);
        var shelf = new Screen();
        play.Inventory.ShelfScreen = shelf;

        play.TapOn(play.Inventory.inventorySlots[0].Owner);
        Assert.Equal(new[] { (ItemType.GreenSeeds, 0) }, shelf.Opened);
        // The open shelf used up the tap, so the seed was not selected as well.
        Assert.False(play.Game.GreenSeedSel);

        // The shelf must be closed first, or it would go on taking the taps meant for the packing
        // station.
        shelf.InUse = false;
        var packing = new Screen();
        Game.Production.Stations.Register(play.Engine, (Game.Production.IPackingManager)packing);
        play.TapOn(play.Inventory.inventorySlots[1].Owner);
        Assert.Empty(packing.Opened);
        // Energex is an ingredient, so packing declines it and the tap falls back to the bar's
        // usual highlight.
        Assert.True(Highlights(play)[1]);
        play.TapOn(play.Inventory.inventorySlots[2].Owner);
        Assert.Equal(new[] { (ItemType.LimeRush, 2) }, packing.Opened);
    }

    [Fact]
    public void Slot_filters_read_the_slot_so_a_freed_slot_keeps_its_category_but_ignores_taps()
    {
        using var play = new Play();
        var mixing = new Screen();
        Game.Production.Stations.Register(play.Engine, (Game.Production.IMixingMachineManager)mixing);
        play.Inventory.AddItem(ItemType.GreenAid, 1);
        play.Inventory.AddItem(ItemType.Minty, 1);
        // Empties slot 1 after it held an ingredient. The slot keeps that category, which the
        // filter below reads.
        play.Inventory.RemoveItem(ItemType.Minty, 1);
        var slots = play.Inventory.inventorySlots;

        play.Inventory.TurnOnMixingItemsBtns();
        // Slot 0 holds a product and is off, slot 1 is on through the category left by Minty, and
        // slot 2 was never used and is off.
        Assert.Equal(new[] { false, true, false }, slots.Take(3).Select(s => s.Button!.Interactable));
        // TapOn is true because the button took the tap, yet the slot holds no item, so the mixing
        // screen opens nothing.
        Assert.True(play.TapOn(slots[1].Owner));
        Assert.Empty(mixing.Opened);

        play.Inventory.TurnBothTypeBtns();
        Assert.True(slots[0].Button!.Interactable);
        play.Inventory.TurnOnWeedBtns();
        // With the product filter on, slot 1's button is disabled and the tap does not reach it,
        // unlike the ignored tap above.
        Assert.False(play.TapOn(slots[1].Owner));
        Assert.True(play.TapOn(slots[0].Owner));
        // One entry in total: neither tap on the freed slot reached the mixing screen.
        Assert.Equal(new[] { (ItemType.GreenAid, 0) }, mixing.Opened);
    }
}
