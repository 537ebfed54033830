/*
 * Plays a plant pot through its life in the gameplay scene: bought, sown, watered, grown and
 * ploughed into buds, with saving checked along the way. All but the label test act through
 * Garden, which aims the camera, taps shown buttons and steps time; they then read the pot, the
 * inventory and the warnings. A pot must be faced before its button is tapped, and a tool taken
 * before it is used. Later states are loaded from text records keyed by the pot's index. A restart
 * yields a new Garden on the same data, so pots must be fetched from it again.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Tests.Cultivation;

public class PotLifecycleTests
{
    [Theory]
    [InlineData(true, ItemType.GreenAid)]
    [InlineData(false, ItemType.PurpleAid)]
    public void A_pot_is_bought_sown_watered_once_grown_and_ploughed_into_one_unit_per_bud(bool green, ItemType yield)
    {
        using var g = new Garden(Garden.Owned(coins: 50));
        // Two seeds go in so that the count of one left after sowing shows that a single seed was
        // spent.
        g.Inventory.AddItem(green ? ItemType.GreenSeeds : ItemType.PurpleSeeds, 2);
        var pot = g.Pot(2);
        Assert.Equal(PotState.Locked, pot.currentState);

        g.AimAt(pot.Owner);
        Assert.Same(pot.Owner, g.Targeting.currentTarget);
        g.Buy(2);
        Assert.Equal(0, g.Coins);
        Assert.Equal(PotState.Empty, pot.currentState);
        Assert.Equal("Successfully Purchased", g.Warning);

        // No new aim is made after the purchase, so the sowing button can only show if choosing
        // the seed updates the pot already faced.
        g.TapSlot(green ? ItemType.GreenSeeds : ItemType.PurpleSeeds);
        Assert.True(g.Find(green ? "HandGreenSeed" : "HandPurpleSeed").ActiveInHierarchy);
        Assert.True(g.Shown(BtnType.Sowing_Btn)); // the faced pot's buttons were refreshed
        g.Tap(BtnType.Sowing_Btn);
        Assert.Same(pot.PlantCloseCam!.GetComponent<Platform.Rendering.CameraView>(), g.DrawingCamera);
        // Waits for the state alone, which is enough for the checks below; Garden.Sow also waits
        // until DisableRay is false.
        g.RunUntil(() => pot.currentState == PotState.NeedsWater, "sown");
        Assert.Equal(1, g.Held(green ? ItemType.GreenSeeds : ItemType.PurpleSeeds));
        Assert.True(pot.Sprout!.ActiveInHierarchy);
        Assert.Equal(GameManager.InteractableType.None, g.Game.CurrentPickedObj);
        var budColour = pot.AllNWeeds[0].WeedMeshes[0].Color;
        Assert.Equal(green ? BaseBuilder.GreenBud : BaseBuilder.PurpleBud, budColour);

        g.TakeWaterCan();
        g.Water(2);
        Assert.Equal(PotState.Growing, pot.currentState);
        Assert.InRange(pot.currentScale, 0.45f, 0.55f); // about half grows during the 5 s ramp
        g.PutToolBack();
        // Waits for any state but Growing, so a pot that dried out instead of ripening fails on
        // the next line with its real state rather than by timeout.
        g.RunUntil(() => pot.currentState != PotState.Growing, "grown", 20f);
        Assert.Equal(PotState.ReadyToPlough, pot.currentState);
        Assert.True(pot.PloughAlert!.ActiveInHierarchy);
        Assert.False(pot.Sprout.ActiveInHierarchy);

        g.TakeCutter();
        g.Plough(2);
        Assert.Equal(BaseBuilder.BudsPerPlant, g.Held(yield));
        Assert.Equal(PotState.Empty, pot.currentState);
        Assert.Equal(0f, pot.currentScale);
        Assert.Equal(0f, pot.waterLevel);
        g.AssertClean();
    }

    /// <summary>
    /// The two rows sit on either side of the price: 50 coins buy the pot and leave 0, while 49 buy
    /// nothing and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void Buying_a_pot_takes_exactly_fifty_coins(int coins, bool bought)
    {
        using var g = new Garden(Garden.Owned(coins));
        g.Buy(0);
        Assert.Equal(bought ? PotState.Empty : PotState.Locked, g.Pot(0).currentState);
        Assert.Equal(bought ? 0 : 49, g.Coins);
        Assert.Equal(bought ? "Successfully Purchased" : "Not Enough Cash", g.Warning);
        // A refused purchase opens the free coins panel along with the warning; a successful one
        // must leave it closed.
        Assert.Equal(!bought, g.Ui.FreeCoinsPanel!.ActiveInHierarchy);
        Assert.Equal(bought, g.Pot(0).RealPot!.ActiveInHierarchy);
        Assert.Equal(bought, g.Store.HasKey("0")); // bought is saved at once
    }

    [Fact]
    public void The_buy_pot_panel_buys_the_pot_it_was_opened_for_and_never_resets_a_bought_one()
    {
        // Pot 0 has no record and so is locked, while pot 1 is already growing from seed 1. The
        // purse holds the default 200 coins.
        using var g = new Garden(records: new() { ["1"] = Garden.PotRecord(PotState.Growing, 60f, 0.4f, seed: 1) });
        g.AimAt(g.Pot(0).Owner);
        g.Tap(BtnType.Buy_Plant);
        // Looking around under the panel, then confirming while facing the growing pot.
        g.AimAt(g.Pot(1).Owner);
        // The camera now faces pot 1, yet the panel must act on pot 0, for which it was opened.
        // The price leaves 200 - 50 = 150 coins.
        g.TapBuyConfirm();
        Assert.Equal(PotState.Empty, g.Pot(0).currentState);
        Assert.Equal(150, g.Coins);
        Assert.Equal(PotState.Growing, g.Pot(1).currentState);
        // A small range instead of equality, because the pot keeps growing during the frames spent
        // aiming.
        Assert.InRange(g.Pot(1).currentScale, 0.4f, 0.41f);

        // Calls the unlock directly, past the panel, to show that an already bought pot keeps its
        // state and its seed.
        g.Plants.Unlock(1);
        Assert.Equal(PotState.Growing, g.Pot(1).currentState);
        Assert.Equal(1, g.Pot(1).SowedSeed);
    }

    [Fact]
    public void Water_can_end_below_zero_and_the_next_watering_ramps_up_from_there()
    {
        // Half a unit of water runs out within the two seconds allowed below, well before a scale
        // of 0.2 can grow to full.
        using var g = new Garden(records: new() { ["1"] = Garden.PotRecord(PotState.Growing, 0.5f, 0.2f) });
        var pot = g.Pot(1);
        g.RunUntil(() => pot.currentState == PotState.NeedsWater, "dried out", 2f);
        // The last drain step may overshoot zero and is not clamped, so the value kept here is the
        // true start of the next ramp.
        Assert.True(pot.waterLevel < 0f, $"water {pot.waterLevel}");
        Assert.True(pot.WaterAlert!.ActiveInHierarchy);
        Assert.False(pot.GrowthAlert!.ActiveInHierarchy);
        float dry = pot.waterLevel;
        float scale = pot.currentScale;

        g.TakeWaterCan();
        g.AimAt(pot.Owner);
        // Taps the button itself instead of calling Garden.Water, which would run on to the end of
        // the ramp and miss its first frame.
        g.Tap(BtnType.Watering_Btn);
        g.Run(PlantHolder.CloseUpLeadSeconds);
        g.RunUntil(() => pot.currentState == PotState.Growing, "the ramp starts", 1f);
        // The state turns to Growing on the first frame of the ramp, so one frame at 60 a second
        // has been applied by now.
        float elapsed = 1f / 60f;
        // Linear ramp from the dry level to the maximum. If the ramp lasts 5 s, one frame covers
        // 1/300 of the gap. A ramp that started from zero instead of the negative level would give
        // a different number.
        Assert.Equal(dry + elapsed / PlantHolder.WateringSeconds * (pot.maxWater - dry), pot.waterLevel, 3);
        Assert.Equal(scale, pot.currentScale, 4); // no growth while dry
        g.RunUntil(() => !pot.IsWatering, "the ramp ends", 6f);
        // Exact equality: the ramp must land on the maximum itself, not just near it.
        Assert.Equal(pot.maxWater, pot.waterLevel);
        g.AssertClean();
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true ties: 12.5 goes down to the even 12
    /// and 37.5 up to the even 38. The 0.994 row shows that the label does not reach 100% early.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.994f, "99%")]
    [InlineData(1f, "100%")]
    public void The_growth_label_rounds_halves_to_even(float fill, string shown) =>
        Assert.Equal(shown, PlantHolder.GrowthLabel(fill));

    [Fact]
    public void The_bar_over_a_growing_pot_follows_its_growth()
    {
        using var g = new Garden(records: new() { ["3"] = Garden.PotRecord(PotState.Growing, 100f, 0.1f) });
        var pot = g.Pot(3);
        Assert.True(pot.GrowthAlert!.ActiveInHierarchy);
        var labels = new HashSet<string>();
        for (int i = 0; i < 5; i++)
        {
            // Five samples 0.7 s apart follow the pot through 3.5 s of growth.
            g.Run(0.7f);
            Assert.Equal(pot.currentScale, pot.growthFillImage!.Fill);
            string label = pot.growthPercentText!.Text;
            Assert.EndsWith("%", label, StringComparison.Ordinal);
            // The label is a rounded percentage, so it may differ from the scale by at most half a
            // point: a scale of 0.234 shows as 23%, which is 0.4 below.
            Assert.InRange(int.Parse(label.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture) - pot.currentScale * 100f, -0.5f, 0.5f);
            labels.Add(label);
            Assert.Equal(pot.currentScale, pot.bush!.Transform.LocalScale.X);
        }
        // Without this check a pot that stood still would pass the whole loop.
        Assert.True(labels.Count > 1, "the label never moved while the pot grew");
    }

    [Fact]
    public void A_record_with_state_2_loads_as_seeded_and_nothing_happens_to_it()
    {
        // The stored water and scale are in the middle of their ranges, so any draining or growing
        // during the three seconds would show. Exact equality is therefore meant below.
        using var g = new Garden(records: new() { ["4"] = Garden.PotRecord(PotState.Seeded, 40f, 0.3f) });
        var pot = g.Pot(4);
        g.AimAt(pot.Owner);
        g.Run(3f);
        Assert.Equal(PotState.Seeded, pot.currentState);
        Assert.Equal(0.3f, pot.currentScale);
        Assert.Equal(40f, pot.waterLevel);
        Assert.All(new[] { pot.WaterAlert, pot.SeedAlert, pot.PloughAlert, pot.GrowthAlert }, a => Assert.False(a!.ActiveInHierarchy));
        // The pot is faced at arm's length, so the missing buttons come from its state and not
        // from the ray failing to reach it.
        Assert.Empty(g.ShownButtons);
        Assert.True(pot.RealPot!.ActiveInHierarchy);
    }

    [Fact]
    public void A_pot_with_no_record_is_locked_and_its_props_shown()
    {
        using var g = new Garden();
        var pot = g.Pot(5);
        Assert.Equal(PotState.Locked, pot.currentState);
        Assert.False(pot.RealPot!.ActiveInHierarchy);
        Assert.All(pot.LockedItems, o => Assert.True(o.ActiveInHierarchy));
        Assert.Equal(0f, pot.bush!.Transform.LocalScale.X);
        // Loading a pot without a record must not write one, or a locked pot would look saved.
        Assert.False(g.Store.HasKey("5"));
    }

    [Fact]
    public void A_restart_in_the_middle_of_growing_restores_the_pot()
    {
        // A using variable cannot be reassigned, and the restart replaces g, so the finally block
        // disposes whichever run is current.
        var g = new Garden();
        try
        {
            g.Inventory.AddItem(ItemType.PurpleSeeds, 1);
            g.Buy(1);
            g.Sow(1, green: false);
            g.TakeWaterCan();
            g.Water(1);
            // Another second of growth moves the pot past the end of the watering, so the restart
            // has to restore values from the middle of growing.
            g.Run(1f);
            var before = g.Pot(1);
            (float scale, float water) = (before.currentScale, before.waterLevel);

            g = g.Restart();
            var pot = g.Pot(1);
            Assert.Equal(PotState.Growing, pot.currentState);
            // The new Garden has already stepped a frame, so the scale is compared to two decimals
            // and the water to whole units.
            Assert.Equal(scale, pot.currentScale, 2);
            Assert.Equal(water, pot.waterLevel, 0);
            Assert.Equal(1, pot.SowedSeed);
            Assert.Equal(BaseBuilder.PurpleLeaf, pot.plantMat!.PlantMesh!.Color);
            // Reaching the ready state shows that the restored pot goes on growing, not merely
            // that its numbers were read back.
            g.RunUntil(() => pot.currentState == PotState.ReadyToPlough, "grown after the restart", 10f);
            g.AssertClean();
        }
        finally { g.Dispose(); }
    }

    // ---------- nothing the player paid for or grew is lost ----------

    [Fact]
    public void A_purple_harvest_checks_room_for_purple_buds_not_green_ones()
    {
        // Seed 1 makes this a purple crop, already full grown.
        using var g = new Garden(records: new() { ["0"] = Garden.PotRecord(PotState.ReadyToPlough, 0f, 1f, seed: 1) });
        g.TakeCutter();
        // The full bar holds a green stack, so a check for green buds would wrongly find room. The
        // refusal below shows that the purple kind is looked up.
        FillBar(g, ItemType.GreenAid);
        g.AimAt(g.Pot(0).Owner);
        g.Tap(BtnType.Plough_Btn);
        Assert.Equal("Inventory Full", g.Warning);
        Assert.False(g.Pot(0).IsPloughing);

        // With a purple entry on the full bar, every bud joins it.
        g.Inventory.RemoveItem(ItemType.GreenAid, 1);
        g.Inventory.AddItem(ItemType.PurpleAid, 1);
        g.LookAway(); // the refused tap hid the button until the pot is faced anew
        g.Plough(0);
        // The one purple unit put in by hand plus the whole crop; with no overflow piles, every
        // bud stacked onto it.
        Assert.Equal(1 + BaseBuilder.BudsPerPlant, g.Held(ItemType.PurpleAid));
        Assert.Empty(g.Inventory.OverflowPiles);
    }

    [Fact]
    public void Buds_that_find_the_bar_full_mid_harvest_land_in_front_of_the_player()
    {
        using var g = new Garden(records: new() { ["0"] = Garden.PotRecord(PotState.ReadyToPlough, 0f, 1f, seed: 1) });
        g.TakeCutter();
        g.AimAt(g.Pot(0).Owner);
        // The bar still has room at the tap, so the harvest is allowed to start; only afterwards
        // is it filled.
        g.Tap(BtnType.Plough_Btn);
        FillBar(g, ItemType.Minty); // the last slot goes before the first bud is cut
        g.RunUntil(() => !g.Pot(0).IsPloughing, "harvested");
        // Overflow lies in the scene as objects with a quantity, so the quantities are summed
        // instead of counting piles.
        var piles = g.Inventory.OverflowPiles.Select(p => p.GetComponent<GenericItem>()!).ToList();
        Assert.Equal(BaseBuilder.BudsPerPlant, piles.Where(p => p.itemType == ItemType.PurpleAid).Sum(p => p.quantity));
        Assert.Equal(PotState.Empty, g.Pot(0).currentState);
    }

    [Fact]
    public void Cut_buds_fly_off_under_physics_within_the_close_up_and_are_back_for_the_next_crop()
    {
        using var g = new Garden(records: new() { ["0"] = Garden.PotRecord(PotState.ReadyToPlough, 0f, 1f) });
        var pot = g.Pot(0);
        var bud = pot.AllNWeeds[0].Owner;
        // Kept before cutting, in the bush's local space, to measure the flight and to check the
        // return.
        var home = bud.Transform.LocalPosition;
        g.TakeCutter();
        g.AimAt(pot.Owner);
        g.Tap(BtnType.Plough_Btn);
        Assert.Same(pot.PlantCutCamera!.GetComponent<Platform.Rendering.CameraView>(), g.DrawingCamera);
        g.Run(1.5f + 0.25f); // the first bud was cut a quarter second ago
        var body = bud.GetComponent<Platform.Physics.RigidBody>()!;
        Assert.False(body.IsKinematic);
        // The home point is turned into world space through the bush so that both ends are in the
        // same space. At least 0.05 proves movement; at most 2.5 keeps the bud near the plant.
        float flown = Vector3.Distance(bud.Transform.Position, pot.bush!.Transform.TransformPoint(home));
        Assert.InRange(flown, 0.05f, 2.5f);

        g.RunUntil(() => !pot.IsPloughing, "harvested");
        // The cut buds are reused: physics is switched off again and they return to their place,
        // still active, for the next crop.
        Assert.True(body.IsKinematic);
        Assert.Equal(home, bud.Transform.LocalPosition);
        Assert.True(bud.ActiveSelf);
    }

    /// <summary>
    /// Fills the inventory bar with single items, starting with the given type, until no new type
    /// fits. Callers choose the first type to control which stacks the full bar holds.
    /// </summary>
    private static void FillBar(Garden g, ItemType first)
    {
        g.Inventory.AddItem(first, 1);
        var others = new[] { ItemType.Energex, ItemType.HotDrop, ItemType.Fuel, ItemType.Zap, ItemType.Minty, ItemType.MedBit, ItemType.LimeRush, ItemType.SpiceBud, ItemType.FocusAid, ItemType.VoltGrass };
        // The first type is skipped because adding it again would grow its stack and not take a
        // new slot.
        foreach (var t in others.Where(t => t != first))
            if (g.Inventory.CanAddNewItem()) g.Inventory.AddItem(t, 1);
        // Guards the helper itself: if the list were too short for the bar, the tests relying on a
        // full bar would prove nothing.
        Assert.False(g.Inventory.CanAddNewItem());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pot_quit_or_killed_while_being_sown_keeps_the_seed_it_was_paid(bool graceful)
    {
        var g = new Garden();
        try
        {
            g.Inventory.AddItem(ItemType.PurpleSeeds, 1);
            g.Buy(2);
            g.TapSlot(ItemType.PurpleSeeds);
            g.AimAt(g.Pot(2).Owner);
            g.Tap(BtnType.Sowing_Btn);
            // One second in, the seed has left the inventory but the sowing is not yet finished,
            // which is the moment where it could be lost.
            g.Run(1f);
            Assert.Equal(0, g.Held(ItemType.PurpleSeeds));

            g = g.Restart(graceful);
            // The pot comes back as sown with seed 1, even when the run was killed, and the seed
            // is not given back as well.
            Assert.Equal(PotState.NeedsWater, g.Pot(2).currentState);
            Assert.Equal(1, g.Pot(2).SowedSeed);
            Assert.Equal(0, g.Held(ItemType.PurpleSeeds));
            // Targeting must work in the new run, although the old one ended during a sowing.
            Assert.False(g.Game.DisableRay);
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void A_seed_chosen_again_while_the_pot_is_being_sown_is_not_used_up()
    {
        using var g = new Garden(records: new() { ["1"] = Garden.PotRecord(PotState.Empty, 0f, 0f) });
        // With two seeds, a second one used up by mistake would leave 0 instead of 1.
        g.Inventory.AddItem(ItemType.GreenSeeds, 2);
        g.TapSlot(ItemType.GreenSeeds);
        g.AimAt(g.Pot(1).Owner);
        g.Tap(BtnType.Sowing_Btn);
        g.Run(1f);
        // The bar stays in reach during the close-up, and choosing a seed refreshes the faced pot's buttons.
        g.TapSlot(ItemType.GreenSeeds);
        // Garden.Tap asserts that the button takes this second tap, so it is the sowing that must
        // ignore it while the first is under way.
        g.Tap(BtnType.Sowing_Btn);
        g.RunUntil(() => g.Pot(1).currentState == PotState.NeedsWater && !g.Game.DisableRay, "the sowing ends");
        Assert.Equal(1, g.Held(ItemType.GreenSeeds));
        Assert.Equal(GameManager.InteractableType.GreenSeed, g.Game.CurrentPickedObj);
    }

    [Fact]
    public void Each_state_change_reaches_disk_so_a_killed_run_keeps_it()
    {
        var g = new Garden();
        try
        {
            g.Inventory.AddItem(ItemType.GreenSeeds, 1);
            g.Buy(3);
            g.Sow(3, green: true);
            // Opens a second store on the same folder while the game still runs, so the record
            // must come from disk and not from the live store's memory.
            var rec = PotSaveManager.LoadPotData(new PreferenceStore(new(), g.Host.DataFolder), "3");
            Assert.Equal((int)PotState.NeedsWater, rec!.state);

            g = g.Restart(graceful: false);
            Assert.Equal(PotState.NeedsWater, g.Pot(3).currentState);
            Assert.Equal(0, g.Held(ItemType.GreenSeeds));
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void Quitting_mid_harvest_hands_over_the_rest_of_the_crop_once()
    {
        var g = new Garden(records: new() { ["0"] = Garden.PotRecord(PotState.ReadyToPlough, 0f, 1f) });
        try
        {
            g.TakeCutter();
            g.AimAt(g.Pot(0).Owner);
            g.Tap(BtnType.Plough_Btn);
            g.Run(2.2f); // a bud or three are cut
            // The upper bound makes sure that at least one bud is still on the plant when the run
            // quits.
            Assert.InRange(g.Held(ItemType.GreenAid), 1, BaseBuilder.BudsPerPlant - 1);

            g = g.Restart();
            // The total is exactly one crop: the uncut buds were handed over, and the ones cut
            // earlier were not counted twice.
            Assert.Equal(BaseBuilder.BudsPerPlant, g.Held(ItemType.GreenAid));
            Assert.Equal(PotState.Empty, g.Pot(0).currentState);
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void A_run_killed_mid_harvest_goes_on_with_the_buds_that_are_left()
    {
        var g = new Garden(records: new() { ["0"] = Garden.PotRecord(PotState.ReadyToPlough, 0f, 1f) });
        try
        {
            g.TakeCutter();
            g.AimAt(g.Pot(0).Owner);
            g.Tap(BtnType.Plough_Btn);
            // Stops at a known count, so that the buds left after the kill can be checked exactly.
            g.RunUntil(() => g.Held(ItemType.GreenAid) == 3, "three buds are cut");
            g.Step();

            g = g.Restart(graceful: false);
            Assert.Equal(3, g.Held(ItemType.GreenAid));
            Assert.Equal(PotState.ReadyToPlough, g.Pot(0).currentState);
            // The cut ones are gone from the plant.
            Assert.Equal(BaseBuilder.BudsPerPlant - 3, g.Pot(0).AllNWeeds.Count(b => b.Owner.ActiveSelf));

            // The harvest is started anew with the cutter taken again; 3 buds held plus the
            // remaining ones make one full crop.
            g.TakeCutter();
            g.Plough(0);
            Assert.Equal(BaseBuilder.BudsPerPlant, g.Held(ItemType.GreenAid));
            Assert.Equal(PotState.Empty, g.Pot(0).currentState);
            Assert.All(g.Pot(0).AllNWeeds, b => Assert.True(b.Owner.ActiveSelf));

            // A second kill after the harvest shows that its end was saved too, so the crop cannot
            // be gathered again.
            g = g.Restart(graceful: false);
            Assert.Equal(BaseBuilder.BudsPerPlant, g.Held(ItemType.GreenAid));
            Assert.Equal(PotState.Empty, g.Pot(0).currentState);
        }
        finally { g.Dispose(); }
    }
}
