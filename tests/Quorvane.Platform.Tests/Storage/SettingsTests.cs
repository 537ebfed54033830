using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Input;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Platform.Tests.Storage;

public sealed class BindingTests
{
    // Three buttons of the HUD's kinds: the one action (E), the car (F) and a panel's own letter (C).
    private static (TestGame Game, UiButton Use, UiButton Car, UiButton Cart) Buttons()
    {
        var g = new TestGame();
        UiButton use = null!, car = null!, cart = null!;
        g.Load(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            UiButton Make(string name, string key, float x)
            {
                var o = scene.CreateObject(name, canvas.Transform);
                o.AddComponent<UiRect>().At(0, 0, x, 100, 200, 100);
                var b = o.AddComponent<UiButton>();
                b.KeyHint = key;
                return b;
            }
            use = Make("Give", "E", 0);
            car = Make("EnterCar", "F", 300);
            cart = Make("NewGame", "N", 600);
        });
        g.Frames();
        return (g, use, car, cart);
    }

    private static void Press(TestGame g, KeyBindings bindings, string key)
    {
        var tokens = new List<string>();
        bindings.TokensForKey(key, tokens);
        foreach (var t in tokens) UiSystem.Of(g.Engine).PressKey(t);
    }

    [Fact]
    public void A_rebound_action_answers_its_new_key_and_its_chip_shows_it()
    {
        var (g, use, car, _) = Buttons();
        var bindings = new KeyBindings();
        var outcome = bindings.BindKey("Use", "F");

        // F belonged to the car: the two swap, and the screen says so.
        Assert.Equal("Car", outcome.Displaced?.Id);
        Assert.Equal("E", outcome.DisplacedGot);
        Assert.Contains("swapped", outcome.Message(pad: false));
        Press(g, bindings, "F");
        Assert.Equal((1, 0), (use.TapCount, car.TapCount));
        Press(g, bindings, "E");
        Assert.Equal((1, 1), (use.TapCount, car.TapCount));
        Assert.Equal("F", bindings.Chip("E")?.Text);
        Assert.Equal("E", bindings.Chip("F")?.Text);
    }

    [Fact]
    public void An_old_key_does_nothing_and_a_taken_panel_letter_loses_its_chip()
    {
        var (g, use, _, cart) = Buttons();
        var bindings = new KeyBindings();
        bindings.BindKey("Use", "N");

        Press(g, bindings, "E");
        Assert.Equal(0, use.TapCount);
        // N now does the action; the panel's N shortcut is no longer reachable by key, and says so by having no chip.
        Press(g, bindings, "N");
        Assert.Equal((1, 0), (use.TapCount, cart.TapCount));
        Assert.Null(bindings.Chip("N"));
        bindings.ResetAll();
        Press(g, bindings, "N");
        Assert.Equal(1, cart.TapCount);
        Assert.Equal("N", bindings.Chip("N")?.Text);
    }

    [Theory]
    // Keys: a free key moves without displacing anyone.
    [InlineData("Use", "G", false, null, null)]
    // A held action takes a button action's key by swapping too.
    [InlineData("Run", "E", false, "Use", "LeftShift")]
    // The handbrake may share with a button action (Space mixes at a station and brakes in a car) ...
    [InlineData("Handbrake", "E", false, null, null)]
    // ... but not with walking, and walking cannot take Space in turn (it would mix too): it is left without.
    [InlineData("Handbrake", "W", false, "MoveForward", null)]
    [InlineData("MoveForward", "T", false, "Take", "W")]
    // Pad: run onto the bumper that puts things down, which gets the stick press.
    [InlineData("Run", "LB", true, "PutDown", "LS")]
    // An action without a pad button takes a taken one: the other is left without rather than doubled.
    [InlineData("Shop", "Y", true, "Take", null)]
    // The amount triggers swap like any other.
    [InlineData("Less", "Y", true, "Take", "LT")]
    public void A_conflicting_binding_swaps_or_leaves_the_other_without(string action, string key, bool pad, string? displaced, string? got)
    {
        var bindings = new KeyBindings();
        var outcome = pad ? bindings.BindPad(action, key) : bindings.BindKey(action, key);
        Assert.Equal(displaced, outcome.Displaced?.Id);
        Assert.Equal(got, outcome.DisplacedGot);
        Assert.Equal(key, pad ? bindings.PadOf(action) : bindings.KeyOf(action));
        Assert.Empty(bindings.Conflicts());
    }

    [Fact]
    public void The_shipped_table_has_no_clashes_and_every_default_is_bindable()
    {
        var bindings = new KeyBindings();
        Assert.Empty(bindings.Conflicts());
        foreach (var a in InputActions.All)
        {
            Assert.True(a.DefaultKey is null || KeyNames.IsBindableKey(a.DefaultKey) || a.DefaultKey == "Escape", a.Id);
            Assert.True(a.DefaultPad is null || KeyNames.IsPad(a.DefaultPad), a.Id);
        }
    }

    [Fact]
    public void Chips_show_the_pad_button_after_the_pad_was_used_and_no_key_dressed_as_one()
    {
        var bindings = new KeyBindings();
        bindings.LastDevice = InputDevice.Pad;
        Assert.Equal(new ChipLabel("A", true, "A"), bindings.Chip("E"));
        // The pad's B goes back; the shop's key B must not sit beside it looking like the same button.
        Assert.Equal(new ChipLabel("B", true, "B"), bindings.Chip("Escape"));
        // Nothing on the pad opens the shop or presses a panel's letter: no chip rather than a key's.
        Assert.Null(bindings.Chip("B"));
        Assert.Null(bindings.Chip("N"));
        bindings.LastDevice = InputDevice.Keyboard;
        Assert.Equal("E", bindings.Chip("E")?.Text);
        Assert.Equal("Esc", bindings.Chip("Escape")?.Text);
    }

    [Fact]
    public void A_waiting_rebinding_takes_the_next_press_and_escape_cancels_it()
    {
        var bindings = new KeyBindings();
        var seen = new List<BindOutcome?>();
        bindings.Captured += (o, _) => seen.Add(o);

        bindings.BeginCapture("Punch", pad: false);
        Assert.True(bindings.OfferKey("Escape"));
        Assert.Equal("R", bindings.KeyOf("Punch"));
        Assert.Null(seen[^1]);

        bindings.BeginCapture("Punch", pad: false);
        Assert.True(bindings.OfferKey("G"));
        Assert.Equal("G", bindings.KeyOf("Punch"));
        Assert.False(bindings.OfferKey("H"));

        bindings.BeginCapture("Run", pad: true);
        Assert.True(bindings.OfferPad("RB"));
        Assert.Equal("RB", bindings.PadOf("Run"));
        Assert.Null(bindings.CapturingAction);
    }
}

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_folder, PlayerSettings.FileName);

    public SettingsFileTests() => Directory.CreateDirectory(_folder);
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Settings_and_bindings_survive_a_restart()
    {
        var log = new GameLog();
        var s = PlayerSettings.Load(_folder, log);
        s.Bindings.BindKey("Use", "F");
        s.Bindings.BindPad("Run", "RB");
        s.MouseSensitivity = 1.75f;
        s.InvertLook = true;
        s.FieldOfView = 72f;
        s.InterfaceScale = 150;
        s.Window = WindowMode.Borderless;
        s.FrameCap = 144;
        s.ShowFrameRate = true;
        Assert.True(s.SaveIfDirty());
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = PlayerSettings.Load(_folder, log);
        Assert.Equal(("F", "E", "RB"), (again.Bindings.KeyOf("Use"), again.Bindings.KeyOf("Car"), again.Bindings.PadOf("Run")));
        Assert.Equal((1.75f, true, 72f, 150, WindowMode.Borderless, 144, true),
            (again.MouseSensitivity, again.InvertLook, again.FieldOfView, again.InterfaceScale, again.Window, again.FrameCap, again.ShowFrameRate));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"interfaceScale\": \"big\"}")]
    [InlineData("{\"keys\": {\"Use\": 5}}")]
    public void A_damaged_file_starts_with_defaults_and_is_kept_aside(string text)
    {
        File.WriteAllText(FilePath, text);
        var log = new GameLog();
        var s = PlayerSettings.Load(_folder, log);

        Assert.Equal((100, 1f), (s.InterfaceScale, s.MouseSensitivity));
        Assert.True(s.Bindings.IsDefault);
        Assert.Equal(text, File.ReadAllText(FilePath + ".unreadable"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be read"));
        // The next save writes a fresh file beside the kept one.
        s.ShowFrameRate = true;
        s.SaveIfDirty();
        Assert.True(PlayerSettings.Load(_folder, new GameLog()).ShowFrameRate);
        Assert.Equal(text, File.ReadAllText(FilePath + ".unreadable"));
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range_and_bad_bindings_fall_back()
    {
        File.WriteAllText(FilePath, """
            { "mouseSensitivity": 40, "fieldOfView": -5, "interfaceScale": 153, "windowMode": 9, "windowWidth": 10,
              "frameCap": 61, "keys": { "Use": "NoSuchKey", "Punch": "F", "Ghost": "G" }, "pad": { "Run": "Q" } }
            """);
        var log = new GameLog();
        var s = PlayerSettings.Load(_folder, log);

        Assert.Equal((PlayerSettings.MaxSensitivity, PlayerSettings.MinFieldOfView, 150, WindowMode.Windowed, PlayerSettings.MinWindowWidth, 60),
            (s.MouseSensitivity, s.FieldOfView, s.InterfaceScale, s.Window, s.WindowWidth, s.FrameCap));
        Assert.Equal("E", s.Bindings.KeyOf("Use"));
        Assert.Equal("LS", s.Bindings.PadOf("Run"));
        // Punch and the car both on F: punch, later in the list, goes back to its own R.
        Assert.Equal(("F", "R"), (s.Bindings.KeyOf("Car"), s.Bindings.KeyOf("Punch")));
        Assert.Empty(s.Bindings.Conflicts());
        Assert.False(File.Exists(FilePath + ".unreadable"));
        Assert.True(log.Entries.Count(e => e.Level == LogLevel.Warning) >= 8);
    }
}
