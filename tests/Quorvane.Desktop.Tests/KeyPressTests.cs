using Quorvane.Platform;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Input;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop.Tests;

public class KeyPressTests
{
    [Theory]
    // Pressed and released between two frames: only the press queue has it.
    [InlineData(new[] { (int)KeyboardKey.E }, false, 1)]
    // An ordinary press shows in both the queue and the pressed state, and still counts once.
    [InlineData(new[] { (int)KeyboardKey.E }, true, 1)]
    // Tapped twice within a frame: still one press of the button that frame.
    [InlineData(new[] { (int)KeyboardKey.E, (int)KeyboardKey.E }, false, 1)]
    [InlineData(new int[0], false, 0)]
    public void A_key_press_within_one_frame_reaches_its_button_once(int[] queued, bool stillPressed, int taps)
    {
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "Keys", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            var o = scene.CreateObject("Take", canvas.Transform);
            o.AddComponent<UiRect>().At(0.5f, 0.5f, 0, 0, 200, 100);
            o.AddComponent<UiButton>().KeyHint = "E";
        }));
        host.LoadScene(0);
        host.Step();
        var keys = new List<string>();
        InputMapper.PressedKeys(queued, k => stillPressed && k == (int)KeyboardKey.E, keys);
        var names = new List<string>();
        InputMapper.Tokens(keys, new Quorvane.Platform.Input.KeyBindings(), names);
        var ui = UiSystem.Of(host.Engine);
        foreach (var n in names) ui.PressKey(n);
        Assert.Equal(taps, host.Engine.ActiveScene!.Find("Take")!.GetComponent<UiButton>()!.TapCount);
    }

    [Fact]
    public void Both_enter_keys_are_one_enter()
    {
        var keys = new List<string>();
        InputMapper.PressedKeys(new[] { (int)KeyboardKey.Enter, (int)KeyboardKey.KpEnter, (int)KeyboardKey.Q }, _ => false, keys);
        var names = new List<string>();
        InputMapper.Tokens(keys, new Quorvane.Platform.Input.KeyBindings(), names);
        Assert.Equal(new[] { "Q", "Enter" }, names);
    }

    [Fact]
    public void A_key_pressed_while_a_rebinding_waits_binds_and_reaches_no_button()
    {
        var bindings = new Quorvane.Platform.Input.KeyBindings();
        bindings.BeginCapture("Use", pad: false);
        var names = new List<string>();
        InputMapper.Tokens(new[] { "G", "Q" }, bindings, names);
        Assert.Empty(names);
        Assert.Equal("G", bindings.KeyOf("Use"));
    }

    [Theory]
    // The mouse goes right and up (screen y falls): the view turns right and up, twice as far at 2x.
    [InlineData(1f, false, 1.5f, 1.5f)]
    [InlineData(2f, false, 3f, 3f)]
    // Inverted, the same movement looks down.
    [InlineData(1f, true, 1.5f, -1.5f)]
    public void Mouse_look_follows_the_sensitivity_and_the_invert_setting(float sensitivity, bool invert, float yaw, float pitch)
    {
        var look = InputMapper.MouseLook(new System.Numerics.Vector2(10, -10), sensitivity, invert);
        Assert.Equal(yaw, look.X, 3);
        Assert.Equal(pitch, look.Y, 3);
    }

    [Fact]
    public void A_pushed_stick_steps_a_list_once_then_repeats_while_held()
    {
        float held = 0f;
        var steps = new List<int>();
        // Pushed down for a second at 60 frames a second, then let go and pushed up once.
        for (int f = 0; f < 60; f++) steps.Add(PadRouter.StickStep(0.9f, ref held, 1f / 60f));
        steps.Add(PadRouter.StickStep(0.1f, ref held, 1f / 60f));
        steps.Add(PadRouter.StickStep(-0.8f, ref held, 1f / 60f));
        // One at the push, then at 0.45, 0.65 and 0.85 s.
        Assert.Equal(4, steps.Take(60).Count(s => s == 1));
        Assert.Equal(1, steps[0]);
        Assert.Equal((0, -1), (steps[60], steps[61]));
        // A light touch or a broken axis never steps.
        held = 0f;
        Assert.Equal(0, PadRouter.StickStep(0.4f, ref held, 0.1f));
        Assert.Equal(0, PadRouter.StickStep(float.NaN, ref held, 0.1f));
    }

    // A trigger's axis rests at -1: at rest the car must not creep, fully in is full pedal.
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.9f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_trigger_reads_as_a_pedal_from_rest_to_full(float axis, float pedal) =>
        Assert.Equal(pedal, InputMapper.Pedal(axis), 3);

    [Theory]
    // Stepping right from nothing starts at the first slot that answers; empty and dead slots are passed over.
    [InlineData(-1, 1, "3,5", 2)]
    [InlineData(2, 1, "3,5", 4)]
    // Past the end it wraps to the start; left from nothing starts at the end.
    [InlineData(4, 1, "3,5", 2)]
    [InlineData(-1, -1, "3,5", 4)]
    // No slot answers: the cursor stays where it was.
    [InlineData(2, 1, "", 2)]
    public void The_pads_cross_steps_to_the_next_bar_slot_that_answers(int from, int dir, string answering, int expected)
    {
        var live = answering.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var pressed = new List<string>();
        int at = PadRouter.StepSlot(from, dir, k => { pressed.Add(k); return live.Contains(k); });
        Assert.Equal(expected, at);
        Assert.True(pressed.Count <= 9, "never more than one round of the bar");
        if (live.Count > 0) Assert.Equal((expected + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), pressed[^1]);
    }
}
