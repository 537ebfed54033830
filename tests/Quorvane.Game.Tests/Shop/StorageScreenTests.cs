/*
 * Checks the shelf and van screens through the same buttons a player uses, from opening a storage
 * to moving items between it and the inventory bar. Shelf tests start in FacingShelf, which aims
 * at a shelf so its open button is offered, and continue with OpenShelf. Van tests show the truck
 * and its button by hand, then tap it and let a second pass before reading slots. Results are
 * compared on both sides of a transfer, in the storage and in the inventory, as well as in the
 * slot labels.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;

namespace Quorvane.Game.Tests.Shop;

public class StorageScreenTests
{
    /// <summary>
    /// The Shopping must come first, since it starts the scene that the static screen instance
    /// belongs to. Index runs from 0 to 2, and another value throws. The caller owns the returned
    /// run and disposes it.
    /// </summary>
    private static Shopping FacingShelf(int index, out GenericStorage shelf)
    {
        var s = new Shopping();
        var screen = ShelfUIManager.instance!;
        shelf = new[] { screen.shelfStorage, screen.shelfStorage2, screen.shelfStorage3 }[index]!;
        s.AimAt(shelf.Owner);
        return s;
    }

    private static void OpenShelf(Shopping s) => s.Tap("ShelfStorage_Btn");

    [Fact]
    public void A_shelf_of_20_shows_20_slots_and_a_smaller_one_later_shows_only_its_own()
    {
        using var s = FacingShelf(0, out var shelf);
        shelf.storageCapacity = 20; // capacities are authored per shelf
        shelf.AddItem(ItemType.GreenSeeds, 4);
        shelf.AddItem(ItemType.Energex, 2);
        shelf.AddItem(ItemType.GreenAid, 7);
        OpenShelf(s);
        var pool = ShelfUIManager.instance!.slotPool;
        var shown = pool.Where(p => p.Owner.ActiveInHierarchy).ToList();
        Assert.Equal(20, shown.Count);
        Assert.Equal(new[] { "x4", "x2", "x7" }, shown.Take(3).Select(x => x.quantityText!.Text));
        // The empty slots stay visible, so the shelf's size can be seen, but their transfer
        // buttons are hidden.
        Assert.All(shown.Skip(3), x => Assert.False(x.transferButton!.Owner.ActiveSelf));
        s.Tap("ShelfPanel", "CloseBtn");
        Assert.False(ShelfUIManager.instance._IsShelfOpen);

        var small = ShelfUIManager.instance.shelfStorage3!;
        small.storageCapacity = 10;
        s.AimAt(small.Owner);
        OpenShelf(s);
        Assert.Equal(10, pool.Count(p => p.Owner.ActiveInHierarchy));
        // The pool keeps its 20 slots for the smaller shelf; ten are hidden rather than removed,
        // so counting the pool alone would not tell a shelf's size.
        Assert.Equal(20, pool.Count);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    public void A_shelf_closed_while_still_faced_offers_itself_again(string how)
    {
        using var s = FacingShelf(1, out _);
        OpenShelf(s);
        // The button has to be gone while the shelf is open, otherwise finding it at the end would
        // not prove that it came back.
        Assert.False(s.Shown("ShelfStorage_Btn"));
        if (how == "button") s.Tap("ShelfPanel", "CloseBtn");
        else Assert.True(Platform.UI.UiSystem.Of(s.Play.Engine).PressKey("Escape"));
        s.Step(2);
        Assert.False(ShelfUIManager.instance!._IsShelfOpen);
        Assert.True(s.Shown("ShelfStorage_Btn"), "facing the same shelf after closing it, Open Shelf should be offered again");
    }

    [Fact]
    public void While_a_shelf_is_open_the_bar_it_is_filled_from_is_in_reach_of_the_pointer_and_the_number_keys()
    {
        using var s = FacingShelf(0, out _);
        InventoryManager.instance!.AddItem(ItemType.Minty, 3);
        OpenShelf(s);
        var ui = Platform.UI.UiSystem.Of(s.Play.Engine);
        var slot = s.Find("Slot1");
        var box = slot.GetComponent<Platform.UI.UiRect>()!.Box;
        float scale = slot.GetComponentInParent<Platform.UI.UiCanvas>()!.Scale;
        // The box is in canvas units, so its centre is multiplied by the canvas scale to get the
        // pointer position. The hit may be the slot or a direct child drawn over it.
        var hit = ui.HitTest(new System.Numerics.Vector2(box.X + box.W / 2f, box.Y + box.H / 2f) * scale);
        Assert.True(hit is not null && (hit == slot || hit.Parent == slot), $"the pointer meets {hit?.Name} over the bar's first slot");
        Assert.True(ui.PressKey("1"));
        Assert.True(s.Shown("QuantityPanel"));
    }

    [Fact]
    public void The_picker_stays_within_0_and_the_amount_held_and_confirms_only_above_0()
    {
        using var s = FacingShelf(1, out var shelf);
        InventoryManager.instance!.AddItem(ItemType.Minty, 3);
        OpenShelf(s);
        s.Tap("Slot1"); // the bar slot holding the Minty
        Assert.True(s.Shown("QuantityPanel"));
        Assert.Equal("Qty: 0", s.Text("QuantityTxt"));
        Assert.False(s.Shown("ShelfOkBtn"));
        Assert.False(Shopping.CanTap(s.Find("SubtractItem")));
        // With 3 held, the plus button goes dead after three taps and ends the loop. The limit of
        // 5 stops the loop if it never does, and the text check then fails.
        for (int i = 0; i < 5 && Shopping.CanTap(s.Find("AddItem")); i++) s.Tap("AddItem");
        Assert.Equal("Qty: 3", s.Text("QuantityTxt"));
        Assert.False(Shopping.CanTap(s.Find("AddItem")));
        Assert.True(s.Shown("ShelfOkBtn"));
        Assert.False(s.Shown("PackingOkBtn"));
        var picker = ShelfUIManager.instance!.QtyPnlManager!;
        picker.QuantitySlider!.Value = 1.7f; // a drag between steps
        Assert.Equal(2, picker.currentQuantity); // whole-number slider rounds its own value
        // From 2, two taps bring the amount back to 0, and the confirm button must vanish again.
        s.Tap("SubtractItem");
        s.Tap("SubtractItem");
        Assert.False(s.Shown("ShelfOkBtn"));
        s.Tap("AddItem");
        s.Tap("ShelfOkBtn");
        // One of the three moved: 1 on the shelf and 2 left in the bar.
        Assert.Equal(1, shelf.CountOf(ItemType.Minty));
        Assert.True(InventoryManager.instance.HasItem(ItemType.Minty, 2));
        Assert.False(s.Shown("QuantityPanel"));
        // The amount is back at 0 after confirming, so it does not carry over into the next
        // transfer.
        Assert.Equal(0, picker.currentQuantity);
    }

    [Fact]
    public void A_picker_with_nothing_to_pick_never_confirms()
    {
        using var s = FacingShelf(0, out _);
        var picker = ShelfUIManager.instance!.QtyPnlManager!;
        OpenShelf(s);
        // Sets the picker up directly with nothing to pick and shows its panel by hand, a state
        // reached here without choosing an item.
        picker.maxQuantity = 0;
        picker.Initialize();
        picker.QuantityPanel!.SetActive(true);
        Assert.False(Shopping.CanTap(s.Find("AddItem")));
        // Calls the handler past the dead button, so the picker's own limit is tested and not just
        // the button's state.
        picker.OnPlusPressed();
        Assert.Equal(0, picker.currentQuantity);
        Assert.False(s.Shown("ShelfOkBtn"));
    }

    [Fact]
    public void A_slot_of_a_type_split_over_stacks_takes_exactly_its_own_amount()
    {
        using var s = new Shopping();
        s.Van.AddItem(ItemType.GreenSeeds, 150); // stacks of 99 and 51
        s.Van.AddItem(ItemType.Energex, 4);
        var truck = s.Delivery.DeliveryTruck!;
        // Truck and button are shown by hand, so the van screen can be opened without ordering and
        // waiting for a delivery.
        truck.Owner.SetActive(true);
        GameUIManager.Instance!.ActivateBtn(BtnType.DeliverVan_Btn, true);
        s.Tap("DeliverVan_Btn");
        s.Run(1f);
        var slots = VanUiManager.instance!.slotPool.Where(p => p.Owner.ActiveInHierarchy).ToList();
        Assert.Equal(new[] { "x99", "x51", "x4" }, slots.Select(x => x.quantityText!.Text));
        // Taps the second slot, the 51 stack; taking by type from the first stack would move a
        // different amount.
        Shopping.Tap(slots[1].transferButton!.Owner);
        Assert.Equal(99, s.Van.CountOf(ItemType.GreenSeeds));
        // The two checks together pin the amount: 51 are there and 52 are not, so exactly 51
        // arrived.
        Assert.True(InventoryManager.instance!.HasItem(ItemType.GreenSeeds, 51));
        Assert.False(InventoryManager.instance.HasItem(ItemType.GreenSeeds, 52));
        // The screen shows what is left, neither more nor less.
        var left = VanUiManager.instance.slotPool.Where(p => p.Owner.ActiveInHierarchy && p.itemType == ItemType.GreenSeeds).Sum(p => p.quantity);
        Assert.Equal(99, left);
    }

    [Fact]
    public void A_van_transfer_refused_by_a_full_bar_leaves_the_stack_in_the_van()
    {
        using var s = new Shopping();
        var types = new[] { ItemType.GreenAid, ItemType.PurpleAid, ItemType.LimeRush, ItemType.SpiceBud, ItemType.FocusAid,
                            ItemType.VoltGrass, ItemType.FrostBud, ItemType.HotDrop, ItemType.Fuel };
        // One each of nine different types fills the bar. Minty is not among them, so it has no
        // stack to join and the transfer must be refused.
        foreach (var t in types) InventoryManager.instance!.AddItem(t, 1);
        s.Van.AddItem(ItemType.Minty, 5);
        s.Delivery.DeliveryTruck!.Owner.SetActive(true);
        GameUIManager.Instance!.ActivateBtn(BtnType.DeliverVan_Btn, true);
        s.Tap("DeliverVan_Btn");
        s.Run(1f);
        // Minty is the van's single item, so it sits in the first slot.
        var slot = VanUiManager.instance!.slotPool[0];
        Shopping.Tap(slot.transferButton!.Owner);
        Assert.Equal("Inventory Full", s.Warning);
        Assert.Equal(5, s.Van.CountOf(ItemType.Minty));
        Assert.Equal("x5", slot.quantityText!.Text);
    }
}
