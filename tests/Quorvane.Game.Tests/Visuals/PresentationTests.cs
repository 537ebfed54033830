/*
 * Checks what the player sees change in the running game: labels turning with the camera, a
 * character's random outfit, the phone in the hand and the water from the can. Two tests build a
 * bare scene in a HeadlessHost, whose registered callback creates the objects when the scene
 * loads; the others run the town through Garden, some with saved records to start from. Each
 * changes one piece of state, lets the components react, over stepped frames where they need time,
 * and then reads transforms, colours or active flags.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Visuals;

public class PresentationTests
{
    public static TheoryData<float, float, float> CameraAngles => new()
    {
        // pitch, yaw, roll
        { 0f, 0f, 0f },
        { 35f, 140f, 0f },
        { -60f, 275f, 0f },
        { 20f, 60f, 45f },     // a rolled camera (a cutscene tilt)
        { 80f, 10f, 170f },
    };

    [Theory]
    [MemberData(nameof(CameraAngles))]
    public void A_label_takes_the_cameras_facing_and_up_from_any_angle(float pitch, float yaw, float roll)
    {
        // Both are assigned inside the scene callback, so they can be used only after
        // LoadScene(0).
        SceneObject label = null!, cam = null!;
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "labels", s =>
        {
            cam = s.CreateObject("cam");
            cam.AddComponent<CameraView>();
            cam.Transform.Position = new Vector3(3, 2, -4);
            label = s.CreateObject("label");
            // Off the camera's axis, so a label that turned towards the camera's position would
            // end up facing another way than one that copies the camera's facing.
            label.Transform.Position = new Vector3(-2, 1, 5);
            label.AddComponent(new WorldLabel { Text = "$1000" });
            label.AddComponent<CanvasLookAtCamera>();
        }));
        host.LoadScene(0);
        cam.Transform.Rotation = Rotations.FromEuler(pitch, yaw, roll);
        host.Step();
        Assert.True(Vector3.Dot(label.Transform.Forward, cam.Transform.Forward) > 0.9999f);
        // Facing alone would still match if the roll were ignored. At 45 degrees of roll an
        // upright label would give cos 45, about 0.71, here; 0.9999 leaves less than one degree.
        Assert.True(Vector3.Dot(label.Transform.Up, cam.Transform.Up) > 0.9999f);
    }

    [Fact]
    public void Every_world_label_of_the_town_faces_the_camera_in_use_and_follows_a_close_up()
    {
        // Goods in the van: it stands parked on its pad, its name over it.
        using var g = new Garden(records: new() { ["VanStorage"] = "{\"storedItems\":[{\"itemType\":21,\"quantity\":3}]}" });
        var labels = new List<WorldLabel>();
        // The one list gathers labels from all roots, hidden ones too, so a label that is not on
        // show yet is held to the same rule.
        foreach (var root in g.Engine.ActiveScene!.Roots) root.GetComponentsInChildren(labels, includeHidden: true);
        Assert.NotEmpty(labels);
        // Objects that carry nothing but a label, a bar or the turning component, and have no
        // children, can be rotated without turning anything else. The minimum count keeps the
        // check below from passing on an empty list.
        var own = labels.Where(l => l.Owner.Components.All(c => c is WorldLabel or WorldBar or CanvasLookAtCamera) && l.Owner.Transform.Children.Count == 0).ToList();
        Assert.True(own.Count >= 10, $"{own.Count} labels on objects of their own");
        Assert.All(own, l => Assert.NotNull(l.Owner.GetComponent<CanvasLookAtCamera>()));
        // A label put straight on a thing never turns the thing: the supply van stays upright on its wheels.
        var van = g.Find("Delivery Van");
        Assert.Contains(labels, l => l.Owner == van);
        Assert.True(van.ActiveInHierarchy);
        var upright = van.Transform.Rotation;
        Assert.True(Vector3.Dot(van.Transform.Up, Vector3.UnitY) > 0.9999f, $"the van leans: up is {van.Transform.Up}");

        // A pot's close-up camera takes over: a shown label turns to it.
        var close = g.Pot(0).PlantCloseCam!;
        // Showing the close-up camera is enough to make it the one in use; one step then lets the
        // labels follow it.
        close.SetActive(true);
        g.Step();
        var price = g.Find(VehiclesBuilder.DisplayName(1)).Transform.Find("PriceTag")!;
        Assert.True(Vector3.Dot(price.Forward, close.Transform.Forward) > 0.9999f);
        Assert.Equal(upright, van.Transform.Rotation);
    }

    [Fact]
    public void Each_showing_dresses_every_part_of_a_character_alike()
    {
        SetRandomMat outfit = null!;
        SceneObject walker = null!;
        var colours = new[] { Rgba.Hex("#C0392B"), Rgba.Hex("#2980B9"), Rgba.Hex("#27AE60"), Rgba.Hex("#8E44AD") };
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "walkers", s =>
        {
            walker = s.CreateObject("walker");
            var rig = CharacterRig.Build(s, walker.Transform, CharacterLooks.Player);
            outfit = rig.AddRandomOutfit(colours);
        }), seed: 7);
        host.LoadScene(0);
        Assert.True(outfit.BodyParts.Length >= 3, "torso and both arms");
        var seen = new HashSet<Rgba>();
        for (int i = 0; i < 20; i++)
        {
            // No frame runs between hiding and showing, so the new outfit must be on by the time
            // SetActive(true) returns.
            walker.SetActive(false);
            walker.SetActive(true);
            var first = outfit.BodyParts[0].Color;
            // A separate draw for each part would sooner or later give a sleeve another colour
            // than the torso.
            Assert.All(outfit.BodyParts, p => Assert.Equal(first, p.Color));
            Assert.Contains(first, colours);
            seen.Add(first);
        }
        Assert.True(seen.Count > 1, "re-showing never changed the outfit");

        // With no colours to draw from, a showing must neither fail nor change what is worn.
        outfit.DiffMats = Array.Empty<Rgba>();
        var before = outfit.BodyParts[0].Color;
        walker.SetActive(false);
        walker.SetActive(true);
        Assert.Equal(before, outfit.BodyParts[0].Color);
    }

    [Fact]
    public void The_phone_pose_brings_out_the_phone_in_the_hand_and_puts_it_away()
    {
        using var g = new Garden();
        var phone = g.Find("HandMob");
        g.Game.CTH!.Animator!.SetBool(CharacterRig.Params.Phone, true);
        g.Step();
        Assert.False(phone.ActiveSelf);               // the arm is still coming up
        // The phone appears only once the pose has run for PhoneInHand seconds; the extra 0.05
        // keeps frame rounding from deciding the result.
        g.Run(CharacterRig.Poses.PhoneInHand + 0.05f);
        Assert.True(phone.ActiveSelf);
        g.Game.CTH.Animator.SetBool(CharacterRig.Params.Phone, false);
        g.Run(CharacterRig.Poses.PhoneAway + 0.05f);
        Assert.False(phone.ActiveSelf);
    }

    [Fact]
    public void Watering_a_pot_runs_water_from_the_can_while_it_is_tipped()
    {
        using var g = new Garden(records: new() { ["0"] = Garden.PotRecord(PotState.NeedsWater, 0f, 0.2f) });
        var spray = g.Find("Watering Can").Transform.Find("Model")!.Find("Spray")!.Owner;
        g.AimAt(g.Find("Watering Can"));
        g.Tap(BtnType.Pick_WaterCan);
        g.Run(1.5f);
        g.AimAt(g.Pot(0).Owner);
        g.Tap(BtnType.Watering_Btn);
        // Waiting for the spray first matters: straight after the tap IsWatering may still be
        // false, and the next wait would then end before any watering had begun.
        g.RunUntil(() => spray.ActiveSelf, "the can pours");
        g.RunUntil(() => !g.Pot(0).IsWatering, "the watering ends", 20f);
        g.Run(0.2f);
        Assert.False(spray.ActiveSelf);
    }
}
