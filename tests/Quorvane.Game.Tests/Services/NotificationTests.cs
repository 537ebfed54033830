using Quorvane.Game.Scenes;
using Quorvane.Game.Services;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Services;

public class NotificationTests
{
    private static readonly DateTime Start = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    private static GameTestHost Run(ILocalNotifications scheduler, Action<Platform.Engine>? more = null, int seed = 12345)
    {
        var g = new GameTestHost(seed, install: e =>
        {
            e.Services.Set(scheduler);
            more?.Invoke(e);
        });
        g.LoadScene(GameScenes.Menu);
        g.Step();
        return g;
    }

    [Fact]
    public void A_start_schedules_the_teaser_and_both_reminders_a_second_later_with_their_log_lines()
    {
        var device = new RecordingNotifications(() => Start);
        using var g = Run(device);
        Assert.Empty(device.Pending);
        g.RunSeconds(1.05f);
        var manager = Tovel_NotificationManager.instance!;
        Assert.Equal(new[] { "1st", "2nd", "3rd" }, device.Pending.Select(n => n.Data));
        Assert.Equal(new[] { 1, 24, 72 }, device.Pending.Select(n => (int)(n.DueUtc - Start).TotalHours));
        Assert.All(device.Pending, n => Assert.Equal(("Quorvane", "icon_0", "icon_1"), (n.Title, n.SmallIcon, n.LargeIcon)));
        Assert.Contains(device.Pending[0].Text, manager.reengagementMessages);
        Assert.Equal("📦 Your daily rewards are ready! Time to grow your empire!", device.Pending[1].Text);
        Assert.Equal("👀 Your competitors are gaining ground! Return to the streets now!", device.Pending[2].Text);

        Assert.True(g.Log.Contains("[KTZNotificationManager] Scheduled notification: \"" + device.Pending[0].Text + "\" in 1 hour.", LogLevel.Info));
        Assert.True(g.Log.Contains("[KTZNotificationManager] Scheduled daily reminder in 24 hours.", LogLevel.Info));
        Assert.True(g.Log.Contains("[KTZNotificationManager] Scheduled 3-day inactivity reminder.", LogLevel.Info));

        // Going on to the town brings no second set.
        g.LoadScene(GameScenes.Gameplay);
        g.RunSeconds(2f);
        Assert.Equal(3, device.Pending.Count);
        g.AssertNoErrors();
    }

    [Fact]
    public void Two_starts_leave_only_the_second_starts_three_notifications()
    {
        var device = new RecordingNotifications(() => Start);
        using (var first = Run(device)) first.RunSeconds(1.05f);
        device.Now = () => Start.AddMinutes(20);
        using var second = Run(device, seed: 999);
        second.RunSeconds(1.05f);
        Assert.Equal(3, device.Pending.Count);
        Assert.All(device.Pending, n => Assert.True(n.DueUtc >= Start.AddMinutes(20).AddHours(1), $"{n.Data} due {n.DueUtc}"));
        Assert.Equal(new[] { "1st", "2nd", "3rd" }, device.Pending.Select(n => n.Data));
    }

    [Fact]
    public void Opening_from_the_daily_reminder_reports_it_once()
    {
        var device = new RecordingNotifications { OpenedWith = "2nd" };
        using var g = Run(device);
        Assert.Equal(new[] { new AnalyticsEvent("openfromnotification", "notification", Text: "2nd") }, g.Analytics.Named("openfromnotification"));
        g.Engine.SetFocus(false);
        g.Engine.SetFocus(true);
        g.Step();
        Assert.Single(g.Analytics.Named("openfromnotification"));
    }

    [Fact]
    public void Regaining_focus_without_a_notification_reports_nothing()
    {
        var device = new RecordingNotifications();
        using var g = Run(device);
        g.Engine.SetFocus(false);
        g.Engine.SetFocus(true);
        g.RunSeconds(2f);
        Assert.Empty(g.Analytics.Named("openfromnotification"));
    }

    [Fact]
    public void The_configuration_is_asked_once_and_only_when_its_host_is_set()
    {
        var web = new RecordingWebRequests();
        using (var unset = Run(new RecordingNotifications(), e => { e.Services.Set<IWebRequests>(web); e.AddSystem(Platform.FramePhase.BeforeTicks, web); }))
        {
            unset.RunSeconds(2f);
            Assert.Empty(web.Requests);
        }

        using var g = Run(new RecordingNotifications(), e =>
        {
            e.Services.Set<IWebRequests>(web);
            e.AddSystem(Platform.FramePhase.BeforeTicks, web);
            e.Services.Set(new RemoteConfigSetting("config.tovel.test"));
        });
        g.LoadScene(GameScenes.Gameplay);
        g.RunSeconds(1f);
        var (url, timeout) = Assert.Single(web.Requests);
        Assert.Equal("https://config.tovel.test/app/config1.html", url);
        Assert.True(timeout <= TimeSpan.FromSeconds(10));
        Assert.Contains(g.Log.Entries, e => e.Text == "Success");
    }

    [Theory]
    [InlineData(true, "0", false)]
    [InlineData(false, "", false)]
    [InlineData(true, "ok 1", true)]
    public void Success_is_logged_only_for_an_answer_holding_a_one(bool ok, string text, bool success)
    {
        var web = new RecordingWebRequests { Answer = new WebAnswer(ok, text, ok ? null : "timed out") };
        using var g = Run(new RecordingNotifications(), e =>
        {
            e.Services.Set<IWebRequests>(web);
            e.AddSystem(Platform.FramePhase.BeforeTicks, web);
            e.Services.Set(new RemoteConfigSetting("http://127.0.0.1:9/"));
        });
        g.RunSeconds(0.5f);
        Assert.Equal("http://127.0.0.1:9/app/config1.html", Assert.Single(web.Requests).Url);
        Assert.Equal(success, g.Log.Entries.Any(e => e.Text == "Success"));
        g.AssertNoErrors();
    }

    // The setting comes from outside the game: it names a host and nothing more.
    [Theory]
    [InlineData("config.tovel.test", "https://config.tovel.test/app/config7.html")]
    [InlineData(" http://10.0.0.2:8080/ ", "http://10.0.0.2:8080/app/config7.html")]
    [InlineData("HTTPS://Config.Tovel.Test", "https://config.tovel.test/app/config7.html")]
    [InlineData("https://config.tovel.test/other/path", null)]
    [InlineData("https://config.tovel.test/?next=evil.test", null)]
    [InlineData("https://admin:hunter2@config.tovel.test", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://config.tovel.test", null)]
    [InlineData("config.tovel.test#x", null)]
    public void A_host_setting_gives_the_one_address_or_is_refused(string host, string? url)
    {
        Assert.Equal(url, Tovel_ConfigApp.ConfigUrl(host, 7, out var problem));
        Assert.Equal(url is null, problem is not null);
        Assert.DoesNotContain("hunter2", problem ?? "");
    }

    [Fact]
    public void A_refused_host_asks_nobody_and_says_so_without_repeating_it()
    {
        var web = new RecordingWebRequests();
        using var g = Run(new RecordingNotifications(), e =>
        {
            e.Services.Set<IWebRequests>(web);
            e.AddSystem(Platform.FramePhase.BeforeTicks, web);
            e.Services.Set(new RemoteConfigSetting("https://admin:hunter2@config.tovel.test/"));
        });
        g.RunSeconds(1f);
        Assert.Empty(web.Requests);
        var warning = Assert.Single(g.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.DoesNotContain("hunter2", warning.Text);
    }
}
