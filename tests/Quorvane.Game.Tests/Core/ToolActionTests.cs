/*
 * Plays the tool and seed actions through a complete Garden: a test aims the player at something,
 * taps a button, a bar slot or a key, then reads the result back from the game, the hand, the
 * stored counts and the message text. Order matters inside a test, because what is in hand and
 * what is aimed at carry over from one step to the next. The tools are checked for pick-up,
 * put-down and refusal. The seeds are checked as one stock shared by the box, the bar and the
 * hand.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using static Quorvane.Game.Core.GameManager;

namespace Quorvane.Game.Tests.Core;

public class ToolActionTests
{
    [Fact]
    public void Taking_the_watering_can_faces_it_plays_the_pick_and_moves_it_into_the_hand_then_it_goes_back_on_the_table()
    {
        using var g = new Garden();
        var can = g.Game.WaterCan!;
        var anim = g.Targeting.Animator!;
        g.AimAt(can);
        g.Player.Transform.Rotation = Platform.Scene.Rotations.Yaw(90f); // turned away; taking must face it again
        g.Tap(BtnType.Pick_WaterCan);
        // The logical state changes at the tap itself, before any time has run. The can reaches
        // the hand only later, so code that waits for the animation to set the picked state would
        // fail here.
        Assert.False(g.Shown(BtnType.Pick_WaterCan));
        Assert.Equal(InteractableType.WaterCan, g.Game.CurrentPickedObj);
        Assert.True(g.Targeting.PickedObj);
        Assert.Equal(1f, anim.GetLayerWeight(CharacterRig.Params.UpperBodyLayer));
        Assert.Equal(1, anim.TriggerCount(CharacterRig.Params.Pick));
        // The collider is off while the tool is held and must come back on when it is put down, or
        // the can could not be aimed at again.
        Assert.False(can.GetComponent<Collider>()!.Enabled);
        var toCan = can.Transform.Position - g.Player.Transform.Position;
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // above 0.99 means within about 8 degrees. Y is zeroed so that the height of the can does
        // not count.
        Assert.True(System.Numerics.Vector3.Dot(g.Player.Transform.Forward, System.Numerics.Vector3.Normalize(toCan with { Y = 0 })) > 0.99f);

        // After 1.2 seconds the can hangs on the hand point, but the upper-body layer is only
        // required to be back at 0 after 1.6 seconds in all.
        g.Run(1.2f);
        Assert.Same(g.Targeting.WaterCanHandPos, can.Transform.Parent);
        Assert.True(can.Transform.LocalPosition.Length() < 1e-4f);
        g.Run(0.4f);
        Assert.Equal(0f, anim.GetLayerWeight(CharacterRig.Params.UpperBodyLayer));

        g.PutToolBack();
        Assert.Equal(InteractableType.None, g.Game.CurrentPickedObj);
        Assert.False(g.Targeting.PickedObj);
        Assert.Null(can.Transform.Parent);
        Assert.True(can.GetComponent<Collider>()!.Enabled);
        // The can has to land within the table's outline seen from above. Its height is not
        // compared, and Z gets 0.01 of slack at both ends.
        var table = g.Find("Storage Table").GetComponent<Collider>()!.WorldBounds;
        Assert.InRange(can.Transform.Position.X, table.Min.X, table.Max.X);
        Assert.InRange(can.Transform.Position.Z, table.Min.Z - 0.01f, table.Max.Z + 0.01f);
        Assert.Empty(g.ShownButtons);
        g.AssertClean();
    }

    [Fact]
    public void The_tools_stay_hidden_until_bought()
    {
        // Only the cutter has a purchase key here. The watering can still exists as an object, so
        // the test looks at whether it is active and not at whether it is null.
        using var g = new Garden(new() { ["TutPlayed"] = 1, ["TutPlayed2"] = 1, ["Purchase_Plant Cutter"] = 1 });
        Assert.False(g.Game.WaterCan!.ActiveInHierarchy);
        Assert.True(g.Game.Cutter!.ActiveInHierarchy);
    }

    [Fact]
    public void Putting_a_tool_down_anywhere_but_the_storage_table_keeps_it_in_hand()
    {
        using var g = new Garden();
        g.TakeCutter();
        g.AimAt(g.Find("Storage Table"));
        Assert.True(g.Shown(BtnType.Place_ObjBtn));
        g.AimAt(g.Pot(0).Owner, step: false); // turned to a pot before the button was pressed
        g.Tap(BtnType.Place_ObjBtn);
        // The button came up for the table, yet the tap is judged by what the player faces at that
        // moment. Trusting the visible button would drop the cutter at the pot.
        Assert.Equal("You can't place here", g.Description);
        Assert.Equal(MessageColors.Red, g.Ui.DesTxt!.Color);
        Assert.Equal(InteractableType.Cutter, g.Game.CurrentPickedObj);
        Assert.Same(g.Targeting.CutterHandPos, g.Game.Cutter!.Transform.Parent);
    }

    [Fact]
    public void The_put_down_key_away_from_the_table_says_why_and_at_the_table_puts_the_tool_down()
    {
        using var g = new Garden();
        var keys = Platform.UI.UiSystem.Of(g.Engine);
        Assert.False(keys.PressKey("Q")); // empty hands: nothing to say
        Assert.NotEqual("You can't place here", g.Description);

        g.TakeWaterCan();
        g.AimAt(g.Pot(1).Owner);
        // False means that no tool was put down, not that nothing happened: with a tool in hand
        // the key also sets the red message. With empty hands it returns false and that message
        // does not appear.
        Assert.False(keys.PressKey("Q"));
        Assert.Equal("You can't place here", g.Description);
        Assert.Equal(MessageColors.Red, g.Ui.DesTxt!.Color);
        Assert.Equal(InteractableType.WaterCan, g.Game.CurrentPickedObj);

        g.AimAt(g.Find("Storage Table"));
        Assert.True(keys.PressKey("Q"));
        Assert.Equal(InteractableType.None, g.Game.CurrentPickedObj);
        g.AssertClean();
    }

    /// <summary>
    /// Each row pairs a pot state with the button that belongs to it, but puts the other tool in
    /// hand. The message names the tool that is needed.
    /// </summary>
    [Theory]
    [InlineData(true, PotState.NeedsWater, BtnType.Watering_Btn, "Need Water")]
    [InlineData(false, PotState.ReadyToPlough, BtnType.Plough_Btn, "Need Plant Cutter")]
    public void Using_the_wrong_tool_on_a_pot_is_refused(bool holdCutter, PotState state, BtnType button, string message)
    {
        using var g = new Garden(records: new() { ["0"] = Garden.PotRecord(state, 0f, state == PotState.ReadyToPlough ? 1f : 0.2f) });
        if (holdCutter) g.TakeCutter(); else g.TakeWaterCan();
        g.AimAt(g.Pot(0).Owner);
        g.Tap(button);
        Assert.Equal(message, g.Description);
        // This refusal is shown in white, unlike the red one for putting a tool down in the wrong
        // place.
        Assert.Equal(MessageColors.White, g.Ui.DesTxt!.Color);
        Assert.False(g.Shown(button));
        Assert.Equal(state, g.Pot(0).currentState);
        // Three seconds pass so that an action started late, after the refusal, would still be
        // caught.
        g.Run(3f);
        Assert.False(g.Pot(0).IsWatering || g.Pot(0).IsPloughing);
    }

    [Fact]
    public void The_seed_box_and_the_bar_hold_one_stock_that_no_move_makes_or_loses()
    {
        // The owned keys are copied into a new dictionary before the seed count is set to 3. Pot 1
        // starts empty so that the last step can sow in it.
        using var g = new Garden(new(Garden.Owned()) { ["Purchase_Plant Seeds"] = 3 }, new() { ["1"] = Garden.PotRecord(PotState.Empty, 0f, 0f) });
        var box = g.Game.seedsContainer!;
        int Box() => g.Store.GetInt("Purchase_Plant Seeds");
        // Compares three views of the stock: the stored count, the seed objects visible in the box
        // and the count on the bar. Until sowing, box and bar must add up to 3, as in 2 + 1 or 3 +
        // 0.
        void Stock(int inBox, int onBar)
        {
            Assert.Equal(inBox, Box());
            Assert.Equal(inBox, box.seeds.Count(s => s.ActiveInHierarchy));
            Assert.Equal(onBar, g.Held(ItemType.GreenSeeds));
        }

        // Taken from the box: onto the bar and into the hand.
        g.AimAt(box.Owner);
        g.Tap(BtnType.Pick_Seed);
        Stock(2, 1);
        Assert.True(g.Targeting.HandGreenSeed!.ActiveInHierarchy);
        // Put back: off the bar again, however often it goes back and forth.
        for (int i = 0; i < 3; i++)
        {
            g.Tap(BtnType.Place_Seed);
            Stock(3, 0);
            g.LookAway();
            g.AimAt(box.Owner);
            g.Tap(BtnType.Pick_Seed);
            Stock(2, 1);
        }
        // Dropped with a tap on the bar: it stays on the bar.
        g.TapSlot(ItemType.GreenSeeds);
        // The tap empties the hand only. The seed was already counted on the bar when it was
        // picked, so the counts stay at 2 and 1.
        Assert.Equal(InteractableType.None, g.Game.CurrentPickedObj);
        Stock(2, 1);
        // Chosen from the bar and put on the box: it moves, it is not copied.
        g.TapSlot(ItemType.GreenSeeds);
        g.LookAway();
        g.AimAt(box.Owner);
        g.Tap(BtnType.Place_Seed);
        Stock(3, 0);
        // Sown: the one seed taken from the box is the one spent.
        g.LookAway();
        g.AimAt(box.Owner);
        g.Tap(BtnType.Pick_Seed);
        g.AimAt(g.Pot(1).Owner);
        g.Tap(BtnType.Sowing_Btn);
        // The total drops from 3 to 2 here, and only the bar pays. Taking the seed from the box
        // again at sowing would leave 1 in it.
        Stock(2, 0);
        Assert.True(g.Pot(1).IsSowing);
        g.AssertClean();
    }

    [Fact]
    public void A_seed_put_back_leaves_the_box_offering_a_seed_without_looking_away()
    {
        using var g = new Garden(new(Garden.Owned()) { ["Purchase_Plant Seeds"] = 2 });
        g.AimAt(g.Game.seedsContainer!.Owner);
        g.Tap(BtnType.Pick_Seed);
        g.Step();
        g.Tap(BtnType.Place_Seed);
        g.Step();
        // The whole list is compared, so a leftover Place_Seed button would fail as well as a
        // missing Pick_Seed.
        Assert.Equal(new[] { BtnType.Pick_Seed }, g.ShownButtons);
        g.Tap(BtnType.Pick_Seed);
        Assert.Equal(1, g.Held(ItemType.GreenSeeds));
        Assert.Equal(1, g.Store.GetInt("Purchase_Plant Seeds"));
    }

    [Fact]
    public void A_seed_is_not_taken_from_the_box_onto_a_full_bar()
    {
        using var g = new Garden(new(Garden.Owned()) { ["Purchase_Plant Seeds"] = 2 });
        // Eleven kinds are on offer and adding stops once the bar is full. Green seeds are left
        // out on purpose: if they were on the bar already, another one might need no new slot.
        foreach (var t in new[] { ItemType.Energex, ItemType.HotDrop, ItemType.Fuel, ItemType.Zap, ItemType.Minty, ItemType.MedBit, ItemType.LimeRush, ItemType.SpiceBud, ItemType.FocusAid, ItemType.VoltGrass, ItemType.PurpleSeeds })
            if (g.Inventory.CanAddNewItem()) g.Inventory.AddItem(t, 1);
        Assert.False(g.Inventory.CanAddNewItem());
        g.AimAt(g.Game.seedsContainer!.Owner);
        g.Tap(BtnType.Pick_Seed);
        Assert.Equal("Inventory Full", g.Warning);
        // The box must still hold 2, so room on the bar has to be settled before the stock is
        // reduced. The seed must not end up in an overflow pile either.
        Assert.Equal(2, g.Store.GetInt("Purchase_Plant Seeds"));
        Assert.Equal(InteractableType.None, g.Game.CurrentPickedObj);
        Assert.Empty(g.Inventory.OverflowPiles);
    }

    [Fact]
    public void A_seed_slot_tapped_again_or_the_other_seed_tapped_drops_the_choice()
    {
        using var g = new Garden(new(Garden.Owned()) { ["Purchase_Plant Seeds"] = 1 });
        g.Inventory.AddItem(ItemType.GreenSeeds, 1);
        g.Inventory.AddItem(ItemType.PurpleSeeds, 1);
        g.TapSlot(ItemType.PurpleSeeds);
        Assert.Equal(InteractableType.PurpleSeed, g.Game.CurrentPickedObj);
        Assert.Equal("Seed Selected", g.Warning);
        Assert.True(g.Targeting.HandPurpleSeed!.ActiveInHierarchy);
        g.TapSlot(ItemType.GreenSeeds);
        // Tapping the other seed clears the choice and does not switch to it, so neither seed is
        // left showing in the hand.
        Assert.Equal(InteractableType.None, g.Game.CurrentPickedObj);
        Assert.False(g.Targeting.HandPurpleSeed.ActiveInHierarchy || g.Targeting.HandGreenSeed!.ActiveInHierarchy);

        // A seed put back on the box leaves its choice flags set; a tool taken next must not be dropped by them.
        g.AimAt(g.Game.seedsContainer!.Owner);
        g.Tap(BtnType.Pick_Seed);
        g.Tap(BtnType.Place_Seed);
        g.TakeWaterCan();
        g.TapSlot(ItemType.GreenSeeds); // a tool in hand: nothing
        Assert.Equal(InteractableType.WaterCan, g.Game.CurrentPickedObj);
        Assert.True(g.Game.PickedObj);
        g.PutToolBack();
        Assert.Equal(InteractableType.None, g.Game.CurrentPickedObj);

        g.TapSlot(ItemType.GreenSeeds); // empty hands with the stale flags: the seed is taken, not "dropped"
        Assert.Equal(InteractableType.GreenSeed, g.Game.CurrentPickedObj);
    }
}
