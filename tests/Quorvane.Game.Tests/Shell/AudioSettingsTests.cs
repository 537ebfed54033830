using Quorvane.Game.Scenes;
using Quorvane.Game.Shell;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Shell;

public class AudioSettingsTests
{
    [Fact]
    public void Playing_a_sound_twice_restarts_its_one_source_with_the_record_settings()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Gameplay);
        var audio = AudioManager.instance!;

        audio.PlaySFX("Click");
        audio.PlaySFX("Click");
        audio.PlaySFX("NoSuchSound");
        audio.StopSFX("NoSuchSound");

        Assert.Single(audio.Owner.Transform.Children, c => c.Owner.Name == "Sfx_Click");
        var clicks = g.Audio.History.Where(p => p.Name == "Sfx_Click").ToList();
        Assert.Equal(2, clicks.Count);
        Assert.All(clicks, p => Assert.Equal(("SFX", 0.7f, 1f, false), (p.Group, p.Volume, p.Pitch, p.Loop)));
        Assert.DoesNotContain(g.Audio.History, p => p.Name.Contains("NoSuchSound", StringComparison.Ordinal));
        g.AssertNoErrors();
    }

    [Fact]
    public void Music_loops_on_its_own_group_until_stopped()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);
        var played = Assert.Single(g.Audio.History, p => p.Name == "BG_MainMenu");
        Assert.Equal(("BG", true), (played.Group, played.Loop));
        Assert.True(g.Audio.IsPlaying("BG_MainMenu"));

        // A volume set on the playing music is heard now, not only from its next play.
        AudioManager.instance!.SetBGVol("MainMenu", 0.25f);
        Assert.Equal(0.25f, g.Audio.VolumeOf("BG_MainMenu"));

        AudioManager.instance.StopBG("MainMenu");
        Assert.False(g.Audio.IsPlaying("BG_MainMenu"));
    }

    [Fact]
    public void A_slider_is_heard_at_once_in_decibels_but_kept_only_by_ok()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);
        g.Tap("SettingsBtn");
        Assert.Equal(1, g.Audio.CountOf("Sfx_ClickBtn"));
        Assert.Equal(0f, g.Audio.GetGroupVolume("BG"), 3);

        g.Get<UiSlider>("MusicSlider").Value = 0.5f;
        Assert.Equal(-6.0206f, g.Audio.GetGroupVolume("BG"), 3);
        g.Get<UiSlider>("SfxSlider").Value = 0.1f;
        Assert.Equal(-20f, g.Audio.GetGroupVolume("SFX"), 3);

        g.Tap("BackBtn");
        Assert.False(g.IsShown("SettingsPanel"));
        Assert.False(g.Store.HasKey("Bg"));

        using var again = g.Restart();
        again.LoadScene(GameScenes.Menu);
        Assert.Equal(0f, again.Audio.GetGroupVolume("BG"), 3);
        again.Tap("SettingsBtn");
        Assert.Equal(1f, again.Get<UiSlider>("MusicSlider").Value);
        again.AssertNoErrors();
    }

    [Fact]
    public void Saved_volumes_apply_from_the_start_of_the_next_run()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);
        g.Tap("SettingsBtn");
        g.Get<UiSlider>("SfxSlider").Value = 0.1f;
        g.Get<UiSlider>("MusicSlider").Value = GameAudio.MinimumVolume;
        g.Tap("SettingsOkBtn");
        Assert.False(g.IsShown("SettingsPanel"));
        Assert.Equal(0.1f, g.Store.GetFloat("Sfx"));

        // Straight into play, where no settings panel has started yet.
        using var again = g.Restart();
        again.LoadScene(GameScenes.Gameplay);
        Assert.Equal(-20f, again.Audio.GetGroupVolume("SFX"), 3);
        Assert.Equal(-80f, again.Audio.GetGroupVolume("BG"), 3);
        again.AssertNoErrors();
    }

    [Fact]
    public void Quality_choices_reach_the_renderer_and_are_kept_by_ok()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);
        var look = RenderSettings.Of(g.Engine);
        Assert.Equal(1, look.QualityLevel);
        g.Tap("SettingsBtn");
        AssertSelected(g, "Medium");

        g.Tap("QualityLow");
        Assert.Equal(0, look.QualityLevel);
        AssertSelected(g, "Low");
        Assert.False(g.Store.HasKey("Graphic"));

        g.Tap("QualityHigh");
        g.Tap("SettingsOkBtn");
        Assert.Equal(2, g.Store.GetInt("Graphic"));

        using var again = g.Restart();
        again.LoadScene(GameScenes.Menu);
        Assert.Equal(2, RenderSettings.Of(again.Engine).QualityLevel);
        again.Tap("SettingsBtn");
        AssertSelected(again, "High");
        again.AssertNoErrors();
    }

    private static void AssertSelected(GameTestHost g, string level)
    {
        foreach (var name in new[] { "Low", "Medium", "High" })
        {
            var choice = g.Find("Quality" + name).Transform;
            Assert.Equal(name == level, choice.Find("Selected")!.Owner.ActiveInHierarchy);
            Assert.Equal(name != level, choice.Find("Unselected")!.Owner.ActiveInHierarchy);
        }
    }
}
