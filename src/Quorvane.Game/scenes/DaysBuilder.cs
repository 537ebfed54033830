/*
 * Wires the day cycle into an already built HUD. Build loads the day settings and quest data, puts
 * the clock and the report manager on one object, and hands that object to the hub. The private
 * builders then create hidden or passive widgets and store them in the fields of the clock, the
 * report, the loading component and the UI manager, which drive them at run time. The HUD must
 * exist first, because its "ClockSpot" and "Panels" nodes are looked up by name and its coin
 * effect is passed on to the quests.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Presentation;
using Quorvane.Game.Shell;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;
using System.Numerics;
using Look = Quorvane.Game.Scenes.HudBuilder.Look;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The day: the clock and its HUD label at the top centre, the next-day button under it at nightfall,
/// the day-end panel with the report and the loading view, and the quest entry under the top-right buttons.
/// </summary>
public static class DaysBuilder
{
    /// <summary>
    /// Expects hud to be the canvas that HudBuilder.Build returns. The play widgets go under
    /// ui.PlayHud and the day-end panel under "Panels"; if either is absent, hud itself becomes the
    /// parent.
    /// </summary>
    public static void Build(Scene scene, HubBuilder.Hub hub, SceneObject hud)
    {
        var settings = DaySettings.LoadDefault();
        var quests = DayQuestData.LoadDefault();
        var ui = hub.Ui;
        var playHud = ui.PlayHud ?? hud;
        var panels = hud.Transform.Find("Panels")?.Owner ?? hud;

        var dayObj = scene.CreateObject("DayNightCycle");
        var clock = dayObj.AddComponent<DayNightCycle>();
        clock.dayLengthInMinutes = settings.dayLengthInMinutes;
        clock.lightColor = DaySettings.Gradient(settings.lightColor);
        clock.skyboxColor = DaySettings.Gradient(settings.skyboxColor);
        clock.ambientColor = DaySettings.Gradient(settings.ambientColor);
        clock.lampsLit = DaySettings.Curve(settings.lampsLit);
        if (scene.FindFirst<SunLight>() is { } sun)
        {
            // The sun is searched for only once, so it has to be in the scene before this call.
            // Without one, both fields are left as the component made them.
            clock.sun = sun;
            clock.directionalLight = sun.Transform;
        }
        // The hub keeps the object rather than a component, so the clock and the report manager
        // are both reached through it.
        hub.Game.DNC = dayObj;
        var report = dayObj.AddComponent<DayReportManager>();

        BuildClock(playHud, clock);
        BuildNextDayButton(playHud, ui, clock);
        BuildDayEndPanel(panels, ui, clock, report);
        BuildQuests(scene, playHud, hub, quests);
    }

    private static void BuildClock(SceneObject hud, DayNightCycle clock)
    {
        // HudBuilder makes this spot 360 by 96 at the top centre. The fallback group fills the
        // whole HUD instead, and the clock panel fills whichever of the two it gets.
        var spot = hud.Transform.Find("ClockSpot")?.Owner ?? Look.Group(hud, "ClockSpot");
        var box = Look.Panel(spot, "Clock", Look.PanelColor);
        box.BlocksTaps = false;
        var time = UiKit.Label(box.Owner.Transform, "TimeText", "07:00 AM", UiPlace.At(0, 0.5f, 18, 0, 190, 80), 42, Look.Gold, bold: true, align: TextAlign.Left);
        var day = UiKit.Label(box.Owner.Transform, "DayText", "", UiPlace.At(1, 0.5f, -18, 0, 150, 84), 26, Look.Text, align: TextAlign.Right);
        clock.timeText = time;
        clock.dayText = day;
    }

    private static void BuildNextDayButton(SceneObject hud, GameUIManager ui, DayNightCycle clock)
    {
        var b = Look.Button(hud, "StartNewDayBtn", "Next Day", "N", ButtonStyle.Primary, 340, 92);
        // The warning box spans 136 to 216 from the top, so starting at 232 leaves 16 units
        // between it and this button.
        b.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, 232, 340, 92);
        b.OnTap.Add(ui.ShowDayEndPanel);
        b.Owner.SetActive(false);
        ui.StartNewDayBtn = b.Owner;
        // The UI manager and the clock hold the same object, so a change of visibility through one
        // is seen by the other.
        clock.StartNewDayBtn = b.Owner;
    }

    /// <summary>
    /// The order is a contract: BuildDayEndPanel hands the values to the report by index and
    /// colours index 3 differently. Name becomes the value label's object name, and name plus "Row"
    /// the row's.
    /// </summary>
    private static readonly (string Name, string Caption)[] ReportLines =
    {
        ("TotalIncompleteOrdersTxt", "Orders Lost"),
        ("TotalDealsMadeTxt", "Deals Made"),
        ("TotalExpencseTxt", "Money Spent"),
        ("TotalProfittxt", "Money Earned"),
    };

    /// <summary>
    /// Builds two views on one card, the report (main) and the loading view (load), both filling
    /// the area below the title. Only the report starts active. The modal itself comes hidden from
    /// Look.Modal, and the references are filled in before the method ends.
    /// </summary>
    private static void BuildDayEndPanel(SceneObject panels, GameUIManager ui, DayNightCycle clock, DayReportManager report)
    {
        var (modal, card) = Look.Modal(panels, "NewDayLoadPanel", "Day Report", 1320, 700);
        var loading = modal.AddComponent<NewDayLoading>();

        var main = UiKit.Node(card.Transform, "MainImg", UiPlace.Fill(0, 110, 0, 0));
        var values = new UiText[ReportLines.Length];
        for (int i = 0; i < ReportLines.Length; i++)
        {
            var (name, caption) = ReportLines[i];
            // Rows are 72 tall on a step of 84, so they start at 0, 84, 168 and 252 with gaps of
            // 12. The caption takes the left 300 units of the row and the value the right 300.
            var row = UiKit.Panel(main.Transform, name + "Row", UiPlace.At(0, 0, 40, i * 84, 600, 72), new Rgba(255, 255, 255, 22), 14f);
            row.Shadow = false;
            row.BlocksTaps = false;
            UiKit.Label(row.Owner.Transform, "Caption", caption, UiPlace.Fill(24, 0, 300, 0), 32, Look.Text, align: TextAlign.Left);
            values[i] = UiKit.Label(row.Owner.Transform, name, "0", UiPlace.Fill(300, 0, 24, 0), 36, i == 3 ? UiKit.Palette.Good : Look.Gold, bold: true, align: TextAlign.Right);
        }
        report.TotalIncompleteOrdersTxt = values[0];
        report.TotalDealsMadeTxt = values[1];
        report.TotalExpencseTxt = values[2];
        report.TotalProfittxt = values[3];

        var x2 = Look.Button(main, "X2Btn", "Watch & Double Earnings", "D", ButtonStyle.Secondary, 560, 84);
        // The strip begins below the four rows, at 4 * 84 + 14 = 350, and ends at 434. The start
        // button's top edge is at 590 - 36 - 92 = 462, so they do not touch.
        x2.Owner.GetComponent<UiRect>()!.At(0, 0, 60, 4 * 84 + 14, 560, 84);
        x2.OnTap.Add(report._ADReward2xCoins);
        x2.Owner.SetActive(false);
        report.X2Btn = x2.Owner;
        var none = UiKit.Label(main.Transform, "NoProfitNote", "No earnings today, so nothing to double.", UiPlace.At(0, 0, 40, 4 * 84 + 26, 600, 60), 28, UiKit.Palette.TextDim);
        // This note shares the strip with the double-earnings button. Both start hidden, and
        // showing them together would draw one over the other.
        none.Owner.SetActive(false);
        report.NoProfitNote = none.Owner;

        report.Chart = Chart(main);

        var start = Look.Button(main, "StartDayBtn", "Start Next Day", "E", ButtonStyle.Primary, 420, 92);
        start.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 0, -36, 420, 92);
        // One tap runs two handlers: the loading view's is added first, then the one that moves
        // the clock to the new day.
        start.OnTap.Add(loading.StartLoading);
        start.OnTap.Add(clock.StartNewDay);

        var load = UiKit.Node(card.Transform, "LoadingObjs", UiPlace.Fill(0, 110, 0, 0));
        UiKit.Label(load.Transform, "LoadingTitle", "Getting ready for a new day…", UiPlace.At(0.5f, 0, 0, 40, 640, 60), 36, Look.Text, bold: true);
        var fill = UiKit.ProgressBar(load.Transform, "DayLoadingBar", UiPlace.At(0.5f, 0, 0, 150, 600, 44));
        var tip = UiKit.Label(load.Transform, "TipText", "", UiPlace.At(0.5f, 0, 0, 230, 640, 220), 30, UiKit.Palette.TextDim);
        // Hidden because it covers the same area as the report; the loading component gets both
        // nodes so that it can swap them.
        load.SetActive(false);

        loading.FillImage = fill;
        loading.StartNewDayBtn = start;
        loading.MainImg = main;
        loading.LoadingObjs = load;
        loading._tips = Content.Load<LoadingTips>(LoadingTips.FileName).tips;
        loading._tipsText = tip;

        ui.NewDayLoadPanel = modal;
        clock.NewDayLoadPanel = modal;
    }

    /// <summary>Seven columns right of the totals: each an empty bar (the track) with the day's earnings filling it.</summary>
    private static ProfitChart Chart(SceneObject main)
    {
        // Each column is (600 - 40) / 7 = 80 wide, which leaves a 20 unit margin at both sides.
        // Changing the number of days means changing this divisor, the four array sizes and the
        // loop bound together.
        const float w = 600, h = 420, plotTop = 96, plotH = 230, colW = (w - 40) / 7f, barW = 52;
        var box = UiKit.Panel(main.Transform, "ProfitChart", UiPlace.At(1, 0, -40, 0, w, h), new Rgba(255, 255, 255, 16), 18f);
        box.Shadow = false;
        box.BlocksTaps = false;
        UiKit.Label(box.Owner.Transform, "ChartTitle", "Earnings, last 7 days", UiPlace.At(0.5f, 0, 0, 12, w - 40, 44), 30, Look.Gold, bold: true);
        var chart = box.Owner.AddComponent<ProfitChart>();
        chart.Bars = new UiImage[7];
        chart.Tracks = new UiImage[7];
        chart.Values = new UiText[7];
        chart.Days = new UiText[7];
        for (int i = 0; i < 7; i++)
        {
            // x is the centre of the column: 60 for the first, 140 for the second and 540 for the
            // last. The 52 wide track therefore starts at x - 26, while the labels use the full
            // column from x - 40.
            float x = 20 + i * colW + colW / 2f;
            var track = UiKit.Panel(box.Owner.Transform, "Track" + i, UiPlace.At(0, 0, x - barW / 2f, plotTop, barW, plotH), new Rgba(20, 14, 32, 120), 10f);
            track.Shadow = false;
            track.BlocksTaps = false;
            track.OutlineColor = new Rgba(255, 255, 255, 60);
            // The bar spans its whole track and is set to fill vertically, so its height can
            // follow a fill amount without resizing the rect. With PreserveAspect off it takes the
            // track's tall shape.
            var bar = UiKit.Node(track.Owner.Transform, "Bar", UiPlace.Fill()).AddComponent<UiImage>();
            bar.CornerRadius = 10f;
            bar.Fill = FillMethod.Vertical;
            bar.PreserveAspect = false;
            bar.BlocksTaps = false;
            chart.Bars[i] = bar;
            chart.Tracks[i] = track;
            chart.Values[i] = UiKit.Label(box.Owner.Transform, "Value" + i, "", UiPlace.At(0, 0, x - colW / 2f, plotTop - 38, colW, 34), 22, Look.Text, bold: true);
            // A column gives a figure only 80 units, so a long one is shrunk to fit rather than
            // running into its neighbours.
            chart.Values[i].AutoShrink = true;
            chart.Days[i] = UiKit.Label(box.Owner.Transform, "Day" + i, "", UiPlace.At(0, 0, x - colW / 2f, plotTop + plotH + 8, colW, 34), 22, UiKit.Palette.TextDim);
            chart.Days[i].AutoShrink = true;
        }
        return chart;
    }

    /// <summary>
    /// Prepares the place for the quest entry and the manager that fills it. The holder starts at
    /// 148, which is 20 below the top-right buttons that end at 24 + 104 = 128.
    /// </summary>
    private static void BuildQuests(Scene scene, SceneObject hud, HubBuilder.Hub hub, DayQuestData quests)
    {
        var holder = UiKit.Node(hud.Transform, "QuestUIParent", UiPlace.At(1, 0, -HudBuilder.Margin, 148, 480, 110));

        var obj = scene.CreateObject("QuestManager");
        obj.SetActive(false); // shown by the hub when play begins outside the tutorial
        var manager = obj.AddComponent<QuestManager>();
        manager.questData = quests;
        manager.questUIParent = holder.Transform;
        // The "prefab" is a method: it receives an empty object and builds the entry's widgets on
        // it, so no template object sits in the scene.
        manager.questUIPrefab = QuestEntry;
        manager.CoinsParticls = hub.Ui.CoinsParticles;
        hub.Game.questManager = obj;
    }

    /// <summary>
    /// Coordinates are fractions of the sprite's square. The two white lines meet at (0.44, 0.68),
    /// which makes the bend of the tick.
    /// </summary>
    private static readonly Sprite Tick = new Sprite("QuestTick")
        .Circle(0.5f, 0.5f, 0.48f, new Rgba(40, 170, 70))
        .Line(0.28f, 0.52f, 0.44f, 0.68f, 0.09f, Rgba.White)
        .Line(0.44f, 0.68f, 0.74f, 0.34f, 0.09f, Rgba.White);

    /// <summary>
    /// Expects a root without a UiRect or UiImage, since it adds both, and stretches it over its
    /// parent. The questUiUpdater is added last and receives the finished widgets.
    /// </summary>
    private static void QuestEntry(SceneObject root)
    {
        root.AddComponent<UiRect>().Stretch(0, 0, 0, 0);
        var bg = root.AddComponent<UiImage>();
        bg.Color = Look.PanelColor;
        bg.CornerRadius = 22;
        bg.BlocksTaps = false;
        UiKit.Label(root.Transform, "QuestHeading", "Quest", UiPlace.At(0, 0, 20, 8, 200, 34), 24, Look.Gold, bold: true, align: TextAlign.Left);
        // The counter and the tick share the heading's row, so a long task has the whole width below.
        var text = UiKit.Label(root.Transform, "QuestDescription", "", UiPlace.At(0, 0, 20, 46, 440, 56), 30, Look.Text, align: TextAlign.Left);
        var count = UiKit.Label(root.Transform, "QuestCounter", "", UiPlace.At(1, 0, -70, 4, 140, 42), 30, Rgba.White, bold: true, align: TextAlign.Right);
        // Scales the counter from 1.35 down to its normal size. OutBack overshoots, so it dips
        // slightly below 1 before it settles there.
        var pop = count.Owner.AddComponent<TweenAnimation>();
        pop.Kind = TweenKind.LocalScale;
        pop.From = new Vector3(1.35f);
        pop.To = Vector3.One;
        pop.Duration = 0.35f;
        pop.Ease = Ease.OutBack;
        // The tick takes the 58 units nearest the right edge (18 + 40), and the counter ends 70
        // from it, so both fit in the heading's row.
        var tick = UiKit.Picture(root.Transform, "TickCompleted", UiPlace.At(1, 0, -18, 6, 40, 40), Tick);
        tick.Owner.SetActive(false);

        var entry = root.AddComponent<questUiUpdater>();
        entry.QuestDescription = text;
        entry.numofcars = count;
        entry.TickCompleted = tick.Owner;
        entry.NumAnim = pop;
    }
}
