using Quorvane.Platform.Input;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shell;

/// <summary>One line of a settings page: a caption and what changes it; its value is read back each refresh.</summary>
public sealed class SettingsRow
{
    public required SceneObject Object;
    public UiText? ValueText;
    public Func<string>? Value;
    /// <summary>Left and right on the focused row (the arrows, the pad's cross, the row's own buttons).</summary>
    public Action<int>? Step;
    /// <summary>Whether a step that way changes anything; the row's ‹ and › look dead at the ends.</summary>
    public Func<int, bool>? CanStep;
    public UiButton? Less, More;
    /// <summary>For a binding row: the action it rebinds.</summary>
    public string? ActionId;
    public UiText? KeyText, PadText;
}

/// <summary>
/// The settings screen: pages behind tabs, each a list of rows. The arrows (or the pad's cross) move a
/// focus through the rows of the shown page and left/right change the focused one, so the whole screen
/// works without a pointer. Controls, camera and display settings apply at once and are kept in the
/// settings file; the sound page keeps its own OK (see <see cref="SoundSettingScript"/>).
/// </summary>
public sealed class SettingsScreen : Component, IFrameTick
{
    public SceneObject[] Pages = [];
    public UiButton[] Tabs = [];
    public List<SettingsRow>[] Rows = [];
    public UiScrollView? ControlsScroll;
    public UiText? StatusText;
    /// <summary>The sound page's OK: Enter on a keyboard; on the pad the cross moves the focus, so Y (Take) presses it.</summary>
    public UiButton? OkButton;
    private InputDevice _device = (InputDevice)(-1);
    public int Page;
    public int FocusIndex;

    public const string WaitKeyText = "Press a key\u2026";
    public const string WaitPadText = "Press a pad button\u2026";

    private PlayerSettings Settings => PlayerSettings.Of(Engine);
    private int _seenVersion = -1, _seenBindings = -1;
    private Action<BindOutcome?, bool>? _onCaptured;

    protected override void OnEnabled()
    {
        var ui = UiSystem.Of(Engine);
        ui.Navigation = Navigate;
        _onCaptured ??= OnCaptured;
        Settings.Bindings.Captured += _onCaptured;
        ShowPage(Page);
        if (StatusText is not null) StatusText.Text = DefaultStatus;
        Refresh(force: true);
    }

    protected override void OnDisabled()
    {
        var ui = UiSystem.Of(Engine);
        if (ui.Navigation == Navigate) ui.Navigation = null;
        if (Rows.Length > 0 && ui.Focus is { } f && Rows.Any(page => page.Any(r => r.Object == f))) ui.Focus = null;
        Settings.Bindings.CancelCapture();
        if (_onCaptured is not null) Settings.Bindings.Captured -= _onCaptured;
    }

    public const string DefaultStatus = "Choose a key or pad button to change it. A key another action has is swapped with it.";

    public void ShowPage(int page)
    {
        if (Pages.Length == 0) return;
        Page = ((page % Pages.Length) + Pages.Length) % Pages.Length;
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == Page);
        for (int i = 0; i < Tabs.Length; i++)
            if (Tabs[i].Owner.GetComponent<UiImage>() is { } img) img.Color = i == Page ? TabOn : TabOff;
        Settings.Bindings.CancelCapture();
        Focus(0);
    }

    public static readonly Platform.Rendering.Rgba TabOn = new(38, 166, 160);
    public static readonly Platform.Rendering.Rgba TabOff = new(255, 255, 255, 36);

    public void NextPage(int step) => ShowPage(Page + step);

    /// <summary>Up and down move the focus (wrapping); left and right change the focused row.</summary>
    public bool Navigate(int across, int down)
    {
        if (!IsActiveAndEnabled || Settings.Bindings.CapturingAction is not null) return false;
        var rows = Rows.Length > Page ? Rows[Page] : null;
        if (rows is null || rows.Count == 0) return false;
        if (down != 0) Focus(((FocusIndex + down) % rows.Count + rows.Count) % rows.Count);
        else if (across != 0) rows[FocusIndex].Step?.Invoke(across);
        Refresh(force: true);
        return true;
    }

    public void Focus(int index)
    {
        var rows = Rows.Length > Page ? Rows[Page] : null;
        if (rows is null || rows.Count == 0) return;
        FocusIndex = Math.Clamp(index, 0, rows.Count - 1);
        var ui = UiSystem.Of(Engine);
        ui.Focus = rows[FocusIndex].Object;
        foreach (var page in Rows)
            foreach (var r in page)
            {
                bool on = r.Object == ui.Focus;
                if (r.Object.GetComponent<UiImage>() is { } bg) bg.Color = on ? RowFocused : RowPlain;
                _buttons.Clear();
                r.Object.GetComponentsInChildren(_buttons, includeHidden: true);
                // A pad cannot press the key rebinding's Enter (its cross moves the focus): no chip for it then.
                bool pad = Settings.Bindings.LastDevice == InputDevice.Pad;
                foreach (var b in _buttons) b.ShowsChip = on && !(pad && b.Owner.Name == "KeyBtn");
            }
        KeepInView(rows[FocusIndex].Object);
    }

    private readonly List<UiButton> _buttons = new();

    public static readonly Platform.Rendering.Rgba RowFocused = new(255, 196, 72, 46);
    public static readonly Platform.Rendering.Rgba RowPlain = new(255, 255, 255, 10);

    // The controls list scrolls so the focused row is in sight.
    private void KeepInView(SceneObject row)
    {
        if (ControlsScroll is not { Content: { } content } scroll || !IsUnder(row, content.Owner)) return;
        var ui = UiSystem.Of(Engine);
        ui.Layout();
        var view = scroll.Owner.GetComponent<UiRect>()!.Box;
        var box = row.GetComponent<UiRect>()!.Box;
        if (scroll.Overflow.Y <= 0) return;
        if (box.Y < view.Y) scroll.ScrollBy(new System.Numerics.Vector2(0, box.Y - view.Y - 8));
        else if (box.Bottom > view.Bottom) scroll.ScrollBy(new System.Numerics.Vector2(0, box.Bottom - view.Bottom + 8));
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>Start waiting for a key (or pad button) for an action: the next press is bound to it.</summary>
    public void Rebind(string actionId, bool pad)
    {
        var b = Settings.Bindings;
        b.BeginCapture(actionId, pad);
        var row = Rows.SelectMany(r => r).FirstOrDefault(r => r.ActionId == actionId);
        if (row is not null)
        {
            var page = Array.FindIndex(Rows, p => p.Contains(row));
            if (page == Page) Focus(Rows[page].IndexOf(row));
        }
        var name = InputActions.Find(actionId)?.Name ?? actionId;
        if (StatusText is not null)
            StatusText.Text = pad ? $"Press a pad button for \u201c{name}\u201d (Start cancels)." : $"Press a key for \u201c{name}\u201d (Esc cancels).";
        Refresh(force: true);
    }

    /// <summary>The action that lost its key (or pad button) to the last rebinding: its row shows the change in colour.</summary>
    public string? DisplacedAction { get; private set; }
    private bool _displacedPad;

    public static readonly Platform.Rendering.Rgba ChangedInk = new(255, 214, 90);
    public static readonly Platform.Rendering.Rgba PlainInk = new(250, 242, 224);

    private void OnCaptured(BindOutcome? outcome, bool pad)
    {
        DisplacedAction = outcome?.Displaced?.Id;
        _displacedPad = pad;
        if (StatusText is not null) StatusText.Text = outcome is { } o ? o.Message(pad) : "Nothing changed.";
        Refresh(force: true);
    }

    public void ResetControls()
    {
        DisplacedAction = null;
        Settings.Bindings.ResetAll();
        if (StatusText is not null) StatusText.Text = "Every key and pad button is back as shipped.";
    }

    public void FrameTick()
    {
        var device = Settings.Bindings.LastDevice;
        if (device != _device)
        {
            _device = device;
            if (OkButton is not null) OkButton.KeyHint = device == InputDevice.Pad ? "T" : "Enter";
            Focus(FocusIndex);
        }
        Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        var s = Settings;
        if (!force && s.Version == _seenVersion && s.Bindings.Version == _seenBindings) return;
        _seenVersion = s.Version;
        _seenBindings = s.Bindings.Version;
        var b = s.Bindings;
        foreach (var page in Rows)
            foreach (var r in page)
            {
                if (r.ValueText is not null && r.Value is not null) r.ValueText.Text = r.Value();
                if (r.CanStep is { } can)
                {
                    if (r.Less is not null) r.Less.Interactable = can(-1);
                    if (r.More is not null) r.More.Interactable = can(+1);
                }
                if (r.ActionId is not { } id) continue;
                bool waiting = b.CapturingAction == id;
                bool changed = DisplacedAction == id;
                if (r.KeyText is not null) r.KeyText.Color = changed && !_displacedPad ? ChangedInk : PlainInk;
                if (r.PadText is not null) r.PadText.Color = changed && _displacedPad ? ChangedInk : PlainInk;
                if (r.KeyText is not null) r.KeyText.Text = waiting && !b.CapturingPad ? WaitKeyText : b.KeyOf(id) is { } k ? KeyNames.KeyLabel(k) : "\u2014";
                // Walking always has the left stick; a pad button bound to it works beside the stick.
                if (r.PadText is not null) r.PadText.Text = waiting && b.CapturingPad ? WaitPadText : b.PadOf(id) is { } p ? KeyNames.PadLabel(p) : id.StartsWith("Move", StringComparison.Ordinal) ? "Stick" : "\u2014";
            }
    }
}
