/*
 * Checks when a walking character is posed again and when its last pose is kept, depending on what
 * the camera sees. Street sets out four walkers with the same look and speed and a camera that
 * starts inactive, so each test has a stretch without a view before it turns the camera on.
 * CountPosedFrames tells a new pose by a change in a hip's rotation, and LateTurn swings the
 * camera late in a frame. Twin is posed every frame and serves as the measure of where Behind's
 * walk should be.
 */
using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Characters;

public class PosingDetailTests
{
    /// <summary>Turns the camera in its late tick, after the characters' own: the frame's decisions were made on the old view.</summary>
    private sealed class LateTurn : Component, ILateFrameTick
    {
        /// <summary>
        /// A pending turn, used once: the next late tick applies it and clears it, and null leaves
        /// the camera alone.
        /// </summary>
        public Quaternion? To;
        public void LateFrameTick()
        {
            if (To is { } q) { Transform.Rotation = q; To = null; }
        }
    }

    /// <summary>Walkers around a camera at the origin looking along +Z (hidden at first).</summary>
    private sealed class Street : IDisposable
    {
        public HeadlessHost Host { get; }
        public CharacterRig Ahead = null!, Behind = null!, Twin = null!, Far = null!;
        public SceneObject Camera = null!;
        public LateTurn Turn = null!;

        public Street()
        {
            Host = new HeadlessHost(e => e.Scenes.Register(0, "Street", scene =>
            {
                CharacterRig Walker(string name, Vector3 at)
                {
                    var o = scene.CreateObject(name);
                    o.Transform.Position = at;
                    var rig = CharacterRig.Build(scene, o.Transform, CharacterLooks.Player);
                    // All four start in the same frame at the same speed, so their steps match
                    // until one is posed less often; that makes Twin comparable with Behind.
                    rig.Animator.SetFloat(CharacterRig.Params.Speed, CharacterRig.WalkBoolSpeed);
                    return rig;
                }
                Ahead = Walker("Ahead", new Vector3(0, 0, 8));
                Behind = Walker("Behind", new Vector3(0, 0, -15));
                Twin = Walker("Twin", new Vector3(3, 0, -15));
                Twin.AlwaysPosed = true;
                Far = Walker("Far", new Vector3(0, 0, 60));
                // Made last, so its late tick runs after the walkers'.
                Camera = scene.CreateObject("Camera");
                Camera.AddComponent(new CameraView());
                Turn = Camera.AddComponent(new LateTurn());
                Camera.SetActive(false);
            }));
            Host.LoadScene(0);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    private static int[] CountPosedFrames(Street s, int frames, params CharacterRig[] rigs)
    {
        var counts = new int[rigs.Length];
        var last = rigs.Select(r => r.HipL.LocalRotation).ToArray();
        for (int f = 0; f < frames; f++)
        {
            s.Host.Step();
            for (int i = 0; i < rigs.Length; i++)
            {
                var now = rigs[i].HipL.LocalRotation;
                // An exact comparison works because a walking hip turns with each new pose; a
                // character standing still would count as not posed.
                if (now != last[i]) counts[i]++;
                last[i] = now;
            }
        }
        return counts;
    }

    [Fact]
    public void Without_a_camera_all_are_posed_every_frame_and_with_one_the_unseen_and_far_less_often()
    {
        using var s = new Street();
        var all = new[] { s.Ahead, s.Behind, s.Twin, s.Far };
        Assert.All(CountPosedFrames(s, 60, all), n => Assert.Equal(60, n));

        s.Camera.SetActive(true);
        var n = CountPosedFrames(s, 120, all);
        Assert.Equal(120, n[0]);
        Assert.Equal(120, n[2]);
        // Two seconds behind the camera: a pose every half second or so.
        Assert.InRange(n[1], 1, 8);
        // Sixty metres ahead: about every tenth of a second.
        Assert.InRange(n[3], 8, 60);
    }

    [Fact]
    public void An_unseen_walker_turned_to_picks_up_in_step_with_an_always_posed_twin()
    {
        using var s = new Street();
        s.Host.Step(60);
        // Proves the two start out equal, so a later gap can only come from the frames in which
        // Behind was not posed.
        Assert.Equal(s.Twin.HipL.LocalRotation, s.Behind.HipL.LocalRotation);

        s.Camera.SetActive(true);
        s.Host.Step(97);
        // The turn comes after the walkers decided on this frame: they must catch up before it is drawn.
        s.Turn.To = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var before = s.Behind.HipL.LocalRotation;
        s.Host.Step();
        var seen = s.Behind.HipL.LocalRotation;
        Assert.NotEqual(before, seen);
        // The dot product of two unit quaternions is 1 for equal rotations, and the sign is
        // dropped because q and -q are the same rotation. Over 0.99999 means no more than about
        // half a degree apart.
        float gap = MathF.Abs(Quaternion.Dot(seen, s.Twin.HipL.LocalRotation));
        Assert.True(gap > 0.99999f, $"the walk's phase jumped: |dot| {gap}");
        Assert.Equal(s.Twin.ShownSpeed, s.Behind.ShownSpeed);
    }

    [Fact]
    public void The_far_side_of_the_threshold_holds_until_well_past_it_and_no_camera_poses_all()
    {
        using var s = new Street();
        var detail = PoseDetail.Of(s.Host.Engine);
        bool far = false;
        Assert.Equal(0f, detail.Wait(new Vector3(0, 1, 80), 1f, ref far, out bool seenWithout));
        Assert.True(seenWithout);
        Assert.False(far);

        s.Camera.SetActive(true);
        s.Host.Step();
        // The far flag is passed by ref and carries over from step to step, so the order counts:
        // 20 m is near on the way out but still far on the way back from 23 m. The switch out lies
        // between 20 and 23 m, the switch back between 17 and 19 m.
        var steps = new (float Z, bool Far)[] { (17, false), (20, false), (23, true), (20, true), (19, true), (17, false), (30, true) };
        foreach (var (z, expected) in steps)
        {
            float wait = detail.Wait(new Vector3(0, 1, z), 1f, ref far, out bool seen);
            Assert.True(seen);
            Assert.True(far == expected, $"at {z} m far should be {expected}");
            Assert.Equal(expected, wait > 0f);
        }
        Assert.False(detail.Sees(new Vector3(0, 1, -12), 1f));
        Assert.False(detail.Sees(new Vector3(40, 1, 10), 1f));
        Assert.True(detail.Sees(new Vector3(4, 1, 10), 1f));
        // Just outside the edge of the picture, but its shadow may fall inside.
        Assert.True(detail.Sees(new Vector3(14f, 1, 10), 1f));
    }
}
