/*
 * Starts the game from records that are cut off, out of range or too large, and checks what it
 * makes of them. Most tests put a record under its save key, build a Garden, which loads it, and
 * then compare the scene, the store and the log. Surplus goods must end up on the ground, text
 * that cannot be decoded must be kept under the key with ".unreadable" added, and numbers must
 * come back within their range. The volume test needs no Garden and reads the settings from a bare
 * host.
 */
using System.Numerics;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Days;
using Quorvane.Game.Core;
using Quorvane.Game.Shell;
using Quorvane.Game.Tests.Support;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shop;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Game.Town;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>Saves edited by hand or damaged: nothing in them is trusted, and nothing the player owned is lost.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// Writes entries without itemData, so what the tests see of an item beyond type and quantity
    /// comes from the game's own data.
    /// </summary>
    private static string Bar(params (ItemType Type, int Quantity)[] stacks) =>
        JsonCodec.Encode(new InventoryData { items = stacks.Select(s => new InventoryItem { itemType = s.Type, quantity = s.Quantity }).ToList() });

    private static int OnGround(Garden g, ItemType type) =>
        g.Inventory.OverflowPiles.Where(p => !p.IsDestroyed).Select(p => p.GetComponent<GenericItem>()!).Where(p => p.itemType == type).Sum(p => p.quantity);

    /// <summary>
    /// Twelve different kinds, three more than the bar has slots. The order counts: the first nine
    /// are expected on the bar, the last three on the ground.
    /// </summary>
    private static readonly ItemType[] Twelve =
    {
        ItemType.GreenAid, ItemType.PurpleAid, ItemType.LimeRush, ItemType.SpiceBud, ItemType.FocusAid, ItemType.VoltGrass,
        ItemType.FrostBud, ItemType.HotDrop, ItemType.Fuel, ItemType.Minty, ItemType.Zap, ItemType.Energex,
    };

    [Fact]
    public void A_bar_record_with_more_entries_than_slots_keeps_the_rest_on_the_ground_in_the_same_save()
    {
        // Quantities run from 1 to 12, so a stack that is lost or swapped shows up by its number;
        // the last three hold 10, 11 and 12.
        using var g = new Garden(records: new() { [InventoryManager.SaveKey] = Bar(Twelve.Select((t, i) => (t, i + 1)).ToArray()) });

        Assert.Equal(Twelve.Take(9), g.Inventory.inventory.Select(s => s.itemType));
        for (int i = 9; i < 12; i++) Assert.Equal(i + 1, OnGround(g, Twelve[i]));
        // What is on disk says the same: nine on the bar, three piles.
        Assert.True(JsonCodec.TryDecode<InventoryData>(g.Store.GetString(InventoryManager.SaveKey), out var bar));
        // The surplus must have left the bar's record and entered the piles' record together, or
        // the next start would double or lose it.
        Assert.Equal(9, bar.items.Count);
        Assert.True(JsonCodec.TryDecode<PileData>(g.Store.GetString(InventoryManager.PilesKey), out var piles));
        Assert.Equal(10 + 11 + 12, piles.piles.Sum(p => p.quantity));
    }

    [Fact]
    public void Two_entries_of_one_stackable_type_become_one_that_the_bar_and_the_checks_agree_on()
    {
        using var g = new Garden(records: new() { [InventoryManager.SaveKey] = Bar((ItemType.GreenSeeds, 25), (ItemType.Fuel, 3), (ItemType.GreenSeeds, 25)) });

        // 25 and 25 merge into the first entry's place, so Fuel stays second.
        Assert.Equal(new[] { (ItemType.GreenSeeds, 50), (ItemType.Fuel, 3) }, g.Inventory.inventory.Select(s => (s.itemType, s.quantity)));
        Assert.True(g.Inventory.HasItem(ItemType.GreenSeeds, 50));
        Assert.Equal("50", g.Inventory.inventorySlots[0].quantityText!.Text);
    }

    [Fact]
    public void A_storage_record_is_split_to_the_stack_size_and_what_exceeds_the_capacity_goes_on_the_ground()
    {
        // The seeds fill each slot with 99 and leave 40 over. That leaves no slot for the Energex,
        // so its whole 500 is expected on the ground.
        var record = JsonCodec.Encode(new StorageData
        {
            storedItems =
            {
                new InventoryItem { itemType = ItemType.GreenSeeds, quantity = 99 * BaseBuilder.ShelfCapacity + 40 },
                new InventoryItem { itemType = ItemType.Energex, quantity = 500 },
            },
        });
        using var g = new Garden(records: new() { [BaseBuilder.ShelfKeys[0]] = record });
        var shelf = g.Find("Shelf 1").GetComponent<GenericStorage>()!;

        Assert.Equal(BaseBuilder.ShelfCapacity, shelf.storedItems.Count);
        Assert.All(shelf.storedItems, s => Assert.Equal(99, s.quantity));
        Assert.Equal((40, 500), (OnGround(g, ItemType.GreenSeeds), OnGround(g, ItemType.Energex)));
        Assert.True(JsonCodec.TryDecode<StorageData>(g.Store.GetString(BaseBuilder.ShelfKeys[0]), out var saved));
        // The saved record must be trimmed as well, or the 40 seeds would be spilled again on the
        // next start.
        Assert.Equal(99 * BaseBuilder.ShelfCapacity, saved.storedItems.Sum(s => s.quantity));
    }

    [Fact]
    public void Storage_stacks_of_one_type_are_packed_by_the_catalogue_stack_size_not_the_stored_one()
    {
        // A hand-edited entry claims stacks of 1000; the catalogue's 99 holds.
        var record = JsonCodec.Encode(new StorageData
        {
            storedItems =
            {
                new InventoryItem { itemType = ItemType.Fuel, quantity = 40, itemData = new ItemData(ItemType.Fuel, ItemCategory.Resource, "Fuel", true, 1000) },
                new InventoryItem { itemType = ItemType.Minty, quantity = 5 },
                new InventoryItem { itemType = ItemType.Fuel, quantity = 300 },
            },
        });
        using var g = new Garden(records: new() { [BaseBuilder.ShelfKeys[0]] = record });
        var shelf = g.Find("Shelf 1").GetComponent<GenericStorage>()!;

        // The 40 Fuel are filled up to 99 with 59 of the later 300, and the remaining 241 split
        // into 99, 99 and 43. Minty keeps its place because the new stacks are added behind it.
        Assert.Equal(new[] { (ItemType.Fuel, 99), (ItemType.Minty, 5), (ItemType.Fuel, 99), (ItemType.Fuel, 99), (ItemType.Fuel, 43) },
            shelf.storedItems.Select(s => (s.itemType, s.quantity)));
        Assert.True(shelf.HasItem(ItemType.Fuel, 99));
        Assert.Equal(0, OnGround(g, ItemType.Fuel));
    }

    [Theory]
    [InlineData(InventoryManager.SaveKey)]
    [InlineData(BaseBuilder.VanStorageKey)]
    [InlineData(InventoryManager.PilesKey)]
    [InlineData(PackingOutStorage.KeyPrefix + ProductionBuilder.PackingOutputId)]
    [InlineData(PackingManager.HoldKey)]
    [InlineData(VanStateManager.VAN_SAVE_KEY)]
    public void An_undecodable_record_is_kept_aside_and_survives_the_next_change(string key)
    {
        // The same text, cut off in the middle of an entry, is tried under each key.
        using var g = new Garden(records: new() { [key] = "{\"items\": [ {\"itemType\": 12, \"quan" });

        Assert.Equal("{\"items\": [ {\"itemType\": 12, \"quan", g.Store.GetString(key + ".unreadable"));
        Assert.Single(g.Log.Entries, e => e.Text.Contains(key + ".unreadable", StringComparison.Ordinal));
        // Empty in each row: either the bar's own record is the broken one, or the bar has no
        // record.
        Assert.Empty(g.Inventory.inventory);

        // Changes the bar and the van and ends the frame, so new records are written while the
        // set-aside text exists.
        g.Inventory.AddItem(ItemType.Fuel, 2);
        g.Find("Delivery Van").GetComponent<GenericStorage>()!.AddItem(ItemType.Minty, 1);
        g.Step();
        // Opens a second store on the data folder, so the text is read from disk and not from the
        // running game's memory.
        Assert.Equal("{\"items\": [ {\"itemType\": 12, \"quan", new PreferenceStore(new(), g.Host.DataFolder).GetString(key + ".unreadable"));
    }

    [Fact]
    public void A_pile_stored_far_outside_the_town_comes_back_in_front_of_the_player()
    {
        // The position is absurd but can be decoded, so the record counts as readable and the
        // seven Fuel must survive with a new place.
        var piles = JsonCodec.Encode(new PileData { piles = { new PileData.Pile { itemType = ItemType.Fuel, quantity = 7, x = 1e30f, y = 0, z = 3 } } });
        using var g = new Garden(records: new() { [InventoryManager.PilesKey] = piles });

        var pile = Assert.Single(g.Inventory.OverflowPiles);
        Assert.Equal(7, OnGround(g, ItemType.Fuel));
        Assert.True(TownBounds.Contains(pile.Transform.Position));
        Assert.True(Vector3.Distance(pile.Transform.Position, g.Player.Transform.Position) < 3f);
    }

    [Fact]
    public void A_van_stored_far_outside_the_town_is_not_put_there()
    {
        var state = "{\"position\":[1e30,0,4],\"rotation\":[0,0,0],\"isActive\":true}";
        // With goods in it the van has to stay active and within reach, or the two Minty would be
        // out of the player's hands.
        var cargo = JsonCodec.Encode(new StorageData { storedItems = { new InventoryItem { itemType = ItemType.Minty, quantity = 2 } } });
        using var g = new Garden(records: new() { [VanStateManager.VAN_SAVE_KEY] = state, [BaseBuilder.VanStorageKey] = cargo });

        var van = VanStateManager.instance!.vanObject!;
        Assert.True(TownBounds.Contains(van.Transform.Position));
        Assert.True(van.ActiveSelf); // it has goods: it waits at its pad
        Assert.Contains(g.Log.Entries, e => e.Text.Contains("outside the town", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two rows break the state, one above and one below its range. The third has state 4
    /// and a seed type of 7. Water and scale are the same in the three rows.
    /// </summary>
    [Theory]
    [InlineData(99, 50f, 0.5f, 0)]
    [InlineData(-1, 50f, 0.5f, 0)]
    [InlineData(4, 50f, 0.5f, 7)]
    public void A_pot_record_out_of_range_reads_as_a_bought_empty_pot(int state, float water, float scale, int seed)
    {
        var record = JsonCodec.Encode(new PotData { state = state, waterLevel = water, growthScale = scale, sowedSeedType = seed });
        using var g = new Garden(records: new() { ["0"] = record });

        var pot = g.Pot(0);
        Assert.Equal(PotState.Empty, pot.currentState);
        // The stored 50 and 0.5 are dropped as well: one bad field resets the whole crop, while
        // the pot itself stays bought.
        Assert.Equal((0f, 0f), (pot.waterLevel, pot.currentScale));
        Assert.True(pot.RealPot!.ActiveSelf);
        Assert.Single(g.Log.Entries, e => e.Text.Contains("Pot 0", StringComparison.Ordinal) && e.Text.Contains("out of range", StringComparison.Ordinal));
    }

    [Fact]
    public void An_undecodable_pot_record_keeps_the_pot_bought_and_its_text_aside()
    {
        // A pot's save key is its number, so its text is set aside under "0.unreadable".
        using var g = new Garden(records: new() { ["0"] = "{\"state\": 4, \"wat" });

        Assert.Equal(PotState.Empty, g.Pot(0).currentState);
        Assert.True(g.Pot(0).RealPot!.ActiveSelf);
        Assert.Equal("{\"state\": 4, \"wat", g.Store.GetString("0.unreadable"));
    }

    [Fact]
    public void A_day_number_or_quest_count_below_its_range_reads_as_its_floor()
    {
        var keys = Garden.Owned();
        keys["TotalDays"] = -5;
        keys["DayCounter"] = -2;
        keys[Quest.CounterKey(Quest.questType.Deliver)] = -40;
        keys[Quest.CounterKey(Quest.questType.GrowPlants)] = -40;
        keys[Quest.CounterKey(Quest.questType.Harvest)] = -40;
        using var g = new Garden(keys);

        Assert.Equal(1, g.Game.CurrentDay());
        Assert.Equal(1, DayNightCycle.Instance!.CurrrentDay);
        // The quest counts are checked through what the player sees: no text in the scene may show
        // the stored -40.
        Assert.DoesNotContain(g.Engine.ActiveScene!.FindAll<Platform.UI.UiText>(), t => t.Text.Contains("-40", StringComparison.Ordinal));
    }

    /// <summary>
    /// A volume too high or too low goes to the nearer end, so 7 reads as 1 and -3 as 0. NaN
    /// compares false with any number, so a plain range check does not catch it; it is expected to
    /// read as 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void A_stored_volume_outside_0_to_1_reads_within_it(float stored, float read)
    {
        using var host = new GameTestHost();
        host.Store.SetFloat(SoundSettingScript.SfxKey, stored);
        host.Store.SetInt(SoundSettingScript.GraphicKey, 99);
        // Reads twice, as a damaged value must give the same result each time but be logged once.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(read, SoundSettingScript.StoredVolume(host.Engine, SoundSettingScript.SfxKey));
            Assert.Equal(SoundSettingScript.QualityLevels - 1, SoundSettingScript.StoredQuality(host.Engine));
        }
        int lines = host.Log.Entries.Count(e => e.Text.StartsWith("Stored volume", StringComparison.Ordinal));
        // A valid volume logs nothing. NaN never equals the value read, so its row expects the one
        // line too.
        Assert.Equal(stored == read ? 0 : 1, lines);
        Assert.Single(host.Log.Entries, e => e.Text.StartsWith("Stored quality level 99", StringComparison.Ordinal));
    }
}
