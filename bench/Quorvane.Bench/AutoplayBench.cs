using System.Diagnostics;
using System.Globalization;
using Quorvane.Game.Tests.Autoplay;

namespace Quorvane.Bench;

/// <summary>
/// The headless player runs the business for DAYS in-game days, a careful player and a greedy one (or
/// one of them), checking its books against the game every in-game minute. Per day: coins, profit,
/// deals, arrests, fines, quest rewards, frame median and 95th percentile, bytes per frame, resident
/// memory. A broken invariant stops the run with exit code 1.
///
///   autoplay DAYS [careful|greedy|both] [--fps N] [--seed N] [--coins N] [--trace]
/// </summary>
internal static class AutoplayBench
{
    public static int Run(string[] args)
    {
        int days = args.Length > 0 && int.TryParse(args[0], out var d) && d > 0 ? d : 100;
        string who = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "both";
        float fps = Option(args, "--fps", 10f);
        int seed = (int)Option(args, "--seed", 1f);
        int coins = (int)Option(args, "--coins", 1000f);
        bool trace = args.Contains("--trace");
        var tempers = who switch
        {
            "careful" => new[] { Temper.Careful },
            "greedy" => new[] { Temper.Greedy },
            "both" => new[] { Temper.Careful, Temper.Greedy },
            _ => null,
        };
        if (tempers is null)
        {
            Console.Error.WriteLine("usage: autoplay DAYS [careful|greedy|both] [--fps N] [--seed N] [--coins N] [--trace]");
            return 2;
        }
        int rc = 0;
        foreach (var temper in tempers)
            if (Play(temper, days, fps, seed, coins, trace) != 0) rc = 1;
        return rc;
    }

    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static int Play(Temper temper, int days, float fps, int seed, int coins, bool trace)
    {
        Console.WriteLine($"== {temper} player, seed {seed}, {coins} coins, {days} days at {fps} frames per in-game second");
        Console.WriteLine(" day  coins profit earned  spent deals rej canc arrests fines quests pots  median_us    p95_us  B/frame   RSS_MB walks_placed");
        var wall = Stopwatch.StartNew();
        using var player = new AutoPlayer(seed, temper, fps, coins);
        if (trace) player.Trace = Console.WriteLine;
        int shown = 0;
        try
        {
            player.Begin();
            for (int i = 0; i < days; i++)
            {
                player.PlayDay();
                for (; shown < player.Days.Count; shown++) Print(player.Days[shown]);
            }
        }
        catch (AutoplayFault fault)
        {
            Console.WriteLine($"FAULT after {player.Days.Count} days, {player.Frames} frames: {fault.Message}");
            return 1;
        }
        var all = player.Days;
        Console.WriteLine($"{temper}: {all.Count} days in {wall.Elapsed.TotalSeconds:F0} s wall, {player.Frames} frames, {player.Checks} minute checks, no invariant broken");
        Console.WriteLine($"  earned {all.Sum(x => x.Earned)}, quest rewards {all.Sum(x => x.QuestRewards)}, spent {all.Sum(x => x.Spent)}, fines {all.Sum(x => x.Fines)} in {all.Sum(x => x.Arrests)} arrests; " +
            $"{all.Sum(x => x.Deals)} deals, {all.Sum(x => x.Rejected)} rejected, {all.Sum(x => x.Cancelled)} cancelled at nightfall; ends with {all[^1].Coins} coins; " +
            (player.FirstCarDay > 0 ? $"first car bought on day {player.FirstCarDay}" : "no car bought"));
        return 0;
    }

    private static void Print(DayFigures f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{f.Day,4} {f.Coins,6} {f.Profit,6} {f.Earned,6} {f.Spent,6} {f.Deals,5} {f.Rejected,3} {f.Cancelled,4} {f.Arrests,7} {f.Fines,5} {f.QuestRewards,6} {f.Pots,4} {f.FrameMedianMicros,10:F0} {f.FrameP95Micros,9:F0} {f.BytesPerFrame,8:F0} {f.ResidentBytes / 1048576.0,8:F0} {f.Teleports,12}"));
}
