using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Services;

/// <summary>
/// The settings row that turns analytics on or off. The choice applies at once and lasts, a new game
/// included; when the run was started with analytics off the row says so and cannot be changed.
/// </summary>
public sealed class AnalyticsToggle : Component
{
    public const string OnText = "On";
    public const string OffText = "Off";
    public const string ForcedText = "Off for this run";

    public UiButton? button;
    public UiText? stateText;

    private IAnalyticsSwitch? Switch => Engine.Services.Get<IAnalyticsSwitch>();

    protected override void OnFirstActivation()
    {
        button?.OnTap.Add(Toggle);
        Refresh();
    }

    public void Toggle()
    {
        if (Switch is not { Forced: false } s) return;
        s.On = !s.On;
        Refresh();
    }

    private void Refresh()
    {
        var s = Switch;
        if (button is not null) button.Interactable = s is { Forced: false };
        if (stateText is not null) stateText.Text = s is null || s.Forced ? ForcedText : s.On ? OnText : OffText;
    }
}
