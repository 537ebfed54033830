/*
 * Plays the day cycle in the real gameplay scene through DayPlay, and checks the clock text,
 * nightfall, the light, the stored day numbers and the new-day sequence. A day is 240 units of
 * timeOfDay: customers stop after 200, night falls at 240, and the next day begins only when the
 * player taps through the report panel. Tests either set timeOfDay and step once, or let seconds
 * pass to catch a change just before and just after it is due. The customer side is observed
 * through counters of starts, stops and clean-ups.
 */
using Quorvane.Game.Days;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Tests.Days;

public class ClockTests
{
    /// <summary>
    /// The 240 units span the 14 hours from 07:00 to 21:00, which makes 3.5 minutes a unit. So 180
    /// units are 630 minutes, or 10 hours 30, giving 05:30 PM.
    /// </summary>
    public static TheoryData<float, string> ClockTimes => new()
    {
        { 0f, "07:00 AM" },
        { 120f, "02:00 PM" },
        { 180f, "05:30 PM" },
        { 240f, "09:00 PM" },
    };

    [Theory, MemberData(nameof(ClockTimes))]
    public void The_hud_clock_and_the_phone_show_the_time_of_day(float units, string shown)
    {
        using var d = new DayPlay();
        d.Clock.timeOfDay = units;
        d.Game.Step();
        Assert.Equal(shown, d.Game.Text("TimeText"));
        Assert.Equal(shown, d.Game.Text("StatusTime"));
    }

    [Fact]
    public void A_day_stops_customers_once_past_200_units_and_falls_to_night_at_240()
    {
        // Weekdays count from Monday as 0, so 2 is Wednesday.
        using var d = new DayPlay(new() { ["DayCounter"] = 2 });
        Assert.Equal("Wednesday\nDay: 3", d.Game.Text("DayText"));
        // A one-minute day: 50 s to the stop, 60 s to nightfall.
        d.Game.RunSeconds(49.9f);
        // At 4 units a second, 49.9 s is 199.6 units, just short of the stop; the 0.2 s that
        // follow bring it to 200.4.
        Assert.Equal(0, d.Customers.Stops);
        d.Game.RunSeconds(0.2f);
        Assert.Equal(1, d.Customers.Stops);
        Assert.False(d.Game.IsShown("StartNewDayBtn"));
        d.Game.RunSeconds(10f);
        Assert.False(d.Clock.isDayTime);
        // By now 60.1 s have run, which would be 240.4 units, so the exact 240 shows that the
        // clock is held at the end of the day.
        Assert.Equal(240f, d.Clock.timeOfDay);
        Assert.True(d.Game.IsShown("StartNewDayBtn"));
        Assert.Equal(1, d.Customers.Cleanups);
        // Half a minute more at night shows that the stop and the clean-up happen once a day and
        // not on each frame past the limit.
        d.Game.RunSeconds(30f);
        Assert.Equal(1, d.Customers.Stops);
        Assert.Equal(1, d.Customers.Cleanups);
        Assert.Equal("09:00 PM", d.Game.Text("TimeText"));
        d.Game.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void Nightfall_cancels_open_orders_and_always_offers_the_next_day(int open, bool warned)
    {
        using var d = new DayPlay();
        // Set before nightfall, because the orders are counted and cancelled at that moment; the
        // report opened below shows the same number.
        d.Customers.OpenOrders = open;
        d.RunToNight();
        Assert.True(d.Game.IsShown("StartNewDayBtn"));
        Assert.Equal(warned, d.Game.IsShown("WarningBox"));
        d.Game.Tap("StartNewDayBtn");
        Assert.Equal(open.ToString(), d.Game.Text("TotalIncompleteOrdersTxt"));
    }

    [Fact]
    public void The_town_turns_from_morning_through_a_warm_evening_to_night()
    {
        using var d = new DayPlay();
        var look = RenderSettings.Of(d.Game.Engine);
        var sun = d.Clock.directionalLight!;

        d.Clock.timeOfDay = 90f;
        d.Game.Step();
        // Half way to the end values the sun stands at 97.5 degrees: high, shining down.
        Assert.Equal(-MathF.Sin(97.5f * MathF.PI / 180f), sun.Forward.Y, 0.01f);
        Assert.Equal(0f, look.NightGlow);
        var noonSky = look.SkyTint;

        d.Clock.timeOfDay = 155f;
        d.Game.Step();
        var evening = d.Clock.sun!.Color;
        Assert.True(evening.R > evening.B + 60, $"evening light {evening} is warm");

        d.RunToNight();
        Assert.Equal(1f, look.NightGlow);
        Assert.True(Brightness(look.SkyTint) < Brightness(noonSky) / 3, $"night sky {look.SkyTint} against noon {noonSky}");
        // The light points along -sin of the sun's angle, and -sin(200°) is about 0.34. A positive
        // Y means that it shines upwards, from below the ground.
        Assert.True(sun.Forward.Y > 0.3f, "the sun is below the horizon"); // 200 degrees

        d.StartNextDay();
        d.Game.RunSeconds(1.1f);
        Assert.True(look.NightGlow > 0.5f, "lamps are still on at 07:00");
        // 30 units are 105 minutes, or 08:45, by which time the lamps must be fully off.
        d.Clock.timeOfDay = 30f;
        d.Game.Step();
        Assert.Equal(0f, look.NightGlow);
    }

    private static int Brightness(Rgba c) => c.R + c.G + c.B;

    [Fact]
    public void After_a_sunday_comes_monday_of_day_8_and_the_weekday_is_stored_as_0()
    {
        // Weekday 6 is Sunday, the last one, so the next must wrap to 0 while the day count simply
        // goes from 7 to 8.
        using var d = new DayPlay(new() { ["DayCounter"] = 6, ["TotalDays"] = 7 });
        Assert.Equal("Sunday\nDay: 7", d.Game.Text("DayText"));
        d.StartNextDay();
        d.Game.RunSeconds(1.1f);
        Assert.Equal("Monday\nDay: 8", d.Game.Text("DayText"));
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, d.Game.Store.GetInt("DayCounter", -1));
        Assert.Equal(8, d.Game.Store.GetInt("TotalDays", -1));
    }

    [Fact]
    public void A_stored_weekday_of_9_is_repaired_to_monday()
    {
        // Valid weekdays are 0 to 6. The repair goes to 0 and does not wrap, since 9 modulo 7
        // would give 2, a Wednesday. The day number is left alone.
        using var d = new DayPlay(new() { ["DayCounter"] = 9 });
        Assert.Equal("Monday\nDay: 3", d.Game.Text("DayText"));
        Assert.Equal(0, d.Game.Store.GetInt("DayCounter", -1));
    }

    [Fact]
    public void The_next_day_advances_weekday_and_day_together_and_restarts_the_clock_and_customers()
    {
        using var d = new DayPlay(new() { ["DayCounter"] = 2 });
        d.RunToNight();
        d.Game.Tap("StartNewDayBtn");
        Assert.False(d.Game.IsShown("StartNewDayBtn"));
        Assert.True(d.Game.IsShown("MainImg"));
        d.Game.Tap("StartDayBtn");
        Assert.True(d.Game.IsShown("LoadingObjs"));
        Assert.False(d.Game.IsShown("MainImg"));
        Assert.False(d.Game.Get<Platform.UI.UiButton>("StartDayBtn").Interactable);
        // The date changes about one second into the sequence: still Wednesday at 0.9 s, Thursday
        // at 1.1 s. Customers start only later, once the loading panel has closed.
        d.Game.RunSeconds(0.9f);
        Assert.Equal("Wednesday\nDay: 3", d.Game.Text("DayText"));
        d.Game.RunSeconds(0.2f);
        Assert.Equal("Thursday\nDay: 4", d.Game.Text("DayText"));
        Assert.True(d.Clock.isDayTime);
        Assert.Equal(0, d.Customers.Starts);
        d.Game.RunSeconds(5f);
        Assert.False(d.Game.IsShown("NewDayLoadPanel"));
        Assert.Equal(1, d.Customers.Starts);
        Assert.Equal(4, d.Game.Store.GetInt("TotalDays"));
        Assert.Equal(3, d.Game.Store.GetInt("DayCounter"));

        // The next night starts again from the report view with an empty bar.
        d.RunToNight();
        // The counters run on across days: one stop from the first night and one from this.
        Assert.Equal(2, d.Customers.Stops);
        d.Game.Tap("StartNewDayBtn");
        Assert.True(d.Game.IsShown("MainImg"));
        Assert.Equal(0f, Bar(d).FillAmount);
        d.Game.AssertNoErrors();
    }

    [Fact]
    public void Tapping_start_again_during_the_sequence_never_starts_a_second_new_day()
    {
        using var d = new DayPlay();
        d.StartNextDay();
        // The panel's button is dead now; a second call (another binding, a late tap) and the HUD's
        // button shown again by a tutorial must not start another sequence either.
        Assert.False(d.Game.Get<Platform.UI.UiButton>("StartDayBtn").Interactable);
        d.Game.RunSeconds(0.5f);
        // Called directly to get past the disabled button, so the guard has to be in the clock
        // itself.
        d.Clock.StartNewDay();
        d.Game.Find("StartNewDayBtn").SetActive(true);
        d.Game.Tap("StartNewDayBtn");
        Assert.False(d.Game.IsShown("StartDayBtn"));
        d.Game.RunSeconds(8f);
        // The day starts at 3, so 4 means one advance; a second sequence would have made it 5.
        Assert.Equal(4, d.Clock.CurrrentDay);
        Assert.Equal(4, d.Game.Store.GetInt("TotalDays"));
        Assert.Equal(1, d.Customers.Starts);
    }

    private static Platform.UI.UiImage Bar(DayPlay d) =>
        d.Game.Get<NewDayLoading>("NewDayLoadPanel").FillImage!;

    [Fact]
    public void The_fill_bar_grows_to_half_in_five_seconds_then_fills()
    {
        using var d = new DayPlay();
        d.StartNextDay();
        var fill = Bar(d);
        d.Game.RunSeconds(2.5f);
        // Half the bar in five seconds is 0.1 a second, so 2.5 s gives 0.25. At 5.1 s in all, the
        // bar has jumped from about a half to full.
        Assert.Equal(0.25f, fill.FillAmount, 0.02f);
        var first = d.Game.Text("TipText");
        d.Game.RunSeconds(2.3f);
        Assert.NotEqual(first, d.Game.Text("TipText"));
        d.Game.RunSeconds(0.3f);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void In_the_tutorial_the_clock_rests_at_nine_in_daytime_and_the_new_day_reloads_the_scene()
    {
        using var d = new DayPlay(new() { ["TutPlayed"] = 1, ["TotalDays"] = 2 }, tutorial: true);
        d.RunTo(240f);
        d.Game.RunSeconds(5f);
        Assert.True(d.Clock.isDayTime);
        Assert.Equal(240f, d.Clock.timeOfDay);
        Assert.Equal("09:00 PM", d.Game.Text("TimeText"));
        Assert.Equal(0, d.Customers.Cleanups);
        Assert.False(d.Game.IsShown("StartNewDayBtn"));

        // The tutorial ends the day itself by offering the next-day button.
        var before = d.Game.ActiveScene;
        d.Game.Find("StartNewDayBtn").SetActive(true);
        d.Game.Tap("StartNewDayBtn");
        d.Game.Tap("StartDayBtn");
        // The same scene is loaded again, so its name would not tell old from new; only the
        // object's identity does.
        d.Game.RunUntil(() => !ReferenceEquals(d.Game.ActiveScene, before), "the gameplay scene is loaded again", 10f);
        d.Game.Step(2);
        Assert.Equal(3, d.Game.Store.GetInt("TotalDays"));
        // Read through the static instance to get the clock of the reloaded scene. The tolerance
        // of one unit below allows for the frames already played.
        Assert.Equal(3, DayNightCycle.Instance!.CurrrentDay);
        Assert.Equal(0f, DayNightCycle.Instance.timeOfDay, 1f);
    }
}
