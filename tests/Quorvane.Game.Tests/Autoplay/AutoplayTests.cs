using Xunit.Abstractions;

namespace Quorvane.Game.Tests.Autoplay;

/// <summary>
/// The whole business played by the headless player for a short run, a careful player and a greedy one:
/// every in-game minute its books must match what the game holds, nothing may go negative or leave the
/// town, and no error may be logged. Part way through the second day the run is killed at a random
/// frame and started again from what was on disk: the new start must hold exactly what the books say,
/// and play goes on for a third of a day under the same checks. The long runs are the bench's.
/// </summary>
public class AutoplayTests(ITestOutputHelper output)
{
    // Five-minute days at ten frames per in-game second: quick, and still a day's worth of customers.
    private const float DayMinutes = 5f, Fps = 10f;

    [Theory]
    [InlineData(Temper.Careful, 11)]
    [InlineData(Temper.Greedy, 12)]
    public void A_day_and_a_half_of_business_and_a_kill_keep_every_coin_and_unit(Temper temper, int seed)
    {
        int dayFrames = (int)(DayMinutes * 60 * Fps);
        long killAt = dayFrames + new Random(seed).Next(dayFrames / 6, dayFrames / 2);
        string folder;
        Books before;
        int fine, deals;
        using (var first = new AutoPlayer(seed, temper, Fps) { DayMinutes = DayMinutes, KillAtFrame = killAt })
        {
            first.Trace = output.WriteLine;
            first.Begin();
            Assert.Throws<AutoplayKilled>(() => first.PlayDays(2));
            foreach (var d in first.Days) output.WriteLine(d.ToString());
            Assert.Single(first.Days);
            Assert.True(first.Checks > 500, $"only {first.Checks} checks ran");
            // Brought round from the showroom with pedal and stick, its place checked every minute on the way.
            Assert.True(first.Drives > 0, "the car was never driven");
            deals = first.DealsMade;
            folder = first.CopyOfDisk();
            before = first.Books;
            fine = first.FineDue ? first.Engine.Store.GetInt(Game.Police.PoliceStationManager.PendingFineKey) : 0;
            output.WriteLine($"killed at frame {first.Frames}");
        }
        try
        {
            using var second = new AutoPlayer(seed + 1, temper, Fps, dataFolder: folder) { DayMinutes = DayMinutes, KillAtFrame = dayFrames / 3 };
            second.Trace = output.WriteLine;
            second.Begin();
            // A fine the kill interrupted is taken as the game starts again.
            Assert.Equal(before.Coins - fine, second.Books.Coins);
            Assert.Equal("", before.Difference(second.Books.Units.ToDictionary(p => p.Key, p => p.Value)));
            // A third of a day more under the same checks.
            Assert.Throws<AutoplayKilled>(() => second.PlayDay());
            Assert.True(second.Checks > 200, $"only {second.Checks} checks ran after the restart");
            Assert.True(deals + second.DealsMade > 0, "no order was handed over");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
