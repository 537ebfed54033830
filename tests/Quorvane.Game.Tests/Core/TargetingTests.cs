using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Control;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Tests.Core;

public class TargetingTests
{
    private static bool Outlined(Platform.Scene.SceneObject o) => o.GetComponent<OutlineHighlight>()!.Shown;

    [Fact]
    public void Looking_from_pot_to_pot_retargets_at_once_and_empty_space_clears_everything()
    {
        using var g = new Garden();
        g.AimAt(g.Pot(0).Owner);
        Assert.Same(g.Pot(0).Owner, g.Targeting.currentTarget);
        Assert.Equal(new[] { BtnType.Buy_Plant }, g.ShownButtons);
        Assert.Equal("Pot 1", g.Description);
        Assert.Equal(MessageColors.White, g.Ui.DesTxt!.Color);
        Assert.True(Outlined(g.Pot(0).Owner));

        g.AimAt(g.Pot(1).Owner);
        Assert.Same(g.Pot(1).Owner, g.Targeting.currentTarget);
        Assert.Equal("Pot 2", g.Description);
        Assert.Equal(new[] { BtnType.Buy_Plant }, g.ShownButtons);
        Assert.False(Outlined(g.Pot(0).Owner));
        Assert.True(Outlined(g.Pot(1).Owner));

        g.LookAway();
        Assert.Null(g.Targeting.currentTarget);
        Assert.False(g.Targeting.interactionReady);
        Assert.Empty(g.ShownButtons);
        Assert.False(g.Ui.DesObj!.ActiveInHierarchy);
        Assert.False(Outlined(g.Pot(1).Owner));
    }

    [Fact]
    public void While_the_ray_is_disabled_the_target_and_its_buttons_stay()
    {
        using var g = new Garden();
        g.AimAt(g.Pot(2).Owner);
        g.Game.DisableRay = true;
        g.LookAway();
        g.AimAt(g.Pot(3).Owner);
        Assert.Same(g.Pot(2).Owner, g.Targeting.currentTarget);
        Assert.True(g.Shown(BtnType.Buy_Plant));
        g.Game.DisableRay = false;
        g.Step();
        Assert.Same(g.Pot(3).Owner, g.Targeting.currentTarget);
    }

    [Fact]
    public void With_the_real_follow_camera_a_pot_at_arms_length_is_in_reach_and_one_across_the_yard_is_not()
    {
        using var g = new Garden();
        var follow = g.Find(PlayerBuilder.CameraName).GetComponent<FollowCamera>()!;
        var tpc = g.Player.GetComponent<ThirdPersonController>()!;
        var pot = g.Pot(2).Owner.Transform.Position;
        foreach (var (away, reached) in new[] { (1.2f, true), (4.5f, false) })
        {
            tpc.Teleport(pot - new Vector3(0, 0, away), Quaternion.Identity);
            follow.Yaw = 0f;
            follow.Pitch = 35f; // looking down at a pot, well inside the camera's tilt
            g.Step(3);
            Assert.Equal(reached, ReferenceEquals(g.Targeting.currentTarget, g.Pot(2).Owner));
        }
    }

    [Theory]
    [InlineData("Watering Can", BtnType.Pick_WaterCan)]
    [InlineData("Plant Cutter", BtnType.Pick_Cutter)]
    public void A_tool_is_taken_by_a_player_standing_at_the_table_with_the_camera_as_it_comes(string tool, BtnType button)
    {
        using var g = new Garden();
        var follow = g.Find(PlayerBuilder.CameraName).GetComponent<FollowCamera>()!;
        var tpc = g.Player.GetComponent<ThirdPersonController>()!;
        var at = g.Find(tool).Transform.Position;
        // Body against the table's front edge, the tool straight ahead, the aim dot over the right shoulder
        // put on the tool: as a player lines it up. The camera keeps its own default tilt.
        var facing = -Vector3.UnitZ;
        float yaw = Platform.Scene.Rotations.HeadingOf(facing);
        var right = Vector3.Transform(-Vector3.UnitX, Platform.Scene.Rotations.Yaw(yaw));
        var front = g.Find("Storage Table").GetComponent<Platform.Physics.Collider>()!.WorldBounds.Max.Z;
        var stand = new Vector3(at.X, 0f, front + 0.32f) - right * follow.ShoulderOffset;
        tpc.Teleport(stand, Platform.Scene.Rotations.Look(facing, Vector3.UnitY));
        follow.Yaw = yaw;
        g.Step(3);
        Assert.Equal(tool, g.Targeting.currentTarget?.Name);
        Assert.Equal(new[] { button }, g.ShownButtons);
    }

    public static TheoryData<PotState, float, bool, BtnType[], string> PotButtons => new()
    {
        { PotState.Locked, 0f, false, new[] { BtnType.Buy_Plant }, "" },
        { PotState.Empty, 0f, false, Array.Empty<BtnType>(), "Select Seeds" },
        { PotState.Empty, 0f, true, new[] { BtnType.Sowing_Btn }, "" },
        { PotState.Seeded, 0f, true, Array.Empty<BtnType>(), "" },
        { PotState.NeedsWater, 0f, false, new[] { BtnType.Watering_Btn }, "" },
        { PotState.Growing, 49.9f, false, new[] { BtnType.Watering_Btn }, "" },
        { PotState.Growing, 50f, false, Array.Empty<BtnType>(), "" },
        { PotState.ReadyToPlough, 0f, false, new[] { BtnType.Plough_Btn }, "" },
    };

    [Theory, MemberData(nameof(PotButtons))]
    public void A_pot_offers_the_button_of_its_state(PotState state, float water, bool seedInHand, BtnType[] buttons, string warning)
    {
        var records = state == PotState.Locked ? null : new Dictionary<string, string> { ["0"] = Garden.PotRecord(state, water, state == PotState.ReadyToPlough ? 1f : 0.3f) };
        using var g = new Garden(records: records);
        g.Pot(0).growthSpeed = 0f; // hold the state still while looking
        g.Pot(0).waterLevel = water;
        if (seedInHand)
        {
            g.Inventory.AddItem(ItemType.GreenSeeds, 1);
            g.TapSlot(ItemType.GreenSeeds);
        }
        g.AimAt(g.Pot(0).Owner);
        Assert.Equal(buttons, g.ShownButtons);
        if (warning.Length > 0) Assert.Equal(warning, g.Warning);
    }

    [Fact]
    public void Holding_something_at_a_station_warns_and_a_seed_at_the_storage_table_gets_no_button()
    {
        using var g = new Garden();
        g.TakeWaterCan();
        g.AimAt(g.Find("Shelf 1"));
        Assert.Equal("Drop item from hand", g.Warning);
        Assert.Empty(g.ShownButtons);
        g.AimAt(g.Find("Storage Table"));
        Assert.Equal("Storage Table", g.Targeting.currentTarget?.Name);
        Assert.Equal(new[] { BtnType.Place_ObjBtn }, g.ShownButtons);
        g.Tap(BtnType.Place_ObjBtn);

        g.Inventory.AddItem(ItemType.GreenSeeds, 1);
        g.TapSlot(ItemType.GreenSeeds);
        g.LookAway();
        g.AimAt(g.Find("Storage Table"));
        Assert.Empty(g.ShownButtons);
        g.AimAt(g.Find("Shelf 2"));
        Assert.Equal("Drop item from hand", g.Warning);
        g.AssertClean();
    }

    [Fact]
    public void A_locked_shelf_offers_no_button_until_buying_shelves_does_something()
    {
        using var g = new Garden();
        var locked = g.Find("LockedShelf1");
        g.AimAt(locked);
        Assert.Same(locked, g.Targeting.currentTarget);
        Assert.Empty(g.ShownButtons);

        g.ButtonObject(BtnType.BuyShelf_Btn).GetComponent<Platform.UI.UiButton>()!.OnTap.Add(() => { });
        g.LookAway();
        g.AimAt(locked);
        Assert.Equal(new[] { BtnType.BuyShelf_Btn }, g.ShownButtons);
    }
}
