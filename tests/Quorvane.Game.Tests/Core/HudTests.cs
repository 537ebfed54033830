/*
 * Checks the in-game HUD: messages, context buttons, pausing, the customer request, the mixing
 * chart, free coins, layout, the phone and the save warning. Each test starts a full Play, calls
 * the HUD through play.Ui or presses keys through play.UiSystem, and advances time with Host.Step
 * or RunSeconds before looking at the result. PressKey returns false when nothing reachable takes
 * the key, which is how covered or hidden controls are detected. The layout test gathers the boxes
 * of visible elements with Collect and compares them pair by pair.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Core;

public class HudTests
{
    [Fact]
    public void A_second_warning_replaces_the_first_plays_again_and_the_box_hides_itself()
    {
        using var play = new Play();
        play.Ui.ShowWarning("Not Enough Cash", MessageColors.Red);
        // Part of the first message's time is used up before the second arrives. Had its timer
        // been left running, the box would close 2 seconds too early and fail the first check
        // below.
        play.Host.RunSeconds(2f);
        play.Ui.ShowWarning("Successfully Purchased", MessageColors.Green);

        Assert.Equal(("Successfully Purchased", MessageColors.Green), (play.Ui.WarningText!.Text, play.Ui.WarningText.Color));
        // The repeated message must sound again although the box was already open.
        Assert.Equal(2, play.Audio.CountOf("Sfx_Alert"));
        // The wait starts again with the second message.
        play.Host.RunSeconds(HudBuilder.WarningSeconds - 0.1f);
        Assert.True(play.Ui.WarningBox!.ActiveInHierarchy);
        play.Host.RunSeconds(0.2f);
        Assert.False(play.Ui.WarningBox.ActiveInHierarchy);
    }

    [Fact]
    public void The_description_takes_each_message_colour()
    {
        using var play = new Play();
        foreach (var c in new[] { MessageColors.Red, MessageColors.Green, MessageColors.Yellow, MessageColors.White })
        {
            play.Ui.ShowDes("Need Water", c);
            Assert.Equal(c, play.Ui.DesTxt!.Color);
        }
        Assert.True(play.Ui.DesObj!.ActiveInHierarchy);
        Assert.Equal(new Platform.Rendering.Rgba(255, 235, 4), MessageColors.Yellow);
    }

    [Fact]
    public void Every_context_button_sits_at_its_value_and_shows_a_key()
    {
        using var play = new Play();
        // BtnType.All comes after the real buttons and so equals their number. The array is
        // indexed by the enum value, so an entry out of place would make one button's call switch
        // another.
        Assert.Equal((int)BtnType.All, play.Ui.AllBtns.Length);
        for (int i = 0; i < play.Ui.AllBtns.Length; i++)
        {
            Assert.Equal((BtnType)i, play.Ui.AllBtns[i].type);
            Assert.False(string.IsNullOrEmpty(play.Ui.AllBtns[i].BtnGO!.GetComponent<UiButton>()!.KeyHint));
        }
        Assert.DoesNotContain(play.Log.Entries, e => e.Text.Contains("AllBtns", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shown_button_under_a_hidden_parent_is_not_active()
    {
        using var play = new Play();
        play.Ui.ActivateBtn(BtnType.Drug_Give_Btn, true);
        Assert.True(play.Ui.IsButtonActive(BtnType.Drug_Give_Btn));
        Assert.False(play.Ui.IsButtonActive(BtnType.Drug_Take_Btn));

        play.Find("ContextButtons").SetActive(false);
        // The button's own switch is still on; only its parent is hidden. IsButtonActive must
        // report what the player can see, and the key must go dead with it.
        Assert.True(play.Ui.AllBtns[(int)BtnType.Drug_Give_Btn].BtnGO!.ActiveSelf);
        Assert.False(play.Ui.IsButtonActive(BtnType.Drug_Give_Btn));
        Assert.False(play.UiSystem.PressKey("E"));
    }

    [Fact]
    public void Pausing_freezes_time_and_home_loads_the_menu_with_time_running()
    {
        using var play = new Play();
        Assert.True(play.UiSystem.PressKey("Escape"));
        Assert.Equal(0f, play.Engine.Time.TimeScale);
        Assert.True(play.Ui.PausePanel!.ActiveInHierarchy);
        Assert.False(play.UiSystem.PressKey("1")); // the play controls are covered

        Assert.True(play.TapOn(play.Find("HomeBtn")));
        // The time scale belongs to the engine and outlives the scene, so leaving while paused has
        // to reset it or the menu would start frozen.
        Assert.Equal(1f, play.Engine.Time.TimeScale);
        // The limit of 600 makes a load that never finishes fail the test instead of hanging it.
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene!.BuildIndex == GameScenes.Menu, 600));
        Assert.Equal(1f, play.Engine.Time.TimeScale);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void Resume_gives_time_and_the_controls_back()
    {
        using var play = new Play();
        play.Ui.Pause();
        // Escape works both ways: here the open pause panel takes it and resumes play.
        Assert.True(play.UiSystem.PressKey("Escape"));
        Assert.Equal(1f, play.Engine.Time.TimeScale);
        Assert.False(play.Ui.PausePanel!.ActiveInHierarchy);
        Assert.True(play.Find("PauseBtn").ActiveInHierarchy);
    }

    [Fact]
    public void The_customer_request_draws_the_price_in_green()
    {
        using var play = new Play();
        play.Ui.UpdateCustomerRequest("2 LimeRushPack", "45", "Dara");
        // Text keeps the colour markup, PlainText drops it, and Spans carries the parsed colour,
        // so the three checks cover what was written, what is read and what is drawn.
        Assert.Equal("Whats up bro, I'm after 2 LimeRushPack. I can pay <color=#0BBF00>45</color> for it.", play.Ui.ObjDemandTxt!.Text);
        Assert.Equal("Whats up bro, I'm after 2 LimeRushPack. I can pay 45 for it.", play.Ui.ObjDemandTxt.PlainText);
        Assert.Contains(play.Ui.ObjDemandTxt.Spans, s => s.Text == "45" && s.Color == Platform.Rendering.Rgba.Hex("#0BBF00"));
        Assert.Equal("Dara", play.Ui.CustomerName!.Text);
    }

    [Fact]
    public void The_mixing_chart_opens_at_the_bottom_and_scrolls_to_the_top_in_the_second_second()
    {
        using var play = new Play();
        play.Ui.OpenPanelWithScrollAnimation();
        var scroll = play.Ui.scrollRect!;
        Assert.True(play.Ui.MixingChartPanel!.ActiveInHierarchy);
        // Position 0 is the bottom of the chart and 1 the top. The overflow check matters because
        // a chart that fits its view would have nothing to scroll.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        Assert.True(scroll.Overflow.Y > 0, "the chart should be taller than its view");

        play.Host.RunSeconds(0.95f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        // The chart rests for one second and then travels for one. At 0.95 + 0.55 = 1.5 s it is
        // about halfway, with a margin for frame steps, and at 2.1 s it has arrived.
        play.Host.RunSeconds(0.55f);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.4f, 0.6f);
        play.Host.RunSeconds(0.6f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    /// <summary>
    /// Pays out inside the ShowRewarded call, so the only delay left to measure is the HUD's own.
    /// </summary>
    private sealed class InstantOffers : IRewardedOffers
    {
        private readonly List<Action> _listeners = new();
        public void RemoveAllRewardListeners() => _listeners.Clear();
        public void AddRewardListener(Action onReward) => _listeners.Add(onReward);
        /// <summary>
        /// Loops over a copy, since a listener that adds or clears listeners while running would
        /// otherwise break the enumeration.
        /// </summary>
        public void ShowRewarded() { foreach (var l in _listeners.ToArray()) l(); }
    }

    [Fact]
    public void Free_coins_arrive_a_second_after_the_video_pays_out()
    {
        using var play = new Play();
        play.Ui.RAC = new InstantOffers();
        int before = Shell.CurrencyManagerCoins(play);
        play.Ui.ShowFreeCoinsPanel(true);
        // Two claims in a row must pay 500 each, 1000 in total. If the first listener stayed
        // registered, the second showing would run both and the total would be 1500.
        play.Ui._ADReward500Coins();
        play.Ui._ADReward500Coins(); // listeners are replaced, not stacked

        // At 0.9 s nothing has been paid and the panel is still open; at 1.1 s both payments have
        // landed and it is closed.
        play.Host.RunSeconds(0.9f);
        Assert.True(play.Ui.FreeCoinsPanel!.ActiveInHierarchy);
        Assert.Equal(before, Shell.CurrencyManagerCoins(play));
        play.Host.RunSeconds(0.2f);
        Assert.False(play.Ui.FreeCoinsPanel.ActiveInHierarchy);
        Assert.Equal(before + 1000, Shell.CurrencyManagerCoins(play));
        Assert.Equal(2, play.Audio.CountOf("Sfx_Coins"));
        Assert.True(play.Ui.CoinsParticles!.ActiveInHierarchy);
    }

    private static class Shell
    {
        public static int CurrencyManagerCoins(Play p) => CurrencyManager.instance!.GetCoins();
    }

    // ---------- layout ----------

    public static TheoryData<int, int> ScreenSizes => new() { { 1280, 720 }, { 1920, 1080 }, { 1440, 900 }, { 1024, 768 } };

    /// <summary>
    /// Fills the HUD as far as it goes in play, with many item kinds at large counts, four context
    /// buttons and both kinds of message, then tests it at several widths and aspect ratios.
    /// </summary>
    [Theory, MemberData(nameof(ScreenSizes))]
    public void The_hud_groups_do_not_overlap_and_stay_on_screen(int w, int h)
    {
        using var play = new Play();
        play.Inventory.AddItem(ItemType.FocusAid, 3);
        foreach (var t in new[] { ItemType.GreenSeeds, ItemType.Energex, ItemType.SpiceBudPack, ItemType.PurpleAid,
                     ItemType.Zap, ItemType.Minty, ItemType.HotDrop, ItemType.Fuel })
            play.Inventory.AddItem(t, 120);
        play.Ui.ActivateBtn(BtnType.EnterCar, true);
        play.Ui.ActivateBtn(BtnType.Drug_Give_Btn, true);
        play.Ui.ActivateBtn(BtnType.Watering_Btn, true);
        play.Ui.ActivateBtn(BtnType.ShelfStorage_Btn, true);
        play.Ui.ShowDes("Packaging Station", MessageColors.White);
        play.Ui.ShowWarning("Shelf Full! Couldn't move item.", MessageColors.Red);
        play.Find("NotifyImg").SetActive(true);

        // The boxes are computed by layout, so the new size needs a step and a layout pass before
        // any of them is read.
        play.UiSystem.ScreenSize = new Vector2(w, h);
        play.Host.Step();
        play.UiSystem.Layout();

        // Boxes are measured in canvas units, so the edges are compared with the canvas box and
        // not with w and h.
        var canvas = play.Find("MainCanvas").GetComponent<UiCanvas>()!;
        var groups = new[] { "Coins", "ClockSpot", "PhoneBtn", "PauseBtn", "WarningBox", "InventoryBar", "ContextButtons", "Description" };
        var boxes = new Dictionary<string, List<UiBox>>();
        foreach (var g in groups)
        {
            var root = play.Find(g);
            Assert.True(root.ActiveInHierarchy, g + " should be shown");
            var list = new List<UiBox>();
            Collect(root, list);
            // Collect adds a parent before its children, so the first box is the area itself. It
            // is left out of the overlap test but still has to stay on screen.
            boxes[g] = g == "ContextButtons" ? list.Skip(1).ToList() : list; // the area itself is only a frame
            foreach (var b in list)
                Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= canvas.Box.W + 0.01f && b.Bottom <= canvas.Box.H + 0.01f,
                    $"{g} leaves the {w}x{h} screen: {b} in {canvas.Box}");
        }
        // The boxes also include what is inside each button; the common width picks out the
        // buttons themselves, and four were switched on above.
        Assert.Equal(4, boxes["ContextButtons"].Count(b => b.W == HudBuilder.ContextWidth));
        // Starting j at i + 1 compares each pair of groups once, 28 pairs for 8 groups. Boxes
        // within one group are not compared here, because a child naturally lies over its parent.
        for (int i = 0; i < groups.Length; i++)
            for (int j = i + 1; j < groups.Length; j++)
                foreach (var a in boxes[groups[i]])
                    foreach (var b in boxes[groups[j]])
                        Assert.False(a.Overlaps(b), $"{groups[i]} {a} overlaps {groups[j]} {b} at {w}x{h}");
        var buttons = boxes["ContextButtons"].Where(b => b.W == HudBuilder.ContextWidth).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].Overlaps(buttons[j]), "context buttons overlap each other");
    }

    /// <summary>
    /// Walks the tree from the given object, parent first, and adds the boxes of visible elements
    /// to the list. An inactive object ends its branch, while one with no UiRect or an empty box is
    /// merely passed over and its children are still visited.
    /// </summary>
    private static void Collect(SceneObject o, List<UiBox> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<UiRect>() is { } r && r.Box.W > 0 && r.Box.H > 0) into.Add(r.Box);
        foreach (var c in o.Transform.Children) Collect(c.Owner, into);
    }

    [Fact]
    public void Opening_and_closing_the_phone_leaves_the_van_doors_alone()
    {
        using var play = new Play();
        Game.Shop.DeliveryManager.Instance!.DeliveryTruck!.Owner.SetActive(true); // the van is in the yard
        play.Host.Step();
        var doors = Game.Items.VanUiManager.instance!.DoorsAnim;
        Assert.NotEmpty(doors);
        // A phone whose own slide uses the same ids as the doors.
        var phone = play.Engine.ActiveScene!.CreateObject("Phone");
        // The phone's tweens share the ids of the van doors, so playing tweens by id across the
        // whole scene would swing the doors as well.
        var slideIn = phone.AddComponent(new Platform.Animation.TweenAnimation { Id = "1", To = Vector3.One, Duration = 0.5f });
        phone.AddComponent(new Platform.Animation.TweenAnimation { Id = "0", From = Vector3.One, Duration = 0.5f });
        play.Ui.MobilePanel = phone;
        // ToArray takes the rotations now. A lazy Select would read them only at the final
        // comparison and would then match whatever the doors had done.
        var before = doors.Select(d => d.Transform.LocalRotation).ToArray();

        play.Ui.OpenMobile();
        Assert.True(slideIn.Current!.IsPlaying);
        play.Host.RunSeconds(1f);
        play.Ui.CloseMobile();
        play.Host.RunSeconds(1f);
        // Both checks are needed: a door could have opened and shut again with the same end
        // rotation, or still be moving.
        Assert.All(doors, d => Assert.False(d.Current is { IsPlaying: true }));
        Assert.Equal(before, doors.Select(d => d.Transform.LocalRotation));
    }

    [Fact]
    public void While_progress_cannot_be_saved_the_hud_says_so()
    {
        // A unique folder gives this test a real save file of its own to obstruct, without
        // touching another run's data.
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-nosave-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder under it.
            using var play = new Play(dataFolder: folder);
            var warning = play.Find("SaveWarning");
            play.Host.Step();
            Assert.False(warning.ActiveInHierarchy);

            // A directory already holds the temporary file's name, so the save cannot create that
            // file and fails.
            Directory.CreateDirectory(play.Store.FilePath + ".tmp"); // the write has nowhere to go
            // The added item gives the game something to save; the warning should follow within
            // one step.
            play.Inventory.AddItem(ItemType.GreenSeeds, 1);
            play.Host.Step();
            Assert.True(warning.ActiveInHierarchy);
            Assert.Equal(HudBuilder.SaveWarningText, warning.GetComponent<UiText>()!.PlainText);

            Directory.Delete(play.Store.FilePath + ".tmp");
            // Nothing is changed in the game here: the save has to be retried by itself, and its
            // success has to clear the warning.
            play.Host.RunSeconds(1.5f); // the next retry
            Assert.False(warning.ActiveInHierarchy);
            play.Log.Clear(); // the failed save was logged as an error, as it should be
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
