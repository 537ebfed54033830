using System.Numerics;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Shell;

public class PointerTests
{
    /// <summary>A point on a slider as drawn: across its track (0 left end, 1 right end) and off its middle line, in pixels.</summary>
    private static Vector2 OnTrack(UiSystem ui, UiSlider s, float across, float offMiddle)
    {
        ui.Layout();
        var box = s.Owner.GetComponent<UiRect>()!.Box;
        float scale = s.Owner.GetComponentInParent<UiCanvas>()!.Scale;
        float knob = box.H * 0.5f;
        float x = box.X + knob * 0.5f + (box.W - knob) * across;
        return new Vector2(x, box.Y + box.H / 2f) * scale + new Vector2(0, offMiddle);
    }

    [Theory]
    [InlineData(0.75f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, -14f)] // a little above the track, on the knob's height
    [InlineData(0.9f, 14f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    public void A_click_on_a_sliders_track_puts_the_knob_there(float across, float offMiddle)
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);
        g.Tap("SettingsBtn");
        var ui = UiSystem.Of(g.Engine);
        var slider = g.Get<UiSlider>("MusicSlider");
        var at = OnTrack(ui, slider, across, offMiddle);
        ui.PointerDown(at);
        ui.PointerUp(at);
        Assert.Equal(across, slider.Normalized, 2);
        Assert.True(g.IsShown("SettingsPanel"));
    }
}
