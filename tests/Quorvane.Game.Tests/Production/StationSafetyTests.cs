/*
 * Plays the mixing and packing stations through their on-screen buttons and checks that goods and
 * bags are neither lost nor doubled when a tap is refused, comes too late or is cut off by a kill.
 * The usual path is to open a Garden through Workshop, give items to the bar, enter a station,
 * choose units, tap, let time run, and compare the counts on the bar, at the station and in its
 * output. The station managers are reached through static instances, so a Garden must be open
 * before they are read. The kill tests go on with the Garden that Restart returns, and the last
 * test builds its own keys to run in the tutorial.
 */
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Game.Tutorial;

namespace Quorvane.Game.Tests.Production;

/// <summary>Nothing the player puts into a station is lost: a full output, a bad pair, a late tap, a kill.</summary>
public class StationSafetyTests
{
    /// <summary>
    /// The output starts with one VoltGrass, a different kind from the LimeRush that GreenAid and
    /// Energex make. The refusal must come before either unit is used, so both held counts stay at
    /// 1 and the same pair can still be mixed once the slot is emptied. The VoltGrass count at the
    /// end shows that the old output reached the bar and was not overwritten.
    /// </summary>
    [Fact]
    public void A_full_output_refuses_the_mix_before_anything_is_used_and_mixing_works_once_it_is_taken()
    {
        using var g = Workshop.Open(records: new() { [OutputStorageTests.MixingKey] = OutputStorageTests.Record(((int)ItemType.VoltGrass, 1)) });
        g.Give((ItemType.GreenAid, 1), (ItemType.Energex, 1));
        g.EnterMixing();
        g.ChooseToMix(ItemType.GreenAid, 1);
        g.ChooseToMix(ItemType.Energex, 1);
        g.TapIn("MixingPanel", "MixButton");
        Assert.Equal("Output slot full", g.Warning);
        Assert.False(Workshop.Mixer.Mixing);
        Assert.Equal((1, 1), (Workshop.Mixer.BaseHeld, Workshop.Mixer.IngredientHeld));
        g.TakeOutput("MixingPanel");
        g.MixOne();
        Assert.Equal(1, Workshop.MixOutput.CountOf(ItemType.LimeRush));
        Assert.Equal(1, g.Held(ItemType.VoltGrass));
    }

    /// <summary>
    /// Two bags make a wrong charge visible: the stored count must still be 2 after the refusal and
    /// 1 after the one pack that goes through.
    /// </summary>
    [Fact]
    public void A_full_output_refuses_the_pack_before_a_unit_or_a_bag_is_used()
    {
        using var g = Workshop.Open(bags: 2, records: new() { [OutputStorageTests.PackingKey] = OutputStorageTests.Record(((int)ItemType.LimeRushPack, 3)) });
        g.Give((ItemType.GreenAid, 1));
        g.EnterPacking();
        g.ChooseToPack(ItemType.GreenAid, 1);
        g.TapIn("PackingPanel", "PackButton");
        Assert.Equal("Output slot full", g.Warning);
        Assert.Equal(2, g.Store.GetInt("Purchase_Plastic Bag"));
        Assert.Equal(1, Workshop.Packer.UnitsToPack);
        g.TakeOutput("PackingPanel");
        g.PackOne();
        Assert.Equal(1, Workshop.PackOutput.CountOf(ItemType.GreenAidPack));
        Assert.Equal(1, g.Store.GetInt("Purchase_Plastic Bag"));
    }

    [Fact]
    public void A_pair_outside_the_recipe_table_is_refused_and_leaving_returns_both()
    {
        using var g = Workshop.Open();
        g.Give((ItemType.GreenAid, 2), (ItemType.MedBit, 2));
        g.EnterMixing();
        g.ChooseToMix(ItemType.GreenAid, 2);
        g.ChooseToMix(ItemType.MedBit, 2);
        g.TapIn("MixingPanel", "MixButton");
        Assert.Equal("GreenAid and MedBit don’t mix", g.Warning);
        Assert.False(Workshop.Mixer.Mixing);
        Assert.Empty(Workshop.MixOutput.OutputItems);
        Assert.Equal(0, g.Store.GetInt("DrugType0"));
        // The refused units stay on the machine, two of each; it is leaving that hands them back
        // to the bar.
        g.TapIn("MixingPanel", "LeaveMixingBtn");
        Assert.Equal((2, 2), (g.Held(ItemType.GreenAid), g.Held(ItemType.MedBit)));
    }

    /// <summary>
    /// A mix uses one unit from each side, so two Zap serve two mixes: the first with PurpleAid
    /// gives VoltVine, the second with GreenAid gives VoltGrass. The one PurpleAid is used up by
    /// the first mix, which frees the harvest side for another kind while a Zap still waits.
    /// </summary>
    [Fact]
    public void With_the_ingredient_chosen_first_either_harvest_can_follow()
    {
        using var g = Workshop.Open();
        g.Give((ItemType.Zap, 2), (ItemType.PurpleAid, 1), (ItemType.GreenAid, 1));
        g.EnterMixing();
        g.ChooseToMix(ItemType.Zap, 2);
        g.ChooseToMix(ItemType.PurpleAid, 1);
        g.MixOne();
        Assert.Equal(1, Workshop.MixOutput.CountOf(ItemType.VoltVine));
        g.TakeOutput("MixingPanel");
        g.ChooseToMix(ItemType.GreenAid, 1); // the harvest ran out first: both kinds answer again
        g.MixOne();
        Assert.Equal(1, Workshop.MixOutput.CountOf(ItemType.VoltGrass));
    }

    [Fact]
    public void A_mix_makes_what_was_on_the_machine_at_the_tap_whatever_is_chosen_meanwhile()
    {
        using var g = Workshop.Open();
        g.Give((ItemType.GreenAid, 2), (ItemType.Zap, 1), (ItemType.Minty, 1));
        g.EnterMixing();
        g.ChooseToMix(ItemType.GreenAid, 2);
        g.ChooseToMix(ItemType.Zap, 1);
        g.TapIn("MixingPanel", "MixButton"); // the last Zap: the ingredient slots answer again
        // Half of Workshop.MixSeconds, so the Minty is chosen while the first mix is still
        // running.
        g.Run(3f);
        g.ChooseToMix(ItemType.Minty, 1);
        Assert.True(g.Find("MixButton").ActiveInHierarchy);
        Assert.False(g.CanTap("MixingPanel", "MixButton"));
        Workshop.Mixer.MixFunBtn(); // a key press gets no further than the button
        g.RunUntil(() => !Workshop.Mixer.Mixing, "the first mix ends", 5f);
        // GreenAid makes VoltGrass with Zap and FrostBud with Minty. A mix that read its
        // ingredient at the end instead of at the tap would give FrostBud here.
        Assert.Equal(1, Workshop.MixOutput.CountOf(ItemType.VoltGrass));
        Assert.Equal(0, Workshop.MixOutput.CountOf(ItemType.FrostBud));
        // One of the two GreenAid is used, and the Minty chosen during the mix is untouched, so a
        // second pair is ready and the button answers again.
        Assert.Equal((1, 1), (Workshop.Mixer.BaseHeld, Workshop.Mixer.IngredientHeld));
        Assert.True(g.CanTap("MixingPanel", "MixButton"));
        g.TakeOutput("MixingPanel");
        g.MixOne();
        Assert.Equal(1, Workshop.MixOutput.CountOf(ItemType.FrostBud));
        Assert.Equal(1, g.Held(ItemType.VoltGrass));
    }

    [Fact]
    public void A_pack_keeps_the_kind_on_the_table_at_the_tap_whatever_is_chosen_meanwhile()
    {
        using var g = Workshop.Open(bags: 3);
        g.Give((ItemType.GreenAid, 1), (ItemType.LimeRush, 1));
        g.EnterPacking();
        g.ChooseToPack(ItemType.GreenAid, 1);
        g.TapIn("PackingPanel", "PackButton");
        g.Run(1f);
        g.ChooseToPack(ItemType.LimeRush, 1);
        Assert.False(g.CanTap("PackingPanel", "PackButton"));
        g.RunUntil(() => !Workshop.Packer.Packing, "the pack ends", 5f);
        // The pack under way keeps GreenAid although LimeRush was put on the table after one
        // second. The LimeRush still waits as the one unit to pack, and one bag of three is gone.
        Assert.Equal(1, Workshop.PackOutput.CountOf(ItemType.GreenAidPack));
        Assert.Equal(0, Workshop.PackOutput.CountOf(ItemType.LimeRushPack));
        Assert.Equal(1, Workshop.Packer.UnitsToPack);
        Assert.Equal(2, g.Store.GetInt("Purchase_Plastic Bag"));
    }

    [Fact]
    public void A_bar_saved_without_its_entries_still_offers_harvest_and_ingredient_to_the_mixer()
    {
        // The entries hold a type number and a quantity but no itemData, so the category the mixer
        // sorts by has to be filled in when the bar is loaded.
        using var g = Workshop.Open(records: new() { [InventoryManager.SaveKey] = "{\"items\":[{\"itemType\":6,\"quantity\":2},{\"itemType\":16,\"quantity\":1}]}" });
        g.EnterMixing();
        g.ChooseToMix(ItemType.GreenAid, 1);
        g.ChooseToMix(ItemType.Zap, 1);
        g.MixOne();
        Assert.Equal(1, Workshop.MixOutput.CountOf(ItemType.VoltGrass));
        // One GreenAid of the two is left after the mix, so its entry is still there to show the
        // restored category.
        Assert.Equal(ItemCategory.UnreadyWeed, g.Inventory.inventory.Single(s => s.itemType == ItemType.GreenAid).itemData.category);
    }

    [Theory]
    [InlineData("MixingPanel", "LeaveMixingBtn", "MixingMachineOkBtn")]
    [InlineData("PackingPanel", "LeavePackingBtn", "PackingOkBtn")]
    public void Leaving_closes_an_open_picker_so_its_confirmation_cannot_reach_the_closed_station(string panel, string leave, string ok)
    {
        // Both rows use GreenAid because both stations accept it. The picker is raised to 1 but
        // not confirmed, so the four units must still be on the bar after leaving.
        using var g = Workshop.Open(bags: 5);
        g.Give((ItemType.GreenAid, 4));
        if (panel == "MixingPanel") g.EnterMixing(); else g.EnterPacking();
        g.TapSlot(ItemType.GreenAid);
        g.TapObject(g.Find("AddItem"), "AddItem");
        g.TapIn(panel, leave);
        Assert.False(g.Find("QuantityPanel").ActiveInHierarchy);
        Assert.False(g.Find(ok).ActiveInHierarchy);
        Assert.Equal(4, g.Held(ItemType.GreenAid));
    }

    [Fact]
    public void Units_at_the_mixer_come_back_once_after_a_kill_mid_mix()
    {
        // No using declaration here: such a variable cannot be assigned again, and Restart hands
        // back a new Garden. The finally block disposes whichever one is current.
        var g = Workshop.Open();
        try
        {
            g.Give((ItemType.GreenAid, 3), (ItemType.Zap, 2));
            g.EnterMixing();
            g.ChooseToMix(ItemType.GreenAid, 3);
            g.ChooseToMix(ItemType.Zap, 2);
            g.TapIn("MixingPanel", "MixButton");
            g.Run(3f);
            // Three seconds into the mix nothing has reached the output yet, so the restart must
            // return the full 3 and 2, including the pair that was being mixed.
            g = g.Restart(graceful: false);
            g.Step(2);
            Assert.Equal((3, 2), (g.Held(ItemType.GreenAid), g.Held(ItemType.Zap)));
            Assert.Empty(Workshop.MixOutput.OutputItems);
            // The hold record must be gone once its units are back on the bar. If it stayed, the
            // next start would return them again, which the second kill below checks.
            Assert.False(g.Store.HasKey(MixingMachineManager.HoldKey));
            g = g.Restart(graceful: false);
            g.Step(2);
            Assert.Equal((3, 2), (g.Held(ItemType.GreenAid), g.Held(ItemType.Zap)));
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void Units_and_the_bag_at_the_packing_table_come_back_after_a_kill_and_a_full_bar_puts_them_on_a_pile()
    {
        var g = Workshop.Open(bags: 5);
        try
        {
            g.Give((ItemType.GreenAid, 3));
            g.EnterPacking();
            g.ChooseToPack(ItemType.GreenAid, 3);
            g.TapIn("PackingPanel", "PackButton");
            g.Run(1f);
            // The bar fills up meanwhile, so the three units will find no slot.
            g.Give((ItemType.GreenSeeds, 1), (ItemType.PurpleSeeds, 1), (ItemType.Energex, 1), (ItemType.HotDrop, 1), (ItemType.Fuel, 1),
                (ItemType.Zap, 1), (ItemType.Minty, 1), (ItemType.MedBit, 1), (ItemType.LimeRush, 1));
            // Ends the frame so that the nine new stacks are on disk before the kill; a frame's
            // changes are flushed at its end.
            g.Step();
            g = g.Restart(graceful: false);
            g.Step(2);
            // Five again: the pack that was cut short costs no bag.
            Assert.Equal(5, g.Store.GetInt("Purchase_Plastic Bag"));
            var pile = Assert.Single(g.Inventory.OverflowPiles);
            Assert.Equal((ItemType.GreenAid, 3), (pile.GetComponent<GenericItem>()!.itemType, pile.GetComponent<GenericItem>()!.quantity));
            Assert.Empty(Workshop.PackOutput.OutputItems);
            // A second kill must change nothing: still one pile, and still five bags instead of a
            // sixth credited from the same pack.
            g = g.Restart(graceful: false);
            g.Step(2);
            Assert.Single(g.Inventory.OverflowPiles);
            Assert.Equal(5, g.Store.GetInt("Purchase_Plastic Bag"));
        }
        finally { g.Dispose(); }
    }

    /// <summary>
    /// Writes down the name of each hook as it is called, so that one comparison checks both which
    /// hooks fired and in what order.
    /// </summary>
    private sealed class StationGuide : ITutorialHooks
    {
        public List<string> Steps { get; } = new();
        public void OnUseMixing() => Steps.Add(nameof(OnUseMixing));
        public void OnSetMixMaxOk() => Steps.Add(nameof(OnSetMixMaxOk));
        public void CheckMixedProducts() => Steps.Add(nameof(CheckMixedProducts));
        public void OnStartPackBtn() => Steps.Add(nameof(OnStartPackBtn));
        public void OnSetMaxOk() => Steps.Add(nameof(OnSetMaxOk));
        public void CheckPackedProducts() => Steps.Add(nameof(CheckPackedProducts));
        public void OnLeavePacking2() => Steps.Add(nameof(OnLeavePacking2));
    }

    [Fact]
    public void In_the_tutorial_the_picker_offers_three_whatever_is_held_and_takes_no_more_than_the_bar_has()
    {
        // The tutorial and day keys have to be in the store before the Garden is built, so this
        // test changes the key set itself instead of calling Workshop.Open.
        var keys = Workshop.Keys(bags: 3);
        keys["TutPlayed2"] = 0;
        keys["TotalDays"] = 2;
        using var g = new Garden(keys);
        var guide = new StationGuide();
        TutorialHooks.Register(g.Engine, guide);
        var packs = new QuestCounter();
        Quorvane.Game.Days.QuestReports.Register(g.Engine, packs);
        g.Give((ItemType.GreenAid, 2), (ItemType.Zap, 7));

        g.EnterMixing();
        g.TapSlot(ItemType.Zap);
        // Seven Zap are held, yet the picker's limit is 3.
        Assert.Equal(3, Workshop.Mixer.QtyPnlManger!.maxQuantity);
        g.TapObject(g.Find("AddItem"), "AddItem");
        g.TapObject(g.Find("MixingMachineOkBtn"), "MixingMachineOkBtn");
        g.ChooseToMix(ItemType.GreenAid, 3); // three offered, two held
        // Asking for three GreenAid moves the two that exist, and one tap on the picker moved one
        // Zap, so the bar keeps 0 and 6.
        Assert.Equal((2, 1), (Workshop.Mixer.BaseHeld, Workshop.Mixer.IngredientHeld));
        Assert.Equal((0, 6), (g.Held(ItemType.GreenAid), g.Held(ItemType.Zap)));
        g.MixOne();
        g.TakeOutput("MixingPanel");
        g.TapIn("MixingPanel", "LeaveMixingBtn");
        // The mix used one of the two GreenAid, and leaving returned the other.
        Assert.Equal(1, g.Held(ItemType.GreenAid));

        g.EnterPacking();
        g.TapSlot(ItemType.VoltGrass);
        Assert.Equal(3, Workshop.Packer.QtyPnlManger!.maxQuantity);
        // The mix made a single VoltGrass. Three are asked for at the table, and one arrives.
        for (int i = 0; i < 3; i++) g.TapObject(g.Find("AddItem"), "AddItem");
        g.TapObject(g.Find("PackingOkBtn"), "PackingOkBtn");
        Assert.Equal(1, Workshop.Packer.UnitsToPack);
        g.PackOne();
        Assert.Equal(1, Workshop.PackOutput.CountOf(ItemType.VoltGrassPack));
        // OnSetMixMaxOk stands twice because the picker was confirmed twice at the mixer, for Zap
        // and for GreenAid; the table had one confirmation.
        Assert.Equal(new[] { "OnUseMixing", "OnSetMixMaxOk", "OnSetMixMaxOk", "CheckMixedProducts", "OnStartPackBtn", "OnSetMaxOk", "CheckPackedProducts" }, guide.Steps);
        // A pack made in the tutorial must not count towards a quest.
        Assert.Empty(packs.Reports);
    }
}
