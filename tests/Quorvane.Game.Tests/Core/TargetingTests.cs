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
    public void The_description_names_what_the_player_can_use_and_never_shows_a_builders_name()
    {
        using var g = new Garden();
        // A full hand: the table then offers the put-down, rather than the tools on it being nearer the dot.
        g.TakeWaterCan();
        var pile = ItemPickup.Spawn(g.Engine.ActiveScene!, ItemType.Fuel, 3, null, g.Find("Storage Table").Transform.Position + new Vector3(0, 0, -2.5f));
        g.Step();
        foreach (var (target, shown) in new[] { (g.Find("Water Butt"), ""), (g.Find("Bench"), ""), (g.Find("Storage Table"), "Storage Table"), (pile, "Fuel") })
        {
            g.AimAt(target);
            Assert.Same(target, g.Targeting.currentTarget);
            Assert.Equal(shown, g.Description);
            g.LookAway();
        }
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

    /// <summary>
    /// Turn the real follow camera until the dot lies on <paramref name="point"/>, as a player moves the mouse;
    /// the camera places itself each frame, so a few rounds settle it.
    /// </summary>
    internal static void LookThroughDot(Garden g, Vector3 point)
    {
        var follow = g.Find(PlayerBuilder.CameraName).GetComponent<FollowCamera>()!;
        follow.Enabled = true;
        follow.SnapBehind();
        for (int i = 0; i < 30; i++)
        {
            var ray = follow.AimRay;
            var want = Vector3.Normalize(point - ray.Origin);
            float dYaw = Platform.Scene.Rotations.HeadingOf(want) - Platform.Scene.Rotations.HeadingOf(ray.Direction);
            dYaw = (dYaw + 540f) % 360f - 180f;
            float dPitch = (MathF.Asin(Math.Clamp(-want.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(-ray.Direction.Y, -1f, 1f))) * 180f / MathF.PI;
            // Half steps: the orbit moves the camera as it turns, so full steps overshoot.
            follow.Yaw += dYaw * 0.5f;
            follow.Pitch = Math.Clamp(follow.Pitch + dPitch * 0.5f, follow.MinPitch, follow.MaxPitch);
            g.Step();
        }
        g.Step();
    }

    // Where a player stands at the storage table (metres from the table's middle, +Z the open front) and
    // where the dot lands relative to the tool (on it, on the table top in front of it, beside it, over it).
    public static TheoryData<string, float, float, string> TableSpots()
    {
        var data = new TheoryData<string, float, float, string>();
        var spots = new (float X, float Z)[]
        {
            (-0.65f, 0.85f), (0f, 0.85f), (0.65f, 0.85f), // along the front
            (-1.6f, 0.1f), (1.6f, 0.1f),                  // at either end
            (-1.5f, 0.85f), (1.5f, 0.85f),                // front corners
            (0f, -0.85f),                                 // behind it
        };
        foreach (var tool in new[] { "Watering Can", "Plant Cutter" })
            foreach (var (x, z) in spots)
            {
                float toolX = tool == "Watering Can" ? -0.65f : 0.65f;
                if (MathF.Sqrt((x - toolX) * (x - toolX) + z * z) > 1.8f) continue; // not within arm's reach
                foreach (var aim in new[] { "on", "in front", "beside", "above" }) data.Add(tool, x, z, aim);
            }
        return data;
    }

    [Theory, MemberData(nameof(TableSpots))]
    public void A_tool_is_taken_from_any_spot_at_the_table_with_the_dot_near_it(string tool, float x, float z, string aim)
    {
        using var g = new Garden();
        var table = g.Find("Storage Table").Transform.Position;
        var toolObj = g.Find(tool);
        var bounds = toolObj.GetComponent<Platform.Physics.Collider>()!.WorldBounds;
        var centre = (bounds.Min + bounds.Max) / 2f;
        var stand = new Vector3(table.X + x, 0f, table.Z + z);
        var toTool = new Vector3(centre.X - stand.X, 0f, centre.Z - stand.Z);
        g.Player.GetComponent<ThirdPersonController>()!.Teleport(stand, Platform.Scene.Rotations.Look(Vector3.Normalize(toTool), Vector3.UnitY));
        // Beside means on the side away from the other tool: a dot past this tool onto the other one is on that one.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toTool));
        var other = g.Find(tool == "Watering Can" ? "Plant Cutter" : "Watering Can").Transform.Position;
        if (Vector3.Dot(side, other - centre) > 0f) side = -side;
        var dot = aim switch
        {
            "on" => centre,
            "in front" => new Vector3(centre.X, bounds.Min.Y, centre.Z) - Vector3.Normalize(toTool) * 0.3f,
            "above" => centre + new Vector3(0f, 0.35f, 0f),
            _ => centre + side * 0.35f,
        };
        LookThroughDot(g, dot);
        Assert.Equal(tool, g.Targeting.currentTarget?.Name);
        Assert.Equal(new[] { tool == "Watering Can" ? BtnType.Pick_WaterCan : BtnType.Pick_Cutter }, g.ShownButtons);
    }

    [Fact]
    public void A_tool_behind_a_wall_is_not_taken_however_close()
    {
        using var g = new Garden();
        var can = g.Find("Watering Can");
        var home = can.Transform.Position;
        // From outside the workshop's side wall, the can is close but behind boards.
        var wall = g.Find("WorkshopWall1").GetComponent<Platform.Physics.Collider>()!.WorldBounds;
        var stand = new Vector3(wall.Min.X - 0.5f, 0f, home.Z);
        g.Player.GetComponent<ThirdPersonController>()!.Teleport(stand, Platform.Scene.Rotations.Look(Vector3.UnitX, Vector3.UnitY));
        LookThroughDot(g, home);
        Assert.NotEqual("Watering Can", g.Targeting.currentTarget?.Name);
    }

    [Fact]
    public void A_tool_put_down_at_the_tables_edge_stands_on_the_top_at_its_own_place()
    {
        using var g = new Garden();
        var can = g.Find("Watering Can");
        var home = can.Transform.Position;
        g.TakeWaterCan();
        // Aimed at the table's front edge, not the can's place: it still stands on the top at its own spot.
        var table = g.Find("Storage Table").GetComponent<Platform.Physics.Collider>()!.WorldBounds;
        g.AimAt(g.Find("Storage Table"));
        g.Tap(BtnType.Place_ObjBtn);
        Assert.Equal(home, can.Transform.Position);
        Assert.True(home.Y >= table.Max.Y - 0.01f);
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

    // Things much larger than the reach: the player stands at the side a player uses, a short step off or
    // two steps off, with the dot on the floor just in front of it (a glance down at the van's back doors,
    // at a shelf's foot). From two steps the van's point nearest the dot lies under its floor, past the
    // doors, and the van used to be out of reach until the player all but touched it.
    [Theory]
    [InlineData("Delivery Van", BtnType.DeliverVan_Btn, 0.7f, 0.25f)]
    [InlineData("Delivery Van", BtnType.DeliverVan_Btn, 2.0f, 0.45f)]
    [InlineData("Delivery Van", BtnType.DeliverVan_Btn, 2.3f, 0.2f)]
    [InlineData("Shelf 2", BtnType.ShelfStorage_Btn, 0.7f, 0.25f)]
    [InlineData("Shelf 2", BtnType.ShelfStorage_Btn, 2.0f, 0.45f)]
    public void A_large_thing_is_targeted_with_the_dot_on_the_floor_just_before_it(string name, BtnType button, float standOff, float dotBefore)
    {
        using var g = new Garden(records: new() { ["VanStorage"] = "{\"storedItems\":[{\"itemType\":21,\"quantity\":3}]}" });
        var thing = g.Find(name);
        var box = thing.GetComponent<Platform.Physics.BoxCollider>()!;
        Assert.True(box.IsActiveAndEnabled, $"{name} stands ready");
        // The van is used from its back doors; a shelf from its open front.
        var facing = name == "Delivery Van" ? thing.Transform.Forward : -thing.Transform.Forward;
        facing = Vector3.Normalize(new Vector3(facing.X, 0f, facing.Z));
        var face = box.ClosestPoint(thing.Transform.Position - facing * 10f + new Vector3(0f, 1f, 0f));
        var stand = new Vector3(face.X, 0f, face.Z) - facing * standOff;
        g.Player.GetComponent<ThirdPersonController>()!.Teleport(stand, Platform.Scene.Rotations.Look(facing, Vector3.UnitY));
        LookThroughDot(g, new Vector3(face.X, 0f, face.Z) - facing * dotBefore);
        Assert.Equal(name, g.Targeting.currentTarget?.Name);
        Assert.Equal(new[] { button }, g.ShownButtons);
    }

    // Between two pots of the row with the can, the dot on the ground between them, a little nearer one.
    // From the lens 4.5 m back the nearer pot sits close to the dot; from just behind the head it is 20°
    // or more off, which is how a player could stand there and be offered neither.
    [Theory]
    [InlineData(0.35f, 0)]
    [InlineData(-0.35f, 1)]
    public void Between_two_pots_the_one_nearer_the_dot_on_screen_is_offered(float towardsFirst, int expected)
    {
        var records = new Dictionary<string, string>
        {
            ["0"] = Garden.PotRecord(PotState.NeedsWater, 0f, 0.3f),
            ["1"] = Garden.PotRecord(PotState.NeedsWater, 0f, 0.3f),
        };
        using var g = new Garden(records: records);
        g.TakeWaterCan();
        var a = g.Pot(0).Owner.Transform.Position;
        var b = g.Pot(1).Owner.Transform.Position;
        var along = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
        var facing = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY));
        var mid = (a + b) * 0.5f;
        // Face the row from the open side (the camera needs the room behind).
        if (Vector3.Dot(facing, mid - g.Player.Transform.Position) < 0f) facing = -facing;
        var stand = new Vector3(mid.X, 0f, mid.Z) - facing * 1.5f - along * towardsFirst;
        g.Player.GetComponent<ThirdPersonController>()!.Teleport(stand, Platform.Scene.Rotations.Look(facing, Vector3.UnitY));
        LookThroughDot(g, new Vector3(mid.X, 0f, mid.Z) - along * towardsFirst);
        Assert.Same(g.Pot(expected).Owner, g.Targeting.currentTarget);
        Assert.Equal(new[] { BtnType.Watering_Btn }, g.ShownButtons);
    }

    // A pot ripening changes its own buttons and nobody else's.
    [Theory]
    [InlineData(true, BtnType.Plough_Btn)]
    [InlineData(false, BtnType.Pick_Cutter)]
    public void A_pot_ripening_refreshes_its_buttons_and_leaves_what_else_is_faced(bool facePot, BtnType button)
    {
        using var g = new Garden(records: new() { ["0"] = Garden.PotRecord(PotState.Growing, 80f, 0.97f) });
        var pot = g.Pot(0);
        g.AimAt(facePot ? pot.Owner : g.Game.Cutter!);
        if (facePot) Assert.Empty(g.ShownButtons); // growing and watered: nothing to do yet
        g.RunUntil(() => pot.currentState == PotState.ReadyToPlough, "ripe", 20f);
        g.Step(2);
        Assert.Equal(new[] { button }, g.ShownButtons);
    }

    [Fact]
    public void A_locked_shelf_offers_only_its_buy_button()
    {
        using var g = new Garden();
        var locked = g.Find($"{ShelvesBuilder.Buyable[0].Name} (locked)");
        g.AimAt(locked);
        Assert.Same(locked, g.Targeting.currentTarget);
        Assert.Equal(new[] { BtnType.BuyShelf_Btn }, g.ShownButtons);
    }
}
