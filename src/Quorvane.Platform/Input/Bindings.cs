namespace Quorvane.Platform.Input;

/// <summary>Which device the player touched last: chips show that device's keys.</summary>
public enum InputDevice { Keyboard, Pad }

/// <summary>
/// One thing the player can do with a key or a pad button. A button action carries a token: the key name
/// the game's buttons show as their hint (the default key's name), so every button with that hint answers
/// the action whatever key it is bound to. A held action (walking, running, the handbrake) has no token;
/// the desktop reads it as a key held down.
/// </summary>
public sealed record InputAction(string Id, string Name, string Section, string? Token, string? DefaultKey, string? DefaultPad)
{
    public bool Held => Token is null;
}

/// <summary>The game's actions, in the order the settings screen lists them.</summary>
public static class InputActions
{
    public const string Moving = "Moving";
    public const string Actions = "Actions";
    public const string Panels = "Panels";
    public const string Bar = "Bar and phone";

    // An array, so the per-frame loops over it allocate no enumerator.
    public static readonly InputAction[] All = Build();

    private static InputAction[] Build()
    {
        var list = new List<InputAction>
        {
            new("MoveForward", "Walk / drive forward", Moving, null, "W", null),
            new("MoveBack", "Walk / drive back", Moving, null, "S", null),
            new("MoveLeft", "Walk / steer left", Moving, null, "A", null),
            new("MoveRight", "Walk / steer right", Moving, null, "D", null),
            new("Run", "Run", Moving, null, "LeftShift", "LS"),
            new("Handbrake", "Handbrake", Moving, null, "Space", "A"),
            new("Use", "Use, pick up, buy", Actions, "E", "E", "A"),
            new("PutDown", "Put down", Actions, "Q", "Q", "LB"),
            new("Car", "Get in / out of a car", Actions, "F", "F", "X"),
            new("Punch", "Punch", Actions, "R", "R", "RB"),
            new("Take", "Take goods", Actions, "T", "T", "Y"),
            new("Shop", "Open the shop", Actions, "B", "B", null),
            new("Phone", "Phone", Actions, "P", "P", null),
            new("Back", "Back, close, pause", Panels, "Escape", "Escape", "B"),
            new("MainAction", "Mix, pack, skip", Panels, "Space", "Space", "Up"),
            new("Confirm", "Confirm (OK)", Panels, "Enter", "Enter", "Down"),
            // The mixer's chart and the shop's cart share the letter, so they share the pad button too.
            new("Chart", "Mixing chart / view cart", Panels, "C", "C", "Back"),
            new("Less", "Amount down", Panels, "-", "-", "LT"),
            new("More", "Amount up", Panels, "+", "+", "RT"),
        };
        for (int i = 1; i <= 9; i++)
        {
            var d = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new("Slot" + d, "Bar slot / answer " + d, Bar, d, d, null));
        }
        return list.ToArray();
    }

    private static readonly Dictionary<string, InputAction> ById = All.ToDictionary(a => a.Id, StringComparer.Ordinal);
    private static readonly Dictionary<string, InputAction> ByToken = All.Where(a => a.Token is not null).ToDictionary(a => a.Token!, StringComparer.OrdinalIgnoreCase);

    public static InputAction? Find(string id) => ById.GetValueOrDefault(id);

    /// <summary>The action whose buttons show this hint, if the hint is an action's.</summary>
    public static InputAction? ForToken(string token) => ByToken.GetValueOrDefault(token);

    /// <summary>
    /// The handbrake works only in a car and the button actions only on buttons, so they may share a key
    /// (Space brakes a car and mixes at a station). Every other pair on one key is a conflict.
    /// </summary>
    public static bool MayShare(InputAction a, InputAction b) =>
        (a.Id == "Handbrake" && !b.Held) || (b.Id == "Handbrake" && !a.Held);

    /// <summary>Keys that keep working beside the bound ones, so a player can never lock themselves out.</summary>
    public static string? FixedKey(string actionId) => actionId switch
    {
        "MoveForward" => "Up",
        "MoveBack" => "Down",
        "MoveLeft" => "Left",
        "MoveRight" => "Right",
        "Back" => "Escape",
        "Confirm" => "KpEnter",
        "Less" => "KpSubtract",
        "More" => "KpAdd",
        _ => null,
    };

    /// <summary>The pad button that keeps working beside the bound one (Start always pauses and goes back).</summary>
    public static string? FixedPad(string actionId) => actionId == "Back" ? "Start" : null;
}

/// <summary>
/// Key and pad-button names: what the settings file stores and the chips show. The desktop translates
/// its device codes to these names.
/// </summary>
public static class KeyNames
{
    /// <summary>
    /// Every key a player may bind. Escape cancels a rebinding and F11 is the fullscreen key; the arrows
    /// always walk and move through lists, so they are not given to anything else.
    /// </summary>
    public static readonly IReadOnlyList<string> Bindable = BuildKeys();

    public static readonly IReadOnlyList<string> Pads =
        ["A", "B", "X", "Y", "LB", "RB", "LT", "RT", "Back", "LS", "RS", "Up", "Down", "Left", "Right"];

    private static string[] BuildKeys()
    {
        var keys = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++) keys.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) keys.Add(c.ToString());
        keys.AddRange(["Space", "Enter", "Tab", "Backspace", "LeftShift", "RightShift", "LeftCtrl", "RightCtrl", "LeftAlt", "RightAlt",
            "Insert", "Delete", "Home", "End", "PageUp", "PageDown",
            "-", "+", "[", "]", ";", "'", ",", ".", "/", "\\", "`"]);
        for (int f = 1; f <= 12; f++) if (f != 11) keys.Add("F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int k = 0; k <= 9; k++) keys.Add("Kp" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return keys.ToArray();
    }

    private static readonly HashSet<string> BindableSet = new(BuildKeys(), StringComparer.Ordinal);
    private static readonly HashSet<string> PadSet = new(Pads, StringComparer.Ordinal);

    public static bool IsBindableKey(string? key) => key is not null && BindableSet.Contains(key);
    public static bool IsPad(string? pad) => pad is not null && PadSet.Contains(pad);

    /// <summary>How a key reads on a chip: short, as printed on keyboards.</summary>
    public static string KeyLabel(string key) => key switch
    {
        "Escape" => "Esc",
        "LeftShift" => "Shift",
        "RightShift" => "R Shift",
        "LeftCtrl" => "Ctrl",
        "RightCtrl" => "R Ctrl",
        "LeftAlt" => "Alt",
        "RightAlt" => "R Alt",
        "Backspace" => "Bksp",
        "Up" => "\u2191",
        "Down" => "\u2193",
        "Left" => "\u2190",
        "Right" => "\u2192",
        "PageUp" => "PgUp",
        "PageDown" => "PgDn",
        "Delete" => "Del",
        "Insert" => "Ins",
        "KpEnter" => "Enter",
        _ when key.StartsWith("Kp", StringComparison.Ordinal) && key.Length == 3 => "Num " + key[2],
        _ => key,
    };

    /// <summary>How a pad button reads on a chip (the cross as arrows).</summary>
    public static string PadLabel(string pad) => pad switch
    {
        "Up" => "\u2191",
        "Down" => "\u2193",
        "Left" => "\u2190",
        "Right" => "\u2192",
        _ => pad,
    };
}

/// <summary>What a chip on a button shows: the text and whether it is a pad button (drawn round).</summary>
public readonly record struct ChipLabel(string Text, bool Pad, string? PadButton = null);

/// <summary>What a rebinding did: the key went to the action; when another action had it, that one got the old key.</summary>
public readonly record struct BindOutcome(InputAction Action, string Bound, InputAction? Displaced, string? DisplacedGot)
{
    /// <summary>The line the settings screen shows.</summary>
    public string Message(bool pad)
    {
        string Label(string? k) => k is null ? "nothing" : pad ? KeyNames.PadLabel(k) : KeyNames.KeyLabel(k);
        if (Displaced is null) return $"{Action.Name}: {Label(Bound)}.";
        return DisplacedGot is null
            ? $"{Label(Bound)} was on \u201c{Displaced.Name}\u201d, which now has no {(pad ? "pad button" : "key")}."
            : $"{Label(Bound)} was on \u201c{Displaced.Name}\u201d: the two swapped, it now uses {Label(DisplacedGot)}.";
    }
}

/// <summary>
/// The player's keys and pad buttons for every action. A key goes to one action at a time: binding a key
/// that another action holds swaps the two, so nothing is ever left silently doubled. Also decides what a
/// pressed key or pad button means, and what each button's chip shows.
/// </summary>
public sealed class KeyBindings
{
    private readonly Dictionary<string, string?> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _pads = new(StringComparer.Ordinal);

    public KeyBindings() { ResetAll(); }

    /// <summary>Goes up by one at every change, so chips and the settings list can tell when to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after any change (the settings file saves on it).</summary>
    public event Action? Changed;

    /// <summary>Set by the desktop: a pad button or stick makes it Pad, a key or the mouse Keyboard.</summary>
    public InputDevice LastDevice
    {
        get => _device;
        set { if (_device != value) { _device = value; Version++; } }
    }
    private InputDevice _device;

    public string? KeyOf(string actionId) => _keys.GetValueOrDefault(actionId);
    public string? PadOf(string actionId) => _pads.GetValueOrDefault(actionId);

    public void ResetAll()
    {
        foreach (var a in InputActions.All)
        {
            _keys[a.Id] = a.DefaultKey;
            _pads[a.Id] = a.DefaultPad;
        }
        Touch();
    }

    public bool IsDefault => InputActions.All.All(a => _keys[a.Id] == a.DefaultKey && _pads[a.Id] == a.DefaultPad);

    public BindOutcome BindKey(string actionId, string key) => Bind(_keys, actionId, key);
    public BindOutcome BindPad(string actionId, string pad) => Bind(_pads, actionId, pad);

    private BindOutcome Bind(Dictionary<string, string?> map, string actionId, string name)
    {
        var action = InputActions.Find(actionId) ?? throw new ArgumentException($"No action '{actionId}'.", nameof(actionId));
        var old = map[actionId];
        InputAction? displaced = null;
        foreach (var other in InputActions.All)
        {
            if (other.Id == actionId || map[other.Id] != name || InputActions.MayShare(action, other)) continue;
            displaced = other;
            break;
        }
        string? gave = null;
        if (displaced is not null)
        {
            // The old key goes over only when it would not clash there in turn.
            gave = old is not null && !Clashes(map, displaced, old, except: actionId) ? old : null;
            map[displaced.Id] = gave;
        }
        map[actionId] = name;
        Touch();
        return new BindOutcome(action, name, displaced, gave);
    }

    private static bool Clashes(Dictionary<string, string?> map, InputAction action, string name, string except)
    {
        foreach (var other in InputActions.All)
            if (other.Id != action.Id && other.Id != except && map[other.Id] == name && !InputActions.MayShare(action, other)) return true;
        return false;
    }

    /// <summary>Put one stored binding in place while reading the settings file (no swapping, no checks).</summary>
    internal void Load(string actionId, string? key, string? pad)
    {
        _keys[actionId] = key;
        _pads[actionId] = pad;
    }

    /// <summary>Pairs of actions that share a key or a pad button and may not (only a damaged file makes them).</summary>
    public IEnumerable<(InputAction A, InputAction B, bool Pad)> Conflicts()
    {
        var all = InputActions.All;
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
            {
                if (InputActions.MayShare(all[i], all[j])) continue;
                if (_keys[all[i].Id] is { } k && k == _keys[all[j].Id]) yield return (all[i], all[j], false);
                if (_pads[all[i].Id] is { } p && p == _pads[all[j].Id]) yield return (all[i], all[j], true);
            }
    }

    internal void Touch()
    {
        Version++;
        Changed?.Invoke();
    }

    // ---------- what a press means ----------

    /// <summary>Whether this key is held for a held action: its bound key or one of its fixed ones.</summary>
    public bool IsHeld(string actionId, Func<string, bool> keyDown)
    {
        if (_keys.GetValueOrDefault(actionId) is { } k && keyDown(k)) return true;
        return InputActions.FixedKey(actionId) is { } f && keyDown(f);
    }

    public bool IsPadHeld(string actionId, Func<string, bool> padDown) =>
        _pads.GetValueOrDefault(actionId) is { } p && padDown(p);

    /// <summary>
    /// The button hints a pressed key presses: those of the button actions bound to it (or fixed on it).
    /// A key no button action holds presses its own name, so a panel's own letter shortcuts keep working,
    /// unless that name is an action's hint: a rebound action's old key then does nothing.
    /// </summary>
    public void TokensForKey(string key, List<string> into)
    {
        int before = into.Count;
        foreach (var a in InputActions.All)
        {
            if (a.Token is null) continue;
            if (_keys[a.Id] == key || InputActions.FixedKey(a.Id) == key) AddOnce(into, a.Token);
        }
        if (into.Count > before) return;
        var own = OwnName(key);
        if (own is not null && InputActions.ForToken(own) is null) AddOnce(into, own);
    }

    private static string? OwnName(string key) => key switch
    {
        "KpEnter" => "Enter",
        "KpSubtract" => "-",
        "KpAdd" => "+",
        _ when key.Length == 1 => key,
        "Space" or "Enter" or "Tab" or "Escape" or "Up" or "Down" or "Left" or "Right" => key,
        _ when key.Length is 2 or 3 && key[0] == 'F' && char.IsDigit(key[1]) => key,
        _ => null,
    };

    /// <summary>The button hints a pressed pad button presses.</summary>
    public void TokensForPad(string pad, List<string> into)
    {
        foreach (var a in InputActions.All)
        {
            if (a.Token is null) continue;
            if (_pads[a.Id] == pad || InputActions.FixedPad(a.Id) == pad) AddOnce(into, a.Token);
        }
        // The cross's sides, when no action has them, work like the arrow keys (a list's left and right).
        if (into.Count == 0 && pad is "Left" or "Right") into.Add(pad);
    }

    private static void AddOnce(List<string> into, string token)
    {
        if (!into.Contains(token)) into.Add(token);
    }

    // ---------- chips ----------

    /// <summary>
    /// What the chip of a button with this hint shows: the bound key, or, once the pad was used last, the
    /// pad button (nothing when the pad cannot press it, so a key never reads as a pad button). A panel
    /// letter shows itself; null when nothing reaches the button.
    /// </summary>
    public ChipLabel? Chip(string token)
    {
        var action = InputActions.ForToken(token);
        if (_device == InputDevice.Pad)
        {
            if (action is not null) return _pads[action.Id] is { } bound ? new ChipLabel(KeyNames.PadLabel(bound), true, bound) : null;
            // The cross works a list's left and right.
            return token is "Left" or "Right" ? new ChipLabel(KeyNames.PadLabel(token), true, token) : null;
        }
        if (action is null)
        {
            // A button action bound to this letter takes the key: the panel's shortcut no longer answers it.
            foreach (var a in InputActions.All)
                if (a.Token is not null && _keys[a.Id] == token) return null;
            return new ChipLabel(KeyNames.KeyLabel(token), false);
        }
        if (_keys[action.Id] is { } key) return new ChipLabel(KeyNames.KeyLabel(key), false);
        if (action.Id == "Back") return new ChipLabel("Esc", false);
        return _pads[action.Id] is { } p ? new ChipLabel(KeyNames.PadLabel(p), true, p) : null;
    }

    // ---------- rebinding capture ----------

    /// <summary>The action waiting for its next key (or pad button), set by the settings screen.</summary>
    public string? CapturingAction { get; private set; }
    public bool CapturingPad { get; private set; }

    /// <summary>The last rebinding's outcome, or a cancel; the settings screen shows it.</summary>
    public event Action<BindOutcome?, bool>? Captured;

    public void BeginCapture(string actionId, bool pad)
    {
        if (InputActions.Find(actionId) is null) return;
        CapturingAction = actionId;
        CapturingPad = pad;
        Version++;
    }

    public void CancelCapture()
    {
        if (CapturingAction is null) return;
        bool pad = CapturingPad;
        CapturingAction = null;
        Version++;
        Captured?.Invoke(null, pad);
    }

    /// <summary>
    /// A key pressed while a rebinding waits: binds it (Escape cancels). Returns true when the press was
    /// taken, so the game does not act on it too.
    /// </summary>
    public bool OfferKey(string key)
    {
        if (CapturingAction is null) return false;
        if (key == "Escape") { CancelCapture(); return true; }
        // A key press while waiting for a pad button is the player changing their mind.
        if (CapturingPad) { CancelCapture(); return true; }
        if (!KeyNames.IsBindableKey(key)) return true;
        var id = CapturingAction;
        CapturingAction = null;
        var outcome = BindKey(id, key);
        Captured?.Invoke(outcome, false);
        return true;
    }

    public bool OfferPad(string pad)
    {
        if (CapturingAction is null) return false;
        if (!CapturingPad || pad == "Start") { CancelCapture(); return true; }
        if (!KeyNames.IsPad(pad)) return true;
        var id = CapturingAction;
        CapturingAction = null;
        var outcome = BindPad(id, pad);
        Captured?.Invoke(outcome, true);
        return true;
    }
}
