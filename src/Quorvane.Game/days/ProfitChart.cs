using System.Globalization;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Days;

/// <summary>
/// The day report's bar chart of the last seven days' earnings: today's bar in its own colour, a day
/// without sales as an empty bar. Bars are scaled to the best of the seven.
/// </summary>
public sealed class ProfitChart : Component
{
    public UiImage[] Bars = [];
    /// <summary>The empty bar behind each fill; today's wears the highlight even when nothing was sold.</summary>
    public UiImage[] Tracks = [];
    public UiText[] Values = [];
    public UiText[] Days = [];
    public Rgba BarColour = new(255, 178, 56);
    public Rgba TodayColour = new(110, 214, 120);
    public Rgba DayColour = new(206, 188, 210);

    /// <summary>The amounts last shown, oldest first (tests read them as the player reads the bars).</summary>
    public int[] Shown { get; private set; } = new int[7];

    public void Show(int today, int todaysProfit)
    {
        var history = ProfitHistory.Read(Store, Log);
        Shown = ProfitHistory.LastSeven(history, today, todaysProfit);
        int best = Shown.Max();
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < Bars.Length && i < Shown.Length; i++)
        {
            int day = today - 6 + i;
            bool before = day < 1;
            var bar = Bars[i];
            bar.Owner.SetActive(!before && Shown[i] > 0);
            // A sliver at least, so a small day next to a big one still shows it sold something.
            bar.FillAmount = best > 0 ? Math.Max(0.04f, Shown[i] / (float)best) : 0f;
            bar.Color = i == Shown.Length - 1 ? TodayColour : BarColour;
            bool isToday = i == Shown.Length - 1;
            if (i < Tracks.Length)
            {
                Tracks[i].OutlineColor = isToday ? TodayColour : new Rgba(255, 255, 255, 60);
                Tracks[i].OutlineWidth = isToday ? 4f : 2f;
            }
            if (i < Days.Length) Days[i].Color = isToday ? TodayColour : DayColour;
            if (i < Values.Length) Values[i].Text = before ? "" : "$" + Shown[i].ToString(c);
            if (i < Days.Length) Days[i].Text = before ? "" : i == Shown.Length - 1 ? "Today" : "Day " + day.ToString(c);
        }
    }
}
