/*
 * Builds one character in a headless host, drives it through its Animator and checks the pose that
 * comes out by reading joint transforms and shape sizes. OneCharacter sets up the scene and runs
 * one frame, so a test can record a rest pose, then set a trigger, bool, speed or layer weight,
 * run the host and compare. Time moves only when the host is stepped, and Travel and Stride step
 * it themselves, so the order of calls decides which stretch is measured. The face tests pick out
 * eyes and mouth by colour.
 */
using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Characters;

/// <summary>One character standing at the origin facing +Z.</summary>
internal sealed class OneCharacter : IDisposable
{
    public HeadlessHost Host { get; }
    /// <summary>
    /// Set by the scene callback, so it is null until the scene is built; the constructor loads the
    /// scene before it returns.
    /// </summary>
    public CharacterRig Rig { get; private set; } = null!;
    public Animator Animator => Rig.Animator;

    /// <param name="fidgets">False holds the idle pose, so a pose can be seen to return to it exactly.</param>
    public OneCharacter(CharacterLook? look = null, bool fidgets = false)
    {
        Host = new HeadlessHost(e => e.Scenes.Register(0, "Rig", scene =>
        {
            var root = scene.CreateObject("Someone");
            Rig = CharacterRig.Build(scene, root.Transform, look ?? CharacterLooks.Player);
            Rig.StandsStill = !fidgets;
        }));
        Host.LoadScene(0);
        // One frame runs before any test reads a joint, so rest positions come from a stepped rig,
        // not one just built.
        Host.Step();
    }

    /// <summary>Where a joint is relative to the character's feet, in the character's own frame.</summary>
    public Vector3 Local(Transform joint) => Rig.Transform.InverseTransformPoint(joint.Position);

    public void Dispose() => Host.Dispose();
}

public class CharacterRigTests
{
    /// <summary>Largest distance a joint travels from where it was at the start, over the next seconds.</summary>
    private static float Travel(OneCharacter c, Func<CharacterRig, Transform> joint, float seconds)
    {
        var start = c.Local(joint(c.Rig));
        float most = 0f;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            c.Host.Step();
            // Keeps the peak, not the last distance: a foot that swings out and comes back to its
            // start still counts as moved.
            most = MathF.Max(most, Vector3.Distance(start, c.Local(joint(c.Rig))));
        }
        return most;
    }

    [Fact]
    public void Stands_upright_with_feet_on_the_ground_and_head_at_human_height()
    {
        using var c = new OneCharacter();
        var head = c.Local(c.Rig.Head);
        Assert.InRange(head.Y, 1.45f, 1.65f);
        Assert.InRange(c.Local(c.Rig.FootL).Y, 0.05f, 0.12f);
        Assert.InRange(c.Local(c.Rig.HandR).Y, 0.6f, 0.9f);
        Assert.True(c.Local(c.Rig.HandR).X < 0f, "the right hand is on the character's right (-X)");
        Assert.All(c.Rig.Owner.Scene.FindAll<ShapeRenderer>(), s => Assert.False(s.IsStatic));
        Assert.NotNull(c.Rig.GetComponent<BlobShadow>());
        Assert.NotNull(c.Rig.GetComponent<OutlineHighlight>());
    }

    /// <summary>Fore-and-aft reach of a foot over the next seconds: the stride.</summary>
    private static float Stride(OneCharacter c, float seconds)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            c.Host.Step();
            float z = c.Local(c.Rig.FootL).Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        // Peak to peak, so unlike Travel it does not depend on where in the step the measuring
        // began.
        return max - min;
    }

    [Fact]
    public void Legs_follow_speed_and_a_run_strides_further_than_a_walk()
    {
        using var c = new OneCharacter();
        float idle = Stride(c, 1.5f);
        c.Animator.SetFloat(CharacterRig.Params.Speed, 2.2f);
        // Half a second for the gait to settle, so frames from the change of speed are not
        // measured as stride.
        c.Host.RunSeconds(0.5f);
        float walk = Stride(c, 1.5f);
        c.Animator.SetFloat(CharacterRig.Params.Speed, 5f);
        c.Host.RunSeconds(0.5f);
        float run = Stride(c, 1.5f);

        Assert.True(idle < 0.01f, $"idle feet stay put ({idle})");
        Assert.True(walk > 0.3f, $"walking feet swing ({walk})");
        Assert.True(run > walk * 1.3f, $"run {run} vs walk {walk}");
    }

    [Theory]
    [InlineData("Walk")]
    [InlineData("Run")]
    public void Agents_without_a_speed_walk_from_their_bools(string param)
    {
        using var c = new OneCharacter();
        c.Animator.SetBool(param, true);
        c.Host.RunSeconds(0.5f);
        Assert.True(Travel(c, r => r.FootR, 1.5f) > 0.3f);
        c.Animator.SetBool(param, false);
        c.Host.RunSeconds(1f);
        // Travel starts afresh from where the foot is now, so this shows a foot that is still,
        // after a second for the legs to come to rest.
        Assert.True(Travel(c, r => r.FootR, 1f) < 0.01f);
    }

    [Fact]
    public void Pick_reaches_with_the_right_arm_only_on_the_upper_body_layer_and_returns()
    {
        using var c = new OneCharacter();
        var rest = c.Local(c.Rig.HandR);

        // Without the upper-body layer the trigger shows nothing.
        c.Animator.SetTrigger(CharacterRig.Params.Pick);
        Assert.True(Travel(c, r => r.HandR, 1f) < 0.01f);

        c.Animator.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 1f);
        c.Animator.SetTrigger(CharacterRig.Params.Pick);
        // 0.45 s in, the hand must be well forward; with the 1.1 s further down, the whole reach
        // has 1.55 s to be over.
        c.Host.RunSeconds(0.45f);
        var reach = c.Local(c.Rig.HandR);
        Assert.True(reach.Z - rest.Z > 0.3f, $"hand forward by {reach.Z - rest.Z}");
        Assert.False(c.Animator.IsTriggerPending(CharacterRig.Params.Pick), "the pose took the trigger");

        c.Host.RunSeconds(1.1f);
        Assert.True(Vector3.Distance(rest, c.Local(c.Rig.HandR)) < 0.01f, "back at rest after the reach");
    }

    // Each one-shot moves something a player would notice, and lets go of it when it is over.
    [Theory]
    [InlineData("Punch", true, "HandR", 0.3f, 0.8f)]
    [InlineData("Give", true, "HandR", 0.3f, 1.4f)]
    [InlineData("Talk", false, "HandR", 0.15f, 2.7f)]
    [InlineData("Talk0", false, "HandL", 0.15f, 2.7f)]
    [InlineData("Talk1", false, "HandL", 0.15f, 2.7f)]
    [InlineData("WrongOrder", false, "HandL", 0.2f, 1.8f)]
    [InlineData("Interact", false, "HandR", 0.5f, 2.2f)]
    [InlineData("LookAround", false, "Nose", 0.1f, 5.2f)]
    [InlineData("KneelDown", false, "Hips", 0.3f, 7.4f)]
    public void One_shot_triggers_play_and_end(string trigger, bool upperBody, string joint, float atLeast, float over)
    {
        // Each row gives the least movement in metres and the seconds by which the action must
        // have ended, so the last column is both the time watched and a limit on the action's
        // length.
        using var c = new OneCharacter();
        // World positions serve here because the character stands at the origin. A name not
        // listed, such as Nose, falls to a point half a metre in front of the head, since turning
        // the head in place hardly moves its joint: at that distance, the 0.1 m asked of
        // LookAround is a turn of about 11.5°.
        Func<CharacterRig, Vector3> where = joint switch
        {
            "HandR" => r => r.HandR.Position,
            "HandL" => r => r.HandL.Position,
            "Hips" => r => r.Hips.Position,
            _ => r => r.Head.Position + r.Head.Forward * 0.5f,
        };
        var rest = where(c.Rig);
        if (upperBody) c.Animator.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 1f);
        c.Animator.SetTrigger(trigger);

        float most = 0f;
        for (int i = 0; i < (int)(over * 60); i++)
        {
            c.Host.Step();
            most = MathF.Max(most, Vector3.Distance(rest, where(c.Rig)));
        }
        Assert.True(most >= atLeast, $"{trigger} moved {joint} only {most}");
        Assert.True(Vector3.Distance(rest, where(c.Rig)) < 0.02f, $"{trigger} did not end");
    }

    [Fact]
    public void An_arrest_holds_while_the_upper_body_layer_is_up()
    {
        using var c = new OneCharacter(CharacterLooks.Officer);
        var rest = c.Local(c.Rig.HandL);
        c.Animator.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 1f);
        c.Animator.SetTrigger(CharacterRig.Params.Arrest);
        // No second trigger comes in these four seconds, so a hand still forward at the end shows
        // a held pose, not a one-shot.
        c.Host.RunSeconds(4f);
        Assert.True(c.Local(c.Rig.HandL).Z - rest.Z > 0.25f, "both hands forward, cuffing");

        c.Animator.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 0f);
        c.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(rest, c.Local(c.Rig.HandL)) < 0.01f);
        // Raising the layer again without a trigger must show nothing: lowering it has to end the
        // arrest, not just hide it.
        c.Animator.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 1f);
        c.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(rest, c.Local(c.Rig.HandL)) < 0.01f, "a new arrest needs a new trigger");
    }

    [Theory]
    [InlineData("Smoke", true)]
    [InlineData("Work", false)]
    public void Held_bools_pose_until_cleared(string param, bool upperBody)
    {
        using var c = new OneCharacter();
        var rest = c.Local(c.Rig.HandR);
        if (upperBody) c.Animator.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 1f);
        c.Animator.SetBool(param, true);
        c.Host.RunSeconds(1.5f);
        var posed = c.Local(c.Rig.HandR);
        Assert.True(Vector3.Distance(rest, posed) > 0.25f, $"{param} moved the hand {Vector3.Distance(rest, posed)}");
        if (param == "Smoke")
        {
            // The mouth is taken as 0.1 m above and 0.12 m in front of the head joint, along the
            // character's axes, so the offset does not turn with the head.
            var mouth = c.Local(c.Rig.Head) + new Vector3(0, 0.1f, 0.12f);
            Assert.True(Vector3.Distance(posed, mouth) < 0.2f, $"hand at {posed}, mouth at {mouth}");
        }
        c.Animator.SetBool(param, false);
        c.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(rest, c.Local(c.Rig.HandR)) < 0.01f);
    }

    [Fact]
    public void The_player_hand_has_hold_points_and_hidden_seeds_that_follow_the_hand()
    {
        using var c = new OneCharacter();
        var hand = c.Rig.AddPlayerHand();
        // The parent must be the very same right-hand transform, because that is what carries
        // these objects along when the arm moves.
        foreach (var name in new[] { "WaterCanHandPos", "CutterHandPos", "HandGreenSeed", "HandPurpleSeed" })
            Assert.Same(c.Rig.HandR, c.Rig.Transform.Find(name)!.Parent);
        Assert.False(hand.HandGreenSeed.ActiveSelf);
        Assert.False(hand.HandPurpleSeed.ActiveSelf);

        c.Animator.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 1f);
        c.Animator.SetTrigger(CharacterRig.Params.Give);
        c.Host.RunSeconds(0.6f);
        Assert.True(Vector3.Distance(hand.WaterCanHandPos.Position, c.Rig.HandR.Position) < 0.1f);
    }
}

public class CharacterFaceTests
{
    /// <summary>
    /// Colour is the only mark that tells face parts from the rest of the head here, so the hex
    /// values passed in must match those the rig paints with.
    /// </summary>
    private static List<ShapeRenderer> HeadParts(OneCharacter c, string hex)
    {
        var parts = new List<ShapeRenderer>();
        c.Rig.Head.Owner.GetComponentsInChildren(parts);
        parts.RemoveAll(p => p.Color != Rgba.Hex(hex));
        return parts;
    }

    [Fact]
    public void Eyes_blink_now_and_then_and_the_mouth_moves_only_while_talking()
    {
        using var c = new OneCharacter(CharacterLooks.OldMan);
        var whites = HeadParts(c, "#F4F1EA");
        var mouth = Assert.Single(HeadParts(c, "#7E3630"));
        Assert.Equal(2, whites.Count);
        // These two sizes are the yardstick for all that follows, so this frame must have the eyes
        // open and the mouth at rest.
        float open = whites[0].Size.Y, rest = mouth.Size.Y;

        int shutFrames = 0;
        float mouthMost = 0f;
        for (int i = 0; i < 8 * 60; i++)
        {
            c.Host.Step();
            if (whites[0].Size.Y < open * 0.5f) { shutFrames++; Assert.True(whites[1].Size.Y < open * 0.5f, "both eyes blink together"); }
            mouthMost = MathF.Max(mouthMost, mouth.Size.Y);
        }
        // A blink is a few frames each time, not eyes left shut.
        Assert.InRange(shutFrames, 5, 8 * 60 / 10);
        Assert.Equal(rest, mouthMost);

        c.Animator.SetTrigger(CharacterRig.Params.Talk);
        // The peak carries on from the quiet stretch, where it was just proved equal to rest, so
        // it needs no reset.
        for (int i = 0; i < 60; i++) { c.Host.Step(); mouthMost = MathF.Max(mouthMost, mouth.Size.Y); }
        Assert.True(mouthMost > rest * 2f, $"the mouth opens while talking ({mouthMost} against {rest})");
        for (int i = 0; i < 3 * 60; i++) c.Host.Step();
        Assert.Equal(rest, mouth.Size.Y, 4);
    }

    /// <summary>
    /// All but hair colour and hat is copied from OldMan, so style is the one thing that differs
    /// between the heads compared.
    /// </summary>
    private static readonly CharacterLook Bare = CharacterLooks.OldMan with { Hair = Rgba.Hex("#3A2A20"), Hat = false };

    // Every cut looks different from the others on a bare head, and none of them hides the face.
    [Fact]
    public void Each_hair_style_has_its_own_shape_and_leaves_the_face_clear()
    {
        var shapes = new Dictionary<string, HairStyle>();
        foreach (var style in Enum.GetValues<HairStyle>())
        {
            using var c = new OneCharacter(Bare with { Style = style });
            var parts = new List<ShapeRenderer>();
            c.Rig.Head.Owner.GetComponentsInChildren(parts);
            // A fingerprint of kinds, sizes and offsets, sorted so that the order of building does
            // not count. Colour is left out, and with two decimals, styles must differ by about a
            // centimetre somewhere to pass.
            string shape = string.Join(";", parts.Select(p => $"{p.Kind}{p.Size.X:F2},{p.Size.Y:F2},{p.Size.Z:F2}@{p.Offset.X:F2},{p.Offset.Y:F2},{p.Offset.Z:F2}").Order());
            Assert.True(shapes.TryAdd(shape, style), $"{style} builds the same hair as {shapes.GetValueOrDefault(shape)}");

            var face = parts.Where(p => p.Color == Rgba.Hex("#F4F1EA") || p.Color == Rgba.Hex("#7E3630")).ToList();
            Assert.Equal(3, face.Count);
            foreach (var f in face)
            {
                // The middle of the part's front surface: a part 0.02 deep centred at Z 0.10 is
                // tested at Z 0.11.
                var front = f.Offset + new Vector3(0, 0, f.Size.Z * 0.5f);
                // Skin-coloured parts, the face parts themselves and anything up to 0.04 deep are
                // left out of the check.
                foreach (var other in parts.Where(p => p.Color != Bare.Skin && !face.Contains(p) && p.Size.Z > 0.04f))
                    Assert.False(Inside(other, front), $"{style}: a {other.Kind} at {other.Offset} covers the face at {front}");
            }
        }

        static bool Inside(ShapeRenderer s, Vector3 p)
        {
            // Scales the distance so that 1 is the surface on each axis. For a shape 0.2 wide each
            // way, a point 0.08 off in X and Y gives (0.8, 0.8, 0): squared length 1.28, outside a
            // sphere, yet inside any other kind, which is treated as a box.
            var d = (p - s.Offset) / (s.Size * 0.5f);
            return s.Kind == ShapeKind.Sphere ? d.LengthSquared() < 1f : MathF.Abs(d.X) < 1f && MathF.Abs(d.Y) < 1f && MathF.Abs(d.Z) < 1f;
        }
    }

    /// <summary>
    /// Heading in degrees in the world: 0 along +Z and positive towards +X, so a forward of (1, 0,
    /// 1) gives 45. Nodding drops out because Y is not used.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void Standing_about_the_weight_shifts_and_the_head_glances_away_and_back_not_in_step_with_a_twin()
    {
        using var a = new OneCharacter(CharacterLooks.Officer, fidgets: true);
        using var b = new OneCharacter(CharacterLooks.Officer, fidgets: true);
        float hipsLeft = float.MaxValue, hipsRight = float.MinValue;
        int away = 0, frames = 20 * 60, differ = 0;
        for (int i = 0; i < frames; i++)
        {
            a.Host.Step();
            b.Host.Step();
            float x = a.Local(a.Rig.Hips).X;
            hipsLeft = MathF.Min(hipsLeft, x); hipsRight = MathF.Max(hipsRight, x);
            bool aAway = MathF.Abs(Yaw(a.Rig.Head)) > 8f, bAway = MathF.Abs(Yaw(b.Rig.Head)) > 8f;
            if (aAway) away++;
            if (aAway != bAway) differ++;
        }
        Assert.True(hipsRight - hipsLeft > 0.01f, $"the hips moved only {hipsRight - hipsLeft} m");
        // Glances are short looks, not a head turned for good.
        Assert.InRange(away, 20, frames / 2);
        Assert.True(differ > 20, "two officers glance in step");
    }

    [Fact]
    public void The_head_turns_to_someone_near_and_in_front_and_lets_go_when_they_leave_or_go_behind()
    {
        using var c = new OneCharacter(CharacterLooks.OldMan);
        var someone = c.Rig.Owner.Scene!.CreateObject("Someone");
        c.Rig.LookAt = someone.Transform;
        // Each call goes on from the pose the last one left, and 1.5 s lets the head settle before
        // it is read.
        float HeadYawAfter(Vector3 at, bool shown = true)
        {
            someone.Transform.Position = at;
            someone.SetActive(shown);
            c.Host.RunSeconds(1.5f);
            return Yaw(c.Rig.Head);
        }
        // Ahead and to the left (+X) at head height: head and shoulders turn about the 45° to it.
        Assert.InRange(HeadYawAfter(new Vector3(2f, 1.6f, 2f)), 35f, 50f);
        Assert.InRange(HeadYawAfter(new Vector3(-2f, 1.6f, 2f)), -50f, -35f);
        Assert.InRange(HeadYawAfter(new Vector3(-2f, 1.6f, -2f)), -3f, 3f);   // behind: no owl turn
        // Same 45° direction as the first check, but about 11.3 m off instead of 2.8 m, so only
        // distance can hold the head back.
        Assert.InRange(HeadYawAfter(new Vector3(8f, 1.6f, 8f)), -3f, 3f);     // too far off to talk to
        // The spot of the first check again, so only being hidden keeps the head from turning.
        Assert.InRange(HeadYawAfter(new Vector3(2f, 1.6f, 2f), shown: false), -3f, 3f);
    }

    [Fact]
    public void Walking_sways_the_hips_while_the_head_keeps_facing_ahead()
    {
        using var c = new OneCharacter(fidgets: true);
        c.Animator.SetFloat(CharacterRig.Params.Speed, 1.6f);
        c.Host.RunSeconds(0.6f);
        float hipsMin = float.MaxValue, hipsMax = float.MinValue, spineYaw = 0f, headYaw = 0f;
        for (int i = 0; i < 2 * 60; i++)
        {
            c.Host.Step();
            float x = c.Local(c.Rig.Hips).X;
            hipsMin = MathF.Min(hipsMin, x); hipsMax = MathF.Max(hipsMax, x);
            spineYaw = MathF.Max(spineYaw, MathF.Abs(Yaw(c.Rig.Spine)));
            headYaw = MathF.Max(headYaw, MathF.Abs(Yaw(c.Rig.Head)));
        }
        Assert.True(hipsMax - hipsMin > 0.02f, $"hips swayed {hipsMax - hipsMin} m");
        Assert.True(spineYaw > 3f, $"shoulders turned {spineYaw}°");
        // The limit follows the shoulders: with 5° there, the head must stay under 3°, so it
        // cannot just ride along with them.
        Assert.True(headYaw < spineYaw * 0.6f, $"head turned {headYaw}° with shoulders at {spineYaw}°");
    }

    [Fact]
    public void Looks_are_dressed_apart_the_named_ones_as_authored_and_random_ones_in_every_top()
    {
        Assert.Equal(Garment.Hoodie, CharacterLooks.Dress(CharacterLooks.Player).Top);
        Assert.Equal(Garment.Uniform, CharacterLooks.Dress(CharacterLooks.Officer).Top);
        Assert.Equal(Garment.Jacket, CharacterLooks.Dress(CharacterLooks.OldMan).Top);

        var rng = new Quorvane.Platform.Diagnostics.GameRandom(7);
        // ToList draws the 40 customers once; left lazy, each pass over the sequence would take
        // new values from the generator.
        var dressed = Enumerable.Range(0, 40).Select(_ => CharacterLooks.Dress(CharacterLooks.Customer(rng))).ToList();
        // Order sorts by the enum's numeric values, so the expected list has to be in that order
        // too. A Uniform on a customer would fail here.
        Assert.Equal(new[] { Garment.Tee, Garment.Jacket, Garment.Hoodie }, dressed.Select(d => d.Top).Distinct().Order());
        Assert.Contains(dressed, d => d.Skirt);
        // The same look always dresses the same way (a customer seen twice is the same person).
        var again = new Quorvane.Platform.Diagnostics.GameRandom(7);
        Assert.Equal(dressed, Enumerable.Range(0, 40).Select(_ => CharacterLooks.Dress(CharacterLooks.Customer(again))));
    }
}
