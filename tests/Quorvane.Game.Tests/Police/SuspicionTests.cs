/*
 * Covers what raises suspicion, how long it lasts, and the busted sequence that ends in a fine.
 * Suspicion comes from a hand-over near an officer or directly from StartSuspicion; an officer in
 * reach then cuffs the player, _IsArrested turns true, and screens, release and fine follow on a
 * timer. The tests step through that timer with waits that add up, so changing one wait moves all
 * later checks. A Beat supplies the town, built on its own garden or on one from a deal, a
 * workshop setup or a restart. PendingFineKey in the store carries an unsettled fine across a
 * killed run.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quorvane.Game.Core;
using Quorvane.Game.Police;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Customers;
using Quorvane.Game.Tests.Production;
using Quorvane.Game.Items;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Tests.Police;

public class SuspicionTests
{
    [Theory]
    [InlineData(5f, true, false, true)]
    [InlineData(15f, true, false, false)]
    [InlineData(5f, false, false, true)]   // the wrong goods: the scan runs all the same
    [InlineData(5f, true, true, false)]    // the tutorial never calls the police on a deal
    public void A_hand_over_starts_suspicion_only_with_an_officer_within_ten_metres(float metres, bool stocked, bool tutorial, bool suspected)
    {
        using var d = new Deals();
        // Shares the garden of the deals. It is not in a using, because disposing a Beat disposes
        // its garden, and here that is left to d.
        var beat = new Beat(garden: d.Garden);
        d.WaitForMessages(1);
        var c = d.Accept(d.Entries[0]);
        if (stocked) d.Stock(c);
        var officer = beat.Alone();
        d.Garden.AimAt(c.Owner);
        // Beside the player, on the walkable side away from the customer.
        var p = beat.Player.Transform.Position;
        var away = Vector3.Normalize(new Vector3(p.X - c.Transform.Position.X, 0, p.Z - c.Transform.Position.Z));
        var mesh = NavigationOf(d);
        Vector3? spot = null;
        // Tries 24 directions 15 degrees apart, a full circle that starts directly away from the
        // customer. Each candidate lies exactly the given distance from the player; the first one
        // that is walkable and more than 2 m from the customer wins.
        for (int turn = 0; turn < 24 && spot is null; turn++)
        {
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 12f));
            var at = p + dir * metres;
            if (mesh.IsWalkable(at) && Vector3.Distance(at, c.Transform.Position) > 2f) spot = at;
        }
        Assert.NotNull(spot);
        beat.Put(officer, spot!.Value);
        // Set only now, after the message and the accepted deal, so the flag affects nothing but
        // the hand-over.
        d.Garden.Game.IsTut = tutorial;
        d.Host.Step();

        d.Garden.Tap(BtnType.Drug_Give_Btn);
        Assert.Equal(suspected, beat.Station.isUnderSuspicion);
        Assert.Equal(suspected, beat.Shown("SuspicionUI"));
        if (suspected) Assert.Equal("Under Suspicion", d.Host.Text("SuspicionStatus"));
        // Only the row without stock compares the warning; for stocked rows both sides are empty.
        Assert.Equal(stocked ? "" : "Wrong Order", stocked ? "" : d.Warning);
        // Expected in all four rows, so a row without suspicion still proves that the hand-over
        // was attempted.
        Assert.Contains(d.Host.Log.Entries, e => e.Text.Contains("Player is giving drugs...", StringComparison.Ordinal));
    }

    private static Platform.Navigation.WalkableMesh NavigationOf(Deals d) =>
        Platform.Navigation.NavigationSystem.Of(d.Host.Engine).Mesh!;

    [Fact]
    public void Suspicion_that_is_not_renewed_ends_after_twenty_seconds()
    {
        using var b = new Beat();
        // With no arguments this sends all officers off duty, so nobody can renew the suspicion or
        // arrest the player.
        b.OnDuty();
        b.Station.StartSuspicion();
        var bar = b.Host.Get<Platform.UI.UiImage>("SuspicionBar").Owner.Transform.Find("Fill")!.Owner.GetComponent<Platform.UI.UiImage>()!;
        b.Run(10f);
        // Ten of twenty seconds leave the bar half full, give or take 0.02.
        Assert.InRange(bar.FillAmount, 0.48f, 0.52f);
        // Brings the total to 19.9 s, with suspicion still on; the 0.2 s below carries it to 20.1
        // s, past the end.
        b.Run(9.9f);
        Assert.True(b.Station.isUnderSuspicion && b.Shown("SuspicionUI"));
        b.Run(0.2f);
        Assert.False(b.Station.isUnderSuspicion);
        Assert.False(b.Shown("SuspicionUI"));
        Assert.False(b.Station.SuspicionCountdownRunning);
        b.Garden.AssertClean();
    }

    /// <summary>
    /// Demands a point and two zeros after a whole amount, so a notice formatted with a decimal
    /// comma does not match. The group holds the amount.
    /// </summary>
    private static readonly Regex FinePattern = new(@"^Fine : \$(\d+)\.00$");

    /// <summary>
    /// 500 coins cover the largest fine of 200, while 30 fall short of the smallest, 50. The two
    /// rows therefore reach the paid and the unpaid ending whatever fine is drawn.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(30)]
    public void Staying_at_arms_reach_of_a_cuffing_officer_ends_in_the_busted_sequence_and_the_fine(int coins)
    {
        // Kept so that the finally block can put it back; a leftover German culture could change
        // the formatting in later tests on this thread.
        var culture = CultureInfo.CurrentCulture;
        // A comma for the decimal point on this machine must not reach the notice.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var b = new Beat(coins);
            var o = b.Alone();
            b.PutPlayer(Beat.Pavement);
            b.Put(o, Beat.Pavement + new Vector3(1.5f, 0, 0));
            b.Step();
            b.Station.StartSuspicion();
            b.RunUntil(() => b.Station.ArrestingPlayer, "the officer starts cuffing", 2f);
            Assert.Same(o.arrestState, o.currentState);
            Assert.True(b.Shown("CuffingUI"));
            // Engine time, not wall-clock time, so the 2.5 s of cuffing are measured in simulated
            // frames and do not depend on the machine's speed.
            double cuffedAt = b.Now;
            b.RunUntil(() => b.Station._IsArrested, "the cuffs close", 3f);
            Assert.InRange(b.Now - cuffedAt, 2.5 - 0.05, 2.5 + 0.05);

            var anim = b.Player.GetComponent<Platform.Animation.Animator>()!;
            Assert.Equal(1, anim.TriggerCount("KneelDown"));
            Assert.Equal(1, b.Host.Audio.CountOf("Sfx_Busted"));
            Assert.False(b.Shown("PlayHud"));
            Assert.False(b.Shown(PlayerBuilder.OverlayName));
            Assert.False(b.Shown("SuspicionUI"));
            Assert.Same(b.Host.Find("BustedCam").GetComponent<CameraView>(), b.Garden.DrawingCamera);

            // Counted from the arrest, the checks fall at 2.05 s (busted panel), 5.05 s (black
            // screen), 6.55 s (release), 8.55 s (notice) and 9.1 s (fine settled).
            b.Run(2.05f);
            // Suspicion is over: the officer stands by, off the road or on it, while the player is taken away.
            Assert.Same(o.idleState, o.currentState);
            Assert.True(b.Shown("BustedPanel"));
            b.Run(3f);
            Assert.True(b.Shown("BlackScreen"));
            b.Run(1.5f);
            var release = b.Garden.Game.PlayerPos!.Position;
            Assert.True(Vector3.Distance(release, b.Player.Transform.Position) < 0.3f, "the player is let out at the station");
            // The player is already out, but the coins must stay untouched until the notice has
            // been shown.
            Assert.Equal(coins, b.Coins);
            b.Run(2f);
            Assert.True(b.Shown("NoticePanel"));
            Assert.False(b.Shown("BustedPanel"));
            var m = FinePattern.Match(b.Host.Text("FineTxt"));
            Assert.True(m.Success, b.Host.Text("FineTxt"));
            int fine = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.InRange(fine, 50, 200);
            Assert.Equal(0, fine % 5);
            b.Run(0.55f);
            Assert.False(b.Shown("BlackScreen"));
            Assert.False(b.Station._IsArrested);
            // All or nothing: 500 coins and a fine of 120 leave 380, while 30 coins stay 30 and
            // the unpaid text appears.
            Assert.Equal(coins >= fine ? coins - fine : coins, b.Coins);
            Assert.Equal(coins < fine, b.Shown("UnpaidTxt"));
            // The pending fine is cleared in both endings, so one that could not be paid does not
            // come back at the next start.
            Assert.False(b.Host.Store.HasKey(PoliceStationManager.PendingFineKey));

            // The play display and the player's overlay return only when the notice is closed, not
            // when the sequence ends.
            b.Host.Tap("CloseNoticeBtn");
            Assert.False(b.Shown("NoticePanel"));
            Assert.True(b.Shown("PlayHud"));
            Assert.True(b.Shown(PlayerBuilder.OverlayName));
            Assert.False(b.Shown("CuffingUI"));
            b.Garden.AssertClean();
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(8.6f)]  // the fine decided, the notice up, the coins not yet taken
    [InlineData(9.2f)]  // the fine taken
    public void A_run_killed_during_the_busted_sequence_takes_the_fine_once(float secondsIn)
    {
        using var b = new Beat(500);
        var o = b.Alone();
        b.PutPlayer(Beat.Pavement);
        b.Put(o, Beat.Pavement + new Vector3(1.5f, 0, 0));
        b.Step();
        b.Station.StartSuspicion();
        b.RunUntil(() => b.Station._IsArrested, "busted", 5f);
        b.Run(secondsIn);
        // The amount is drawn during the sequence, so it is read from the station before the run
        // ends.
        int fine = b.Station.CurrentFine;
        b.Step();

        // Restarts without a graceful shutdown, so only what was already stored survives. The fine
        // must have been taken exactly once by then, whether before the kill or at this start.
        using var next = new Beat(garden: b.Garden.Restart(graceful: false));
        Assert.Equal(500 - fine, next.Coins);
        Assert.False(next.Host.Store.HasKey(PoliceStationManager.PendingFineKey));
        // An ordinary restart on top shows that it is not taken again: with a fine of 100, both
        // later runs hold 400.
        using var third = new Beat(garden: next.Garden.Restart());
        Assert.Equal(500 - fine, third.Coins);
    }

    [Fact]
    public void A_stored_fine_the_game_never_gives_is_dropped_not_taken()
    {
        var keys = Cultivation.Garden.Owned(500);
        keys["TotalDays"] = 4;
        // 73 lies between 50 and 200 but is not a multiple of 5, so no drawn fine can have this
        // value.
        keys[PoliceStationManager.PendingFineKey] = 73;
        using var b = new Beat(garden: new Cultivation.Garden(keys));
        Assert.Equal(500, b.Coins);
        Assert.False(b.Host.Store.HasKey(PoliceStationManager.PendingFineKey));
        // The dropped value must leave exactly one log entry that names the key.
        Assert.Single(b.Host.Log.Entries, e => e.Text.Contains(PoliceStationManager.PendingFineKey, StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_busted_at_the_mixing_station_leaves_it_with_the_unit_finished_and_the_rest_returned()
    {
        var keys = Workshop.Keys();
        using var b = new Beat(garden: new Cultivation.Garden(keys));
        var g = b.Garden;
        g.Give((ItemType.GreenAid, 3), (ItemType.Zap, 3));
        g.EnterMixing();
        g.ChooseToMix(ItemType.GreenAid, 3);
        g.ChooseToMix(ItemType.Zap, 3);
        g.TapIn("MixingPanel", "MixButton");
        // Guards the setup: the arrest has to interrupt a mix that is really running.
        Assert.True(Workshop.Mixer.Mixing);

        var o = b.Alone();
        // About 1.1 m from the player on the diagonal, close enough to arrest without a chase.
        b.Put(o, b.Player.Transform.Position + new Vector3(0.8f, 0, 0.8f));
        b.Station.StartSuspicion();
        b.RunUntil(() => b.Station._IsArrested, "busted at the station", 5f);
        b.Step();
        // The test never leaves the station itself, so flags, camera and panel must all have been
        // reset by the arrest.
        Assert.False(Workshop.Mixer.OnMixingTable);
        Assert.False(Workshop.Mixer.Mixing);
        Assert.False(g.Game.DisableRay);
        Assert.False(g.Find("MixingCam").ActiveSelf);
        Assert.False(g.Find("MixingPanel").ActiveInHierarchy);
        // One unit mixed into the output, two of each back in the bar.
        Assert.Equal(2, g.Held(ItemType.GreenAid));
        Assert.Equal(2, g.Held(ItemType.Zap));
        // Closes the account: of 3 units of each ingredient, one went into this VoltGrass and two
        // came back, so nothing is lost or doubled.
        Assert.Equal(1, Workshop.MixOutput.CountOf(ItemType.VoltGrass));
    }

    [Fact]
    public void The_busted_camera_keeps_clear_of_a_wall_the_player_was_caught_against()
    {
        using var b = new Beat();
        var o = b.Alone();
        b.PutPlayer(Beat.Pavement);
        var player = b.Player.Transform;
        // A wall right in front of the player, where the camera would stand first.
        var wall = b.Host.ActiveScene!.CreateObject("TestWall");
        // The wall takes the player's rotation, so its 12 m width lies across the view. Its box is
        // centred 2.5 m up and 5 m high, so it rises from the player's own ground level.
        wall.Transform.Position = player.Position + player.Forward * 1.2f;
        wall.Transform.Rotation = player.Rotation;
        wall.AddComponent(new Platform.Physics.BoxCollider { Size = new Vector3(12f, 5f, 0.4f), Center = new Vector3(0, 2.5f, 0) });
        // Behind the player, so the officer can reach them without the wall in between.
        b.Put(o, Beat.Pavement - player.Forward * 1.5f);
        b.Step();
        b.Station.StartSuspicion();
        b.RunUntil(() => b.Station._IsArrested, "busted", 5f);
        var cam = b.Host.Find("BustedCam").Transform.Position;
        var chest = player.Position + new Vector3(0, 0.9f, 0);
        var physics = Platform.Physics.PhysicsWorld.Of(b.Host.Engine);
        // The ray goes from chest height to the camera and stops there, so things behind the
        // camera do not count. It tests all layers, and a hit means something stands between the
        // two.
        Assert.False(physics.Raycast(chest, cam - chest, Vector3.Distance(cam, chest), Platform.Physics.Layers.All, out var hit),
            $"the view from {cam} is blocked by {hit.Collider?.Owner.Name}");
    }
}
