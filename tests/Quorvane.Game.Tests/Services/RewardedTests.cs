using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Services;
using Quorvane.Game.Tests.Shop;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Services;

public class RewardedTests
{
    /// <summary>Switch the sponsor cards' mode; the video already loaded is replaced, as after a showing.</summary>
    private static void Mode(Shopping s, LocalVideoMode mode)
    {
        s.Videos.Mode = mode;
        RewardedAdController._instance!.LoadAd();
        s.Run(1f);
    }

    private static Shopping Ready(int coins = 0)
    {
        var s = new Shopping(coins);
        s.Run(1f); // the controller's first load
        Assert.NotNull(RewardedAdController._instance!._rewardedAd);
        return s;
    }

    private static void WatchFreeCoins(Shopping s)
    {
        GameUIManager.Instance!.ShowFreeCoinsPanel(true);
        s.Tap("FreeCoinsPanel", "WatchBtn");
    }

    [Fact]
    public void Watching_to_the_end_grants_500_coins_a_second_later_and_shows_no_skipped_notice()
    {
        using var s = Ready();
        WatchFreeCoins(s);
        s.Step();
        Assert.True(s.Shown("SponsorCard"));
        Assert.Equal("Reward in 5", s.Text("SponsorCountdown"));
        s.Run(5f);
        s.Step(2);
        Assert.Equal("Reward earned! Close to go back.", s.Text("SponsorCountdown"));
        Assert.Equal(0, s.Coins);
        s.Run(1f);
        Assert.Equal(500, s.Coins);
        Assert.False(s.Shown("FreeCoinsPanel"));
        s.Tap("SponsorCloseBtn");
        s.Run(1.5f);
        Assert.False(s.Shown("SponsorCard"));
        Assert.False(s.Shown("AdSkippedPanel"));
        Assert.Equal(500, s.Coins);
        s.Run(1f);
        Assert.NotNull(RewardedAdController._instance!._rewardedAd); // the next one is loaded at once
        s.AssertNoErrors();
    }

    [Fact]
    public void Closing_early_is_a_skip_the_notice_comes_a_second_after_closing()
    {
        using var s = Ready();
        WatchFreeCoins(s);
        s.Run(2f);
        s.Tap("SponsorCloseBtn");
        s.Step(2);
        Assert.False(s.Shown("AdSkippedPanel"));
        s.Run(1f);
        Assert.True(s.Shown("AdSkippedPanel"));
        s.Run(5f);
        Assert.Equal(0, s.Coins);
        Assert.True(s.Shown("FreeCoinsPanel"));
        s.AssertNoErrors();
    }

    [Fact]
    public void With_no_video_ready_the_offer_says_so_starts_a_load_and_a_later_request_plays()
    {
        using var s = new Shopping(0);
        Mode(s, LocalVideoMode.NoFill);
        int loads = s.Videos.LoadsRequested;
        WatchFreeCoins(s);
        Assert.True(s.Shown("AdNotAvailablePanel"));
        Assert.Equal(loads + 1, s.Videos.LoadsRequested);
        s.Tap("AdNotAvailablePanel", "OkBtn");
        s.Videos.Mode = LocalVideoMode.Ready;
        s.Run(1f);
        s.Tap("FreeCoinsPanel", "WatchBtn");
        s.Run(6.5f);
        Assert.Equal(500, s.Coins);
        s.AssertNoErrors("failed to load", "not ready yet");
    }

    [Fact]
    public void A_video_that_fails_to_open_grants_nothing_reports_the_failure_and_loads_again()
    {
        using var s = new Shopping(0);
        Mode(s, LocalVideoMode.FailToOpen);
        int failed = 0;
        RewardedAdController._instance!.OnAdFailed.AddSceneListener(() => failed++);
        int loads = s.Videos.LoadsRequested;
        WatchFreeCoins(s);
        s.Run(3f);
        Assert.Equal(1, failed);
        Assert.Equal(0, s.Coins);
        Assert.False(s.Shown("SponsorCard"));
        Assert.Equal(loads + 1, s.Videos.LoadsRequested);
        s.AssertNoErrors("failed to open");
    }

    [Fact]
    public void Of_two_offers_started_in_a_row_only_the_later_one_grants()
    {
        using var s = new Shopping(1000);
        Mode(s, LocalVideoMode.NoFill);
        WatchFreeCoins(s); // nothing to show: the free-coins grant stays attached but must not fire later
        s.Tap("AdNotAvailablePanel", "OkBtn");
        s.Videos.Mode = LocalVideoMode.Ready;
        s.Run(1f);
        s.Buy(("Green Seeds", 2));
        int coins = s.Coins;
        s.Tap("SkipWithADBtn");
        s.Run(6.5f);
        Assert.False(s.Delivery.InProgress);
        Assert.Equal(2, s.Van.CountOf(ItemType.GreenSeeds));
        Assert.Equal(coins, s.Coins); // no 500 from the first offer, no 100 taken
        Assert.Equal(1, s.Quests.CountOf(Game.Days.Quest.questType.SkipDelivery));
        s.AssertNoErrors("failed to load", "not ready yet");
    }

    [Fact]
    public void Without_a_network_the_start_gate_opens_at_once_and_no_video_loads()
    {
        var videos = new LocalRewardedVideos { IsNetworkReachable = false };
        using var host = new Platform.Hosting.HeadlessHost(e =>
        {
            Scenes.GameScenes.Install(e);
            e.Services.Set<IRewardedVideoProvider>(videos);
        });
        host.LoadScene(Scenes.GameScenes.Splash);
        Assert.True(AdsManager.instance!.canStartGame);
        host.RunSeconds(3f);
        host.Engine.Scenes.LoadNow(Scenes.GameScenes.Menu);
        host.RunSeconds(3f);
        Assert.Equal(0, videos.LoadsRequested);
    }
}
