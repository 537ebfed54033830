/*
 * Covers GenericStorage, which keeps items as a list of stacks and saves it under a key of its
 * own. The tests use the van and the shelves of the Garden fixture and check both the stacks in
 * memory and the saved record. Stacks hold at most 99 and the capacity limits their number, so one
 * item type may be spread over several stacks. Some reads look at the first stack and others at
 * the total, a difference the tests pin down.
 */
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Tests.Items;

public class GenericStorageTests
{
    /// <summary>
    /// Quantities in list order, so a test sees how the items are split and not just their sum.
    /// </summary>
    private static int[] Stacks(GenericStorage s, ItemType t) => s.storedItems.Where(x => x.itemType == t).Select(x => x.quantity).ToArray();

    private static GenericStorage Van(Garden g) => (GenericStorage)g.Game.VanStorage!;

    /// <summary>
    /// In the third case two stacks take 198 of 250, so the add reports failure but keeps what
    /// fitted. In the fourth, 59 of the 70 fill the stack of 40 and the other 11 start a new one.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 150, 20, true, new[] { 99, 51 })]
    [InlineData(new[] { 95 }, 10, 20, true, new[] { 99, 6 })]
    [InlineData(new int[0], 250, 2, false, new[] { 99, 99 })]
    [InlineData(new[] { 99, 40 }, 70, 3, true, new[] { 99, 99, 11 })] // only the first unfilled stack is topped up
    public void Adding_splits_into_stacks_of_at_most_99_up_to_the_capacity(int[] held, int add, int capacity, bool placed, int[] after)
    {
        using var g = new Garden();
        var van = Van(g);
        van.storageCapacity = capacity;
        // Put straight into the list, since AddItem would arrange the stacks its own way and save
        // them.
        foreach (var q in held) van.storedItems.Add(new InventoryItem(ItemType.Fuel, q, new ItemData(ItemType.Fuel, ItemCategory.Resource, "Fuel")));
        // Must be read before the add, which uses up the room.
        int room = van.RoomFor(ItemType.Fuel);
        Assert.Equal(placed, van.AddItem(ItemType.Fuel, add));
        Assert.Equal(after, Stacks(van, ItemType.Fuel));
        Assert.Equal(placed, room >= add); // the room the inventory checks first agrees with the add
        Assert.Equal(placed ? "" : "Storage Full", g.Warning);
        // Saved also when refused, with the stacks placed before the limit.
        JsonCodec.TryDecode<StorageData>(g.Store.GetString(BaseBuilder.VanStorageKey), out var rec);
        Assert.Equal(after, rec!.storedItems.Select(s => s.quantity).ToArray());
    }

    [Fact]
    public void Removing_more_than_the_first_stack_takes_the_rest_from_later_stacks()
    {
        using var g = new Garden();
        var van = Van(g);
        van.AddItem(ItemType.GreenSeeds, 150);
        van.AddItem(ItemType.Zap, 5);
        Assert.Equal(99, van.GetItemCount(ItemType.GreenSeeds)); // the first stack only
        // 100 is refused although 150 are stored, in line with GetItemCount, which sees 99.
        // CountOf gives the whole amount.
        Assert.False(van.HasItem(ItemType.GreenSeeds, 100));
        Assert.Equal(150, van.CountOf(ItemType.GreenSeeds));

        // The second slot shows 51; taking it leaves exactly 99 behind, nothing made or lost.
        g.Inventory.TransferFromVanToInventory(ItemType.GreenSeeds, 51);
        Assert.Equal(51, g.Held(ItemType.GreenSeeds));
        Assert.Equal(99, van.CountOf(ItemType.GreenSeeds));

        // Takes exactly what is left, so no stack may remain, not even one with quantity 0.
        Assert.True(van.RemoveItem(ItemType.GreenSeeds, 99));
        Assert.Empty(Stacks(van, ItemType.GreenSeeds));
        Assert.Equal(new[] { 5 }, Stacks(van, ItemType.Zap));
        Assert.False(van.RemoveItem(ItemType.Zap, 6)); // more than stored: refused whole
        Assert.Equal(5, van.CountOf(ItemType.Zap));
    }

    [Fact]
    public void Each_storage_keeps_its_own_record_across_a_restart_and_writes_nothing_before_its_first_change()
    {
        // The variable is assigned again after the restart, which a using declaration does not
        // allow. The finally block disposes whichever garden is current.
        var g = new Garden();
        try
        {
            Assert.All(BaseBuilder.ShelfKeys.Append(BaseBuilder.VanStorageKey), k => Assert.False(g.Store.HasKey(k)));
            var shelf2 = g.Find("Shelf 2").GetComponent<GenericStorage>()!;
            shelf2.AddItem(ItemType.PurpleAid, 7);
            Van(g).AddItem(ItemType.Minty, 3);
            // Taken after both real changes, so any rise from here on would come from a call that
            // changed nothing.
            int saves = g.Store.SaveCount;
            Van(g).RemoveItem(ItemType.Energex, 1); // not stored: nothing saved
            Assert.Equal(saves, g.Store.SaveCount);
            Assert.False(Van(g).AddItem(ItemType.Empty, 1)); // no catalogue entry
            Assert.Equal(saves, g.Store.SaveCount);

            // Killed without a graceful exit, so the records must have been written when the items
            // were added.
            g = g.Restart(graceful: false);
            Assert.Equal(7, g.Find("Shelf 2").GetComponent<GenericStorage>()!.CountOf(ItemType.PurpleAid));
            // Shelf 1 stays empty, which shows that the two shelves do not share a record.
            Assert.Equal(0, g.Find("Shelf 1").GetComponent<GenericStorage>()!.CountOf(ItemType.PurpleAid));
            Assert.Equal(3, Van(g).CountOf(ItemType.Minty));
            Assert.Equal(ItemCategory.UnreadyWeed, g.Find("Shelf 2").GetComponent<GenericStorage>()!.GetItemsByCategory(ItemCategory.UnreadyWeed).Single().itemData.category);
        }
        finally { g.Dispose(); }
    }
}
