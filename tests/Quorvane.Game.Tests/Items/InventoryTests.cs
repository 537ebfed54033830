/*
 * Exercises InventoryManager in a running game: stacking, the nine-entry limit, piles that fall to
 * the ground, the JSON record under SaveKey, and transfers to and from other storages. Each test
 * starts its own Play, or a Garden where the take button is needed, acts through the manager's
 * methods, and then looks at the list in memory, the slots, the stored record or the warning text.
 * Restart tests open one Play after another on the same temporary folder, and each must be
 * disposed before the next one reads what it left. Vans, outputs and shelves are TestStorage
 * objects handed to the manager.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Tests.Core;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Tests.Items;

public class InventoryTests
{
    /// <summary>
    /// Nine distinct types, since the bar counts entries and not units. The order matters: Energex
    /// stands at index 2, which the capacity test reads by position. LimeRush and FrostBud are left
    /// out because tests use them as the tenth, new type.
    /// </summary>
    private static readonly ItemType[] NineTypes =
    {
        ItemType.GreenAid, ItemType.PurpleAid, ItemType.Energex, ItemType.HotDrop, ItemType.Fuel,
        ItemType.Zap, ItemType.Minty, ItemType.GreenSeeds, ItemType.PurpleSeeds,
    };

    /// <summary>
    /// Reduces the entries to type and amount in list order, so an equality check on the result
    /// also pins the order of the stacks.
    /// </summary>
    private static (ItemType, int)[] Carried(InventoryManager inv) => inv.inventory.Select(s => (s.itemType, s.quantity)).ToArray();

    /// <summary>
    /// Reads the record back through the JSON codec instead of trusting the list in memory. A text
    /// that does not decode fails the test here, before a caller looks at the items.
    /// </summary>
    private static InventoryData Saved(Play play)
    {
        Assert.True(JsonCodec.TryDecode<InventoryData>(play.Store.GetString(InventoryManager.SaveKey), out var d));
        return d;
    }

    /// <summary>
    /// Expects an empty inventory: one unit of each type makes nine entries. The closing assertion
    /// is a guard, because with a larger limit the overflow tests would no longer be testing a full
    /// bar.
    /// </summary>
    private static void FillBar(InventoryManager inv)
    {
        foreach (var t in NineTypes) inv.AddItem(t, 1);
        Assert.False(inv.CanAddNewItem());
    }

    [Fact]
    public void A_stack_grows_past_99_in_one_entry_and_the_record_follows()
    {
        using var play = new Play();
        play.Inventory.AddItem(ItemType.GreenAid, 60);
        play.Inventory.AddItemCount(ItemType.GreenAid, 60);
        // The two add methods must meet in the same entry: 60 + 60 = 120. The item's maxStackSize
        // of 99 neither caps the amount nor opens a second stack.
        Assert.Equal(new[] { (ItemType.GreenAid, 120) }, Carried(play.Inventory));
        Assert.Equal(120, Saved(play).items.Single().quantity);
        // Compares the raw text, so a renamed field, a changed field order or a renumbered enum
        // fails here even when the codec could still read its own output.
        Assert.Equal(
            "{\"items\":[{\"itemType\":6,\"quantity\":120,\"itemData\":{\"type\":6,\"category\":4,\"displayName\":\"Green Aid\",\"isStackable\":true,\"maxStackSize\":99}}]}",
            play.Store.GetString(InventoryManager.SaveKey));
    }

    [Fact]
    public void Capacity_counts_entries_so_a_carried_type_still_stacks_on_a_full_bar()
    {
        using var play = new Play();
        FillBar(play.Inventory);
        play.Inventory.AddItem(ItemType.Energex, 40);
        // Index 2 is Energex, third in NineTypes: the 1 from filling the bar plus 40.
        Assert.Equal(41, play.Inventory.inventory[2].quantity);
        Assert.Equal(9, play.Inventory.inventory.Count);
        Assert.Empty(play.Inventory.OverflowPiles);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_type_on_a_full_bar_lands_on_the_ground_in_front_of_the_player(bool count)
    {
        using var play = new Play();
        var player = play.Engine.ActiveScene!.CreateObject("TestPlayer");
        player.Transform.Position = new System.Numerics.Vector3(4, 0, 2);
        player.Transform.LocalRotation = Platform.Scene.Rotations.Yaw(90); // facing +X
        play.Inventory.playerTransform = player;
        FillBar(play.Inventory);
        // Taken after the bar is full and before the tenth type arrives. The overflow must leave
        // this text untouched, as the carried items have not changed.
        var before = play.Store.GetString(InventoryManager.SaveKey);

        // Both add methods must take the same overflow path, so the flag only chooses which one is
        // called.
        if (count) play.Inventory.AddItemCount(ItemType.LimeRush, 7);
        else play.Inventory.AddItem(ItemType.LimeRush, 7);

        Assert.Equal("Inventory Full", play.Ui.WarningText!.Text);
        Assert.Equal(MessageColors.Red, play.Ui.WarningText.Color);
        Assert.Equal(before, play.Store.GetString(InventoryManager.SaveKey));
        var pile = Assert.Single(play.Inventory.OverflowPiles);
        Assert.Equal("Drugs", pile.Tag);
        var item = pile.GetComponent<GenericItem>()!;
        Assert.Equal((ItemType.LimeRush, 7), (item.itemType, item.quantity));
        // The player stands at X 4, Z 2 and faces +X, so the whole drop distance goes into X while
        // Z stays at 2. Both are compared to three decimals.
        Assert.Equal(4 + InventoryManager.OverflowDropDistance, pile.Transform.Position.X, 3);
        Assert.Equal(2, pile.Transform.Position.Z, 3);
        play.Host.Step();
        // A ray just above the ground, from the player's place along the facing direction, must
        // meet the pile within 3 units; otherwise the player could not aim at it.
        Assert.True(Platform.Physics.PhysicsWorld.Of(play.Engine).Raycast(new System.Numerics.Vector3(4, 0.1f, 2), System.Numerics.Vector3.UnitX, out var hit, 3f));
        Assert.Same(pile, hit.Object);

        // Taking it back once there is room brings every unit home, once.
        play.Inventory.RemoveItem(ItemType.PurpleSeeds, 1);
        // Called twice with no step in between. The units may come home only once: a second
        // addition would give 14 and miss the exact (LimeRush, 7) below.
        item.AddInInventory();
        item.AddInInventory();
        Assert.Contains((ItemType.LimeRush, 7), Carried(play.Inventory));
        play.Host.Step();
        Assert.True(pile.IsDestroyed);
        Assert.Empty(play.Inventory.OverflowPiles);
    }

    [Fact]
    public void A_pile_is_taken_with_the_take_button_only_when_there_is_room()
    {
        using var g = new Cultivation.Garden();
        FillBar(g.Inventory);
        g.Inventory.AddItem(ItemType.LimeRush, 7);
        var pile = Assert.Single(g.Inventory.OverflowPiles);

        g.AimAt(pile);
        // The first tap comes with nine entries carried, so it must be refused, and the pile has
        // to outlive the following step.
        g.Tap(BtnType.Drug_Take_Btn);
        Assert.Equal("Inventory Full", g.Warning);
        g.Step();
        Assert.False(pile.IsDestroyed);

        // Filling the bar gave Zap a single unit, so removing one deletes the entry and frees a
        // place for LimeRush.
        g.Inventory.RemoveItem(ItemType.Zap, 1);
        g.Tap(BtnType.Drug_Take_Btn);
        Assert.Equal(7, g.Held(ItemType.LimeRush));
        g.Step(2);
        Assert.True(pile.IsDestroyed);
        Assert.False(g.Shown(BtnType.Drug_Take_Btn));
        // Two taps, two clicks: the refused one sounds as well.
        Assert.Equal(2, g.Host.Audio.CountOf("Sfx_Click"));
    }

    [Fact]
    public void A_pile_left_on_the_ground_is_still_there_after_a_restart_and_taking_it_is_remembered()
    {
        // A fresh GUID in the name keeps runs from reading each other's saves.
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-inv-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new Play(dataFolder: folder))
            {
                FillBar(first.Inventory);
                // The two piles come about differently: FrostBud is a tenth type that finds no
                // room, while Fuel is carried and then dropped, which also frees its entry.
                first.Inventory.AddItem(ItemType.FrostBud, 5);
                first.Inventory.DropItem(ItemType.Fuel);
            }
            using (var second = new Play(dataFolder: folder))
            {
                var piles = second.Inventory.OverflowPiles.Select(o => o.GetComponent<GenericItem>()!).ToArray();
                // Type, amount and order of the piles must all survive the restart.
                Assert.Equal(new[] { (ItemType.FrostBud, 5), (ItemType.Fuel, 1) }, piles.Select(p => (p.itemType, p.quantity)));
                Assert.Equal(8, second.Inventory.inventory.Count);
                // With 8 of 9 entries in use there is room, so FrostBud moves into the bar. The
                // third run must then find it carried and no longer on the ground.
                piles[0].AddInInventory();
            }
            // Declared inside the try, so this run is disposed before the finally block deletes
            // the folder it uses.
            using var third = new Play(dataFolder: folder);
            Assert.Equal(new[] { ItemType.Fuel }, third.Inventory.OverflowPiles.Select(o => o.GetComponent<GenericItem>()!.itemType));
            Assert.Contains((ItemType.FrostBud, 5), Carried(third.Inventory));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Removing_rewrites_the_record_even_for_a_missing_type_and_never_stores_a_negative()
    {
        using var play = new Play();
        play.Inventory.AddItem(ItemType.GreenAid, 3);
        play.Inventory.AddItem(ItemType.Fuel, 2);
        // With the key gone, its return after the next call shows that the removal itself wrote
        // the record, although no Zap was carried.
        play.Store.DeleteKey(InventoryManager.SaveKey);

        play.Inventory.RemoveItem(ItemType.Zap, 1);
        Assert.True(play.Store.HasKey(InventoryManager.SaveKey));
        Assert.Equal(new[] { (ItemType.GreenAid, 3), (ItemType.Fuel, 2) }, Carried(play.Inventory));

        // Takes 5 from a stack of 3. The entry disappears instead of going to -2, and Fuel moves
        // up from slot 1 to slot 0.
        play.Inventory.RemoveItem(ItemType.GreenAid, 5);
        Assert.Equal(new[] { (ItemType.Fuel, 2) }, Carried(play.Inventory));
        Assert.Equal(ItemType.Fuel, play.Inventory.inventorySlots[0].itemType);
        Assert.Equal(ItemType.Empty, play.Inventory.inventorySlots[1].itemType);
    }

    [Fact]
    public void A_type_without_an_entry_is_dropped_with_a_log_line_and_nothing_saved()
    {
        using var play = new Play();
        // Empty has no item data, so the call must leave three traces only: no entry, no record
        // and one recognisable log line.
        play.Inventory.AddItem(ItemType.Empty, 1);
        Assert.Empty(play.Inventory.inventory);
        Assert.False(play.Store.HasKey(InventoryManager.SaveKey));
        Assert.True(play.Log.Contains("ItemData not found for Empty"));
    }

    [Fact]
    public void What_is_carried_survives_a_restart_and_no_record_means_empty_and_nothing_written()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-inv-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new Play(dataFolder: folder))
            {
                Assert.Empty(first.Inventory.inventory);
                // Merely starting a game must not write an empty record.
                Assert.False(first.Store.HasKey(InventoryManager.SaveKey));
                first.Inventory.AddItem(ItemType.PurpleSeeds, 4);
                first.Inventory.AddItem(ItemType.Minty, 2);
            }
            using var second = new Play(dataFolder: folder);
            Assert.Equal(new[] { (ItemType.PurpleSeeds, 4), (ItemType.Minty, 2) }, Carried(second.Inventory));
            // The slot's label is checked too, because a restored list that never reaches the
            // slots would look empty to the player.
            Assert.Equal("4", second.Inventory.inventorySlots[0].quantityText!.Text);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The first text breaks off, and the second is valid JSON with an array where an object
    /// belongs. The third decodes, but its entries are an unknown type 77, a quantity of -3 and a
    /// null, hence the different log text.
    /// </summary>
    public static TheoryData<string, string> CorruptRecords => new()
    {
        { "{\"items\":[{\"itemType\":6,", "could not be decoded" },
        { "[1,2,3]", "could not be decoded" },
        { "{\"items\":[{\"itemType\":77,\"quantity\":2},{\"itemType\":6,\"quantity\":-3},null]}", "cannot exist" },
    };

    [Theory, MemberData(nameof(CorruptRecords))]
    public void A_corrupt_record_reads_as_empty_with_a_warning_and_no_error(string record, string logged)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-inv-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The bad text is planted and saved by a game of its own, so the next one meets it
            // while starting.
            using (var seed = new Play(dataFolder: folder)) { seed.Store.SetString(InventoryManager.SaveKey, record); seed.Store.Save(); }
            using var play = new Play(dataFolder: folder);
            Assert.Empty(play.Inventory.inventory);
            Assert.True(play.Log.Contains(logged, Platform.Diagnostics.LogLevel.Warning));
            Assert.Empty(play.Errors);
            // The inventory must stay usable afterwards: the new record holds Fuel alone and
            // nothing from the corrupt text.
            play.Inventory.AddItem(ItemType.Fuel, 1);
            Assert.Single(Saved(play).items);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_restored_stack_keeps_the_category_it_was_saved_with()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-inv-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var seed = new Play(dataFolder: folder))
            {
                // A handwritten record with category 0 for type 13. The restored entry and the
                // slot built from it must both report Consumable.
                seed.Store.SetString(InventoryManager.SaveKey,
                    "{\"items\":[{\"itemType\":13,\"quantity\":2,\"itemData\":{\"type\":13,\"category\":0,\"displayName\":\"old\",\"isStackable\":true,\"maxStackSize\":99}}]}");
                seed.Store.Save();
            }
            using var play = new Play(dataFolder: folder);
            Assert.Equal(ItemCategory.Consumable, play.Inventory.inventory[0].itemData.category);
            Assert.Equal(ItemCategory.Consumable, play.Inventory.inventorySlots[0].itemCategory);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Reset_stores_an_empty_list()
    {
        using var play = new Play();
        play.Inventory.AddItem(ItemType.GreenAid, 3);
        play.Inventory.ResetInventory();
        // Reset writes an empty list and does not delete the key, so a record still exists
        // afterwards.
        Assert.Equal("{\"items\":[]}", play.Store.GetString(InventoryManager.SaveKey));
        Assert.All(play.Inventory.inventorySlots, s => Assert.Equal(ItemType.Empty, s.itemType));
    }

    // ---------- transfers and the shelf ----------

    [Fact]
    public void A_transfer_joins_a_carried_type_on_a_full_bar_and_is_refused_for_a_new_one()
    {
        using var play = new Play();
        var van = new TestStorage { Held = { [ItemType.Fuel] = 5, [ItemType.LimeRush] = 3 } };
        play.Inventory.VanStorage = van;
        FillBar(play.Inventory);

        // Fuel is already carried, so a full bar does not matter: 1 + 5 = 6, and the van is left
        // with 0.
        play.Inventory.TransferFromVanToInventory(ItemType.Fuel, 5);
        Assert.Equal(6, play.Inventory.inventory.Single(s => s.itemType == ItemType.Fuel).quantity);
        Assert.Equal(0, van.CountOf(ItemType.Fuel));

        // LimeRush would need a tenth entry. The refusal must come before the van is touched, so
        // it still holds all 3.
        play.Inventory.TransferFromVanToInventory(ItemType.LimeRush, 3);
        Assert.Equal("Inventory Full", play.Ui.WarningText!.Text);
        Assert.Equal(3, van.CountOf(ItemType.LimeRush));
        Assert.DoesNotContain(play.Inventory.inventory, s => s.itemType == ItemType.LimeRush);
    }

    [Fact]
    public void A_transfer_of_more_than_the_source_holds_creates_nothing()
    {
        using var play = new Play();
        var output = new TestStorage { Held = { [ItemType.SpiceBudPack] = 2 } };
        // Asks for 5 where 2 are held. The request is refused as a whole, so not even the 2
        // available units move.
        play.Inventory.TransferFromOutputToInventory(ItemType.SpiceBudPack, 5, output);
        Assert.Empty(play.Inventory.inventory);
        Assert.Equal(2, output.CountOf(ItemType.SpiceBudPack));
    }

    /// <summary>
    /// In each row the two closing amounts add up to what was carried: 3 + 5, 8 + 0, 3 + 0 and 3 +
    /// 5. A plain shelf refuses 6 units for 5 places outright. The grudging one takes 5 of 8, so 3
    /// must stay carried although the message says the shelf is full.
    /// </summary>
    public static TheoryData<int, int, bool, string, int, int> ShelfMoves => new()
    {
        // carried, move, grudging shelf, message, carried after, on shelf after (shelf room 5)
        { 8, 5, false, "Item moved to shelf", 3, 5 },
        { 8, 6, false, "Shelf Full! Couldn't move item.", 8, 0 },
        { 3, 4, false, "Not enough items to move", 3, 0 },
        { 8, 8, true, "Shelf Full! Couldn't move item.", 3, 5 },
    };

    [Theory, MemberData(nameof(ShelfMoves))]
    public void Moving_to_a_shelf_neither_creates_nor_loses_units(int carried, int move, bool grudging, string message, int after, int onShelf)
    {
        using var play = new Play();
        var shelf = new TestStorage { Capacity = 5, Grudging = grudging };
        // The manager gets a function and not a shelf, so the shelf is looked up when a move is
        // made.
        play.Inventory.CurrentShelfStorage = () => shelf;
        play.Inventory.AddItem(ItemType.VoltVine, carried);

        play.Inventory.MoveItemToShelf(ItemType.VoltVine, move);

        Assert.Equal(message, play.Ui.WarningText!.Text);
        Assert.Equal(after, play.Inventory.inventory.Single().quantity);
        Assert.Equal(onShelf, shelf.CountOf(ItemType.VoltVine));
        // The record must agree with the bar after refused and partial moves too.
        Assert.Equal(after, Saved(play).items.Single().quantity);
    }

    [Fact]
    public void Moving_to_no_shelf_or_an_uncarried_type_is_refused_in_red()
    {
        using var play = new Play();
        // Fuel is not carried here either, so this message shows that the shelf is checked before
        // the item.
        play.Inventory.MoveItemToShelf(ItemType.Fuel, 1);
        Assert.Equal(("No shelf selected", MessageColors.Red), (play.Ui.WarningText!.Text, play.Ui.WarningText.Color));
        Assert.True(play.Log.Contains("No matching shelf storage found for item transfer."));

        play.Inventory.CurrentShelfStorage = () => new TestStorage();
        play.Inventory.MoveItemToShelf(ItemType.Fuel, 1);
        Assert.Equal(("Item not found in inventory", MessageColors.Red), (play.Ui.WarningText.Text, play.Ui.WarningText.Color));
    }
}
