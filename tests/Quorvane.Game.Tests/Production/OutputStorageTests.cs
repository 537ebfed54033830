/*
 * Checks the store that holds a station's finished goods, of which packing and mixing have one
 * each, saved under separate keys. Some tests change the store directly and compare its list, its
 * slot on screen and the saved text. Others plant a record before opening, or reopen after a kill,
 * to see what loading makes of it. Record and the two key properties build that saved data in the
 * form the game reads.
 */
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Tests.Production;

public class OutputStorageTests
{
    /// <summary>
    /// Takes plain integers so that a test can write types and quantities the game would not
    /// produce; the cast to ItemType accepts any integer. The type goes into both the entry and its
    /// itemData.
    /// </summary>
    public static string Record(params (int Type, int Quantity)[] entries) =>
        JsonCodec.Encode(new OutputStorageData
        {
            OutputItems = entries.Select(e => new InventoryItem { itemType = (ItemType)e.Type, quantity = e.Quantity, itemData = new ItemData { type = (ItemType)e.Type } }).ToList(),
        });

    public static string PackingKey => PackingOutStorage.KeyPrefix + ProductionBuilder.PackingOutputId;
    public static string MixingKey => PackingOutStorage.KeyPrefix + ProductionBuilder.MixingOutputId;

    [Fact]
    public void One_kind_at_a_time_in_any_quantity_each_change_saved_and_shown_in_the_slot()
    {
        using var g = Workshop.Open();
        var output = Workshop.PackOutput;
        var slot = output.outputSlot!;
        Assert.NotEqual(PackingKey, MixingKey);
        Assert.Empty(output.OutputItems);
        Assert.False(slot.transferButton!.Owner.ActiveSelf);
        Assert.False(slot.icon!.Owner.ActiveSelf);
        Assert.Equal("", slot.quantityText!.PlainText);

        int saves = g.Store.SaveCount;
        // Three adds of 1 must merge into one entry of 3, since Single throws on a second entry.
        // Each accepted add saves once, hence saves + 3.
        for (int i = 0; i < 3; i++) Assert.True(output.AddToOutput(ItemType.VoltVinePack, 1));
        Assert.Equal(saves + 3, g.Store.SaveCount);
        Assert.Equal((ItemType.VoltVinePack, 3), (output.OutputItems.Single().itemType, output.OutputItems.Single().quantity));
        Assert.Equal("x3", slot.quantityText.PlainText);
        Assert.Equal("VoltVinePack", slot.NameTxt!.PlainText);
        Assert.True(slot.transferButton.Owner.ActiveSelf);

        // The baseline is taken again because the next three calls are all refused or have nothing
        // to do: another kind, a type without data, and removing a kind that is not stored. None
        // of them may save or touch the 3 packs.
        saves = g.Store.SaveCount;
        Assert.False(output.AddToOutput(ItemType.LimeRushPack, 1));
        Assert.Equal("Output slot full", g.Warning);
        Assert.False(output.AddToOutput(ItemType.Empty, 1)); // no catalogue entry
        Assert.Contains(g.Log.Entries, e => e.Text.Contains("ItemData not found for Empty", StringComparison.Ordinal));
        output.RemoveFromOutput(ItemType.LimeRush, 1); // not stored
        Assert.Equal(saves, g.Store.SaveCount);
        Assert.Equal(3, output.CountOf(ItemType.VoltVinePack));

        // Removing 5 from 3 empties the slot instead of leaving a negative entry, which frees it
        // for the kind refused above.
        output.RemoveFromOutput(ItemType.VoltVinePack, 5);
        Assert.Empty(output.OutputItems);
        Assert.False(slot.transferButton.Owner.ActiveSelf);
        Assert.True(output.AddToOutput(ItemType.LimeRushPack, 2));
        output.ClearOutput();
        Assert.Empty(output.OutputItems);
        // Clearing saves an empty list under the key, so a later load finds an empty output and
        // not the old goods.
        Assert.Equal("{\"OutputItems\":[]}", g.Store.GetString(PackingKey));
    }

    [Fact]
    public void A_killed_run_restores_both_outputs_exactly()
    {
        // Restart replaces g, which a using variable would not allow, so the finally block
        // disposes whichever game is current at the end.
        var g = Workshop.Open();
        try
        {
            Workshop.PackOutput.AddToOutput(ItemType.FrostVibePack, 5);
            Workshop.MixOutput.AddToOutput(ItemType.LimeRush, 2);
            // The outputs are looked up again after the restart, so the counts have to come from
            // what AddToOutput had already saved.
            g = g.Restart(graceful: false);
            Assert.Equal(5, Workshop.PackOutput.CountOf(ItemType.FrostVibePack));
            Assert.Equal(2, Workshop.MixOutput.CountOf(ItemType.LimeRush));
            Assert.Single(Workshop.PackOutput.OutputItems);
            Assert.Equal("x5", Workshop.PackOutput.outputSlot!.quantityText!.PlainText);
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void Entries_that_cannot_exist_are_dropped_at_load_with_one_line_and_the_station_still_works()
    {
        // The packing record holds a zero and a negative quantity, plus types 35 and 99 with
        // positive quantities, which must therefore fail on their type. The mixing record is JSON
        // cut off in the middle of an entry, so it cannot be decoded at all.
        using var g = Workshop.Open(bags: 2, records: new()
        {
            [PackingKey] = Record((35, 3), (4, 0), (1, -2), (99, 1)),
            [MixingKey] = "{\"OutputItems\":[{\"itemType\":",
        });
        Assert.Empty(Workshop.PackOutput.OutputItems);
        Assert.Empty(Workshop.MixOutput.OutputItems);
        Assert.Single(g.Log.Entries, e => e.Text.Contains(PackingKey, StringComparison.Ordinal));
        g.Give((ItemType.GreenAid, 1));
        g.EnterPacking();
        g.ChooseToPack(ItemType.GreenAid, 1);
        g.PackOne();
        Assert.Equal(1, Workshop.PackOutput.CountOf(ItemType.GreenAidPack));
    }

    [Fact]
    public void Taking_into_a_full_bar_is_refused_and_the_output_stays()
    {
        using var g = Workshop.Open();
        // Nine different kinds fill the nine slots, and none of them is SpiceBudPack, so there is
        // neither a free slot nor a stack to join.
        g.Give((ItemType.GreenSeeds, 1), (ItemType.PurpleSeeds, 1), (ItemType.Energex, 1), (ItemType.HotDrop, 1), (ItemType.Fuel, 1),
            (ItemType.Zap, 1), (ItemType.Minty, 1), (ItemType.MedBit, 1), (ItemType.GreenAid, 1));
        Workshop.PackOutput.AddToOutput(ItemType.SpiceBudPack, 4);
        g.EnterPacking();
        g.TakeOutput("PackingPanel");
        Assert.Equal("Inventory Full", g.Warning);
        // The refusal is all or nothing: the 4 packs stay and none reaches the bar.
        Assert.Equal(4, Workshop.PackOutput.CountOf(ItemType.SpiceBudPack));
        Assert.Equal(0, g.Held(ItemType.SpiceBudPack));
    }
}
