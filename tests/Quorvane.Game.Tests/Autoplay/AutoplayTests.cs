using Xunit.Abstractions;

namespace Quorvane.Game.Tests.Autoplay;

/// <summary>
/// A few days of the whole business played by the headless player, a careful one and a greedy one: every
/// in-game minute its books must match what the game holds, nothing may go negative or leave the town, and
/// no error may be logged. The long runs are the bench's.
/// </summary>
public class AutoplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Temper.Careful, 11)]
    [InlineData(Temper.Greedy, 12)]
    public void Days_of_business_keep_every_coin_and_unit(Temper temper, int seed)
    {
        using var player = new AutoPlayer(seed, temper, frameRate: 10f) { DayMinutes = 6f };
        player.Trace = output.WriteLine;
        player.Begin();
        player.PlayDays(2);

        foreach (var d in player.Days) output.WriteLine(d.ToString());
        Assert.Equal(2, player.Days.Count);
        Assert.True(player.Checks > 2 * 700, $"only {player.Checks} checks ran");
        Assert.True(player.Days.Sum(d => d.Deals) > 0, "no order was handed over");
    }
}
