/*
 * Plays the opening talk in a freshly loaded gameplay scene and checks when it can be skipped, how
 * it ends, its line timing and its voices, then the gate trigger that turns the player towards the
 * workshop. NewGame leaves "1stTimePlayed" unset so that the intro runs; the one test that stores
 * it expects no intro. ShownLine and VoicesPlayed read progress from the shown objects and the
 * audio history, so a test steps the host first and asks afterwards. The babble test needs no
 * scene and works on the generated samples alone.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shell;
using Quorvane.Game.Tests.Support;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Tutorial;

public class IntroTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The single step lets the loaded scene
    /// run a frame before anything is read.
    /// </summary>
    private static GameTestHost NewGame()
    {
        var g = new GameTestHost();
        g.LoadScene(GameScenes.Gameplay);
        g.Step();
        return g;
    }

    /// <summary>
    /// Gives the index of the line on screen, or null between lines. The assert inside the loop
    /// fails the test if two lines are shown at once, so each call also checks that lines do not
    /// overlap.
    /// </summary>
    private static int? ShownLine(GameTestHost g)
    {
        int? shown = null;
        for (int i = 0; i < 9; i++)
            if (g.IsShown("Dialogue" + i)) { Assert.Null(shown); shown = i; }
        return shown;
    }

    /// <summary>
    /// Counts over the whole history, so an unchanged number means that no further line has started
    /// since the last count.
    /// </summary>
    private static int VoicesPlayed(GameTestHost g) => g.Audio.History.Count(p => p.Name.StartsWith("IntroLine", StringComparison.Ordinal));

    [Fact]
    public void The_skip_button_waits_six_seconds_while_the_intro_camera_shows_the_talk()
    {
        using var g = NewGame();
        Assert.Equal("IntroCamera", CameraView.Current(g.Engine)!.Owner.Name);
        // 5.9 s and then 0.2 s more bracket the six seconds: the button is hidden just before and
        // shown at about 6.1 s.
        g.RunSeconds(5.9f);
        Assert.False(g.IsShown("SkipBtn"));
        Assert.False(UiSystemKey(g));
        Assert.False(GameManager.instance!.InPlay);
        g.RunSeconds(0.2f);
        Assert.True(g.IsShown("SkipBtn"));
        Assert.Equal("Space", g.Button("SkipBtn").KeyHint);
        g.AssertNoErrors();
    }

    /// <summary>
    /// This really presses Space and returns whether the press was taken. Once the button is shown,
    /// calling it would skip the intro.
    /// </summary>
    private static bool UiSystemKey(GameTestHost g) => Platform.UI.UiSystem.Of(g.Engine).PressKey("Space");

    [Fact]
    public void A_skip_during_a_line_ends_the_talk_and_play_begins_at_once()
    {
        using var g = NewGame();
        g.RunSeconds(IntroBuilder.TalkStart + DialogueManger.LineStart(2) + 1f);
        Assert.Equal(2, ShownLine(g));
        int voices = VoicesPlayed(g);
        Assert.Equal(3, voices);

        g.Tap("SkipBtn");
        g.Step();
        Assert.False(g.IsShown(IntroBuilder.RootName));
        Assert.False(g.IsShown("SkipBtn"));
        Assert.True(GameManager.instance!.InPlay);
        Assert.True(g.IsShown("MainCanvas"));
        Assert.Equal(PlayerBuilder.CameraName, CameraView.Current(g.Engine)!.Owner.Name);

        // The last line starts 36.2 s after the first, so 45 s is long enough for any line still
        // scheduled after the skip to show up as an extra voice.
        g.RunSeconds(45f);
        Assert.Equal(voices, VoicesPlayed(g));
        Assert.Null(ShownLine(g));
        g.AssertNoErrors();
    }

    [Fact]
    public void The_talk_keeps_its_timing_and_watching_to_the_end_also_begins_play()
    {
        using var g = NewGame();
        var old = g.Find("OldMan").GetComponent<Animator>()!;
        var you = g.Find(PlayerBuilder.PlayerName).GetComponent<Animator>()!;
        var starts = new float?[9];
        float talkStart = float.NaN;
        // The frame limit keeps a talk that never ends from hanging the test; the checks below
        // then fail instead.
        for (int frame = 0; frame < 60 * 45 && !GameManager.instance!.InPlay; frame++)
        {
            g.Step();
            // A line stays up for many frames; the null check keeps only the time of its first
            // one.
            if (ShownLine(g) is { } line && starts[line] is null) starts[line] = g.Engine.Time.Time;
            if (float.IsNaN(talkStart) && starts[0] is { } s0) talkStart = s0;
        }
        Assert.All(starts, s => Assert.NotNull(s));
        Assert.Equal(36.2f, starts[8]!.Value - talkStart, 1);
        Assert.Equal(3.2f, starts[1]!.Value - talkStart, 1);
        // Five lines for Tavi, and the player's turns including the wordless one before the last line.
        Assert.Equal(5, old.TriggerCount("Talk") + old.TriggerCount("Talk1"));
        Assert.Equal(5, you.TriggerCount("Talk") + you.TriggerCount("Talk0"));
        // The two animators make 5 + 5 = 10 gestures but only nine voices play, as the wordless
        // turn has no line.
        Assert.Equal(9, VoicesPlayed(g));
        Assert.All(g.Audio.History.Where(p => p.Name.StartsWith("IntroLine", StringComparison.Ordinal)), p => Assert.Equal("SFX", p.Group));

        // It ran to its end on its own: the same finish as a skip.
        Assert.InRange(g.Engine.Time.Time, IntroBuilder.Length - 0.1f, IntroBuilder.Length + 0.2f);
        g.Step();
        Assert.False(g.IsShown(IntroBuilder.RootName));
        Assert.False(g.IsShown("SkipBtn"));
        Assert.True(g.IsShown(PlayerBuilder.OverlayName));
        g.AssertNoErrors();
    }

    [Fact]
    public void After_the_first_tutorial_delivery_the_intro_is_never_seen()
    {
        using var first = new GameTestHost();
        first.Store.SetInt("1stTimePlayed", 1);
        first.LoadScene(GameScenes.Gameplay);
        first.Step();
        Assert.False(first.IsShown(IntroBuilder.RootName));
        Assert.True(GameManager.instance!.InPlay);
        first.RunSeconds(10f);
        Assert.Equal(0, VoicesPlayed(first));
        Assert.Equal(PlayerBuilder.CameraName, CameraView.Current(first.Engine)!.Owner.Name);
        first.AssertNoErrors();
    }

    [Fact]
    public void Each_line_has_a_babble_that_follows_its_length_and_never_runs_into_the_next()
    {
        for (int i = 0; i < IntroBuilder.Lines.Length; i++)
        {
            var (old, text) = IntroBuilder.Lines[i];
            var voice = old ? VoiceKind.Elder : VoiceKind.Young;
            float room = DialogueManger.LineRoom(i);
            // The babble is generated for 0.35 s less than the line's room, while the check below
            // only asks that it stay under the full room.
            var samples = VoiceBabble.Generate(text, voice, room - 0.35f);
            float seconds = samples.Length / (float)SoundLibrary.SampleRate;
            Assert.True(seconds < room, $"line {i}: {seconds:0.00} s of voice in {room} s");
            Assert.True(Platform.Services.Synth.Rms(samples) > 0.03f, $"line {i} is silent");
        }
        // Both texts use the same voice and the same 10 s argument, so only the text can make the
        // difference.
        float shortLine = VoiceBabble.Seconds("To me? Really?", VoiceKind.Young, 10f);
        float longLine = VoiceBabble.Seconds(IntroBuilder.Lines[2].Text, VoiceKind.Young, 10f);
        Assert.True(longLine > shortLine * 3f, $"{shortLine} vs {longLine}");
        // The same text, voice and length must give the same samples, so the generator may not
        // draw on unseeded chance.
        Assert.Equal(VoiceBabble.Generate("Hello there", VoiceKind.Elder, 3f), VoiceBabble.Generate("Hello there", VoiceKind.Elder, 3f));
    }

    [Fact]
    public void Walking_in_through_the_gate_on_a_tutorial_day_turns_the_player_to_the_workshop()
    {
        using var g = NewGame();
        g.RunSeconds(6f);
        g.Tap("SkipBtn");
        g.Step();
        var trigger = g.Find("GateLookTrigger");
        var player = g.Find(PlayerBuilder.PlayerName);
        var ctrl = player.GetComponent<Platform.Control.ThirdPersonController>()!;
        // The player is first set 4 units to the side and stepped, then moved onto the trigger, so
        // that the trigger sees an entry. Both moves keep the player's own height.
        ctrl.Teleport(trigger.Transform.Position with { Y = player.Transform.Position.Y } + new System.Numerics.Vector3(4f, 0, 0), Rotations.Yaw(90f));
        g.Step(3);
        ctrl.Teleport(trigger.Transform.Position with { Y = player.Transform.Position.Y }, Rotations.Yaw(90f));
        g.Step(3);
        var table = g.Find("Storage Table").Transform.Position;
        // Height is dropped before normalizing, so only the heading counts. A dot product above
        // 0.99 allows about 8 degrees of error.
        var toTable = System.Numerics.Vector3.Normalize((table - player.Transform.Position) with { Y = 0 });
        Assert.True(System.Numerics.Vector3.Dot(player.Transform.Forward, toTable) > 0.99f, $"facing {player.Transform.Forward}");
    }
}
