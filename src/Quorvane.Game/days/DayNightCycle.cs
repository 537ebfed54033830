using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Services;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Days;

/// <summary>
/// The game's day: 0 to 240 day units from 07:00 to 21:00. Turns the sun and tints the light and sky,
/// shows the clock and the weekday, stops new customers late in the afternoon and turns night at 21:00.
/// The day number <see cref="CurrrentDay"/> is what the rest of the game asks to know which day it is.
/// </summary>
public sealed class DayNightCycle : Component, IFrameTick
{
    public const float UnitsPerDay = 240f;
    /// <summary>The sun and the gradients reach their end values here (05:30 PM).</summary>
    public const float LightEndUnits = 180f;
    /// <summary>Past this (06:40 PM) no customer is created for the rest of the day.</summary>
    public const float CustomerStopUnits = 200f;
    public const float NewDayFirstWait = 1f;
    public const float NewDaySecondWait = 5f;

    private static DayNightCycle? s_instance;
    public static DayNightCycle? Instance => SingleInstance.Alive(s_instance);

    public static readonly string[] weekDays = { "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday" };

    public Transform? directionalLight;
    public SunLight? sun;
    public ColorGradient lightColor = new((0f, new Rgba(255, 244, 220)));
    public ColorGradient skyboxColor = new((0f, Rgba.White));
    /// <summary>The ambient light follows the sky (and the fog with it, through the sky tint).</summary>
    public ColorGradient ambientColor = new((0f, new Rgba(158, 150, 140)));
    /// <summary>How lit the street lamps and windows are over the day, 0..1.</summary>
    public FloatCurve lampsLit = new((0f, 0f));
    public float dayLengthInMinutes = 1f;
    public float dayLengthInSeconds;
    public UiText? timeText;
    public UiText? dayText;
    /// <summary>Other clocks showing the time (the phone's status bar).</summary>
    public List<UiText> otherClocks = new();
    public float timeOfDay;
    public bool isDayTime = true;
    public int dayCounter;
    public int CurrrentDay = 1;
    public bool alreadyplayed;
    public SceneObject? StartNewDayBtn;
    public SceneObject? NewDayLoadPanel;

    private RenderSettings? _sky;
    private Routine? _newDay;

    /// <summary>True from the start of a new-day sequence to its end.</summary>
    public bool NewDayRunning => _newDay is { IsRunning: true };

    protected override void OnCreation()
    {
        if (SingleInstance.In(s_instance, Engine) is null) s_instance = this;
        LoadCounters();
        if (GameManager.instance is { } game) game.CurrentDay = () => CurrrentDay;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void LoadCounters()
    {
        dayCounter = Store.GetInt("DayCounter", 0);
        if (dayCounter >= 7 || dayCounter < 0)
        {
            dayCounter = 0;
            Store.SetInt("DayCounter", 0);
            Store.Save();
        }
        CurrrentDay = Store.GetInt("TotalDays", 1);
        if (CurrrentDay < 1)
        {
            // Day numbers start at 1; anything lower was never written by the game.
            Log.Warning($"Stored TotalDays {CurrrentDay} is below 1; read as day 1.");
            CurrrentDay = 1;
        }
        SingleInstance.In(AdsManager.instance, Engine)?.LogDayStart(CurrrentDay);
    }

    protected override void OnFirstActivation()
    {
        dayLengthInSeconds = dayLengthInMinutes * 60f;
        timeOfDay = 0f;
        _sky = RenderSettings.Of(Engine);
        // The phone's status bar tells the game's time too.
        foreach (var label in Owner.Scene.FindAll<UiText>())
            if (label.Owner.Name == "StatusTime" && !otherClocks.Contains(label)) otherClocks.Add(label);
        ApplyLighting();
        ShowDayLabel();
        UpdateClock();
    }

    /// <summary>Set a day's length in real minutes (a scene's or a test's choice) after the clock started.</summary>
    public void SetDayLength(float minutes)
    {
        dayLengthInMinutes = minutes;
        dayLengthInSeconds = minutes * 60f;
    }

    /// <summary>Move the clock to a time of day, for looking at the town at an hour; the day goes on from there.</summary>
    public void SetTimeOfDay(float units)
    {
        timeOfDay = Math.Clamp(float.IsFinite(units) ? units : 0f, 0f, UnitsPerDay);
        ApplyLighting();
        UpdateClock();
    }

    private bool InTutorial => GameManager.instance is { IsTut: true };

    public void FrameTick()
    {
        if (!isDayTime) return;
        if (dayLengthInSeconds > 0f) timeOfDay += Time.DeltaTime / dayLengthInSeconds * UnitsPerDay;
        if (timeOfDay > CustomerStopUnits && !alreadyplayed)
        {
            alreadyplayed = true;
            CustomerDay.Of(Engine).StopCustomerGeneration();
        }
        if (timeOfDay >= UnitsPerDay)
        {
            timeOfDay = UnitsPerDay;
            // The tutorial ends its day itself: the clock rests at 09:00 PM, still in daytime.
            if (!InTutorial) Nightfall();
        }
        ApplyLighting();
        UpdateClock();
    }

    private void Nightfall()
    {
        isDayTime = false;
        CustomerDay.Of(Engine).EndOfDayCleanup();
        StartNewDayBtn?.SetActive(true);
    }

    // ---------- look ----------

    public void ApplyLighting()
    {
        float t = Math.Clamp(timeOfDay / LightEndUnits, 0f, 1f);
        if (directionalLight is not null) directionalLight.LocalEulerAngles = new Vector3(-5f + 205f * t, 170f, 0f);
        if (sun is not null) sun.Color = lightColor.Evaluate(t);
        if (_sky is null) return;
        _sky.SkyTint = skyboxColor.Evaluate(t);
        _sky.Ambient = ambientColor.Evaluate(t);
        _sky.NightGlow = lampsLit.Evaluate(t);
    }

    // ---------- texts ----------

    /// <summary>The HUD clock for a time of day, e.g. 07:00 AM, 02:00 PM, 09:00 PM.</summary>
    public static string ClockText(float units)
    {
        var (h, minutes) = HourAndMinute(units);
        if (h >= 7 && h <= 21 && minutes is >= 0 and < 60) return ClockTexts[(h - 7) * 60 + minutes];
        return Format(h, minutes);
    }

    private static (int Hour, int Minutes) HourAndMinute(float units)
    {
        float x = units / UnitsPerDay * 14f + 7f;
        int h = (int)x;
        return (h, (int)((x - h) * 60f));
    }

    private static string Format(int h, int minutes)
    {
        int shown = h == 0 ? 12 : h > 12 ? h - 12 : h;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00} {2}", shown, minutes, h >= 12 ? "PM" : "AM");
    }

    // Every minute of the day written out once: the clock changes its text without making garbage.
    private static readonly string[] ClockTexts = Enumerable.Range(0, 15 * 60).Select(i => Format(7 + i / 60, i % 60)).ToArray();

    public string DayLabel => string.Format(CultureInfo.InvariantCulture, "{0}\nDay: {1}", weekDays[Math.Clamp(dayCounter, 0, 6)], CurrrentDay);

    private string _shownClock = "";

    private void UpdateClock()
    {
        var text = ClockText(timeOfDay);
        if (ReferenceEquals(text, _shownClock)) return;
        _shownClock = text;
        if (timeText is not null) timeText.Text = text;
        foreach (var c in otherClocks) c.Text = text;
    }

    private void ShowDayLabel()
    {
        if (dayText is not null) dayText.Text = DayLabel;
    }

    // ---------- a new day ----------

    /// <summary>The day-end panel's start button. A second tap while the sequence runs does nothing.</summary>
    public void StartNewDay()
    {
        if (NewDayRunning) return;
        _newDay = StartRoutine(NewDayCo());
    }

    private IEnumerator NewDayCo()
    {
        DayReportManager.Instance?.SetDayReport();
        SingleInstance.In(AdsManager.instance, Engine)?.LogDayEnd(CurrrentDay);
        yield return Wait.Seconds(NewDayFirstWait);

        // The finished day's earnings go into the chart's history in the frame the day number moves on.
        ProfitHistory.Record(Store, Log, CurrrentDay, DayReportManager.Instance?.TotalProfit ?? 0);
        dayCounter++;
        CurrrentDay++;
        Store.SetInt("TotalDays", CurrrentDay);
        Store.SetInt("DayCounter", dayCounter);
        Store.Save();
        if (dayCounter >= 7) dayCounter = 0;

        timeOfDay = 0f;
        isDayTime = true;
        ShowDayLabel();
        ApplyLighting();
        UpdateClock();
        LoadCounters();

        if (DayReportManager.Instance is { } report) report.ResetDayReport();
        yield return Wait.Seconds(NewDaySecondWait);

        alreadyplayed = false;
        StartNewDayBtn?.SetActive(false);
        CustomerDay.Of(Engine).StartCustomerGeneration();
        NewDayLoadPanel?.SetActive(false);

        if (InTutorial)
        {
            // The tutorial's next stage starts from a fresh scene.
            var load = Engine.Scenes.LoadAsync(Scenes.GameScenes.Gameplay);
            while (!load.IsDone) yield return null;
        }
        _newDay = null;
    }
}
