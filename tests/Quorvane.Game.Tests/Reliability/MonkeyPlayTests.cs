using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Input;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// A careless player: walks and looks at random and taps whatever button is on offer, for minutes of
/// play. Nothing may throw, no error may be logged, no charge may go unpaid and no stack goes negative.
/// </summary>
public class MonkeyPlayTests
{
    private static readonly string[] Keys = { "E", "Q", "F", "B", "P", "C", "1", "2", "3", "4", "9", "Escape", "Space", "Enter" };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_taps_and_walking_break_nothing(int seed)
    {
        using var game = new GameTestHost(seed);
        game.Store.SetInt("TutPlayed", 1);
        game.Store.SetInt("TutPlayed2", 1);
        game.Store.SetInt("1stTimePlayed", 1);
        game.Store.SetInt("Coins", 2000);
        game.LoadScene(GameScenes.Gameplay);
        game.Step();

        // A charge the coin manager has to refuse means its caller went on as if it had been paid.
        var refusedCharges = new List<string>();
        game.Log.Written += e =>
        {
            if (e.Text.Contains("Don't have enough coins", StringComparison.Ordinal) || e.Text.Contains("refused: amounts are never negative", StringComparison.Ordinal))
                refusedCharges.Add(e.Text);
        };

        var rng = new Random(seed);
        var input = InputState.Of(game.Engine);
        var buttons = new List<UiButton>();
        int played = 0, taps = 0;
        var tapped = new HashSet<string>();
        for (int frame = 0; frame < 60 * 240; frame++, played++)
        {
            if (frame % 30 == 0)
            {
                input.Move = new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
                input.Look = new Vector2(rng.NextSingle() * 40 - 20, rng.NextSingle() * 10 - 5);
                input.Run = rng.Next(4) == 0;
            }
            else input.Look = Vector2.Zero;

            if (frame % 20 == 0)
            {
                buttons.Clear();
                foreach (var c in UiSystem.Of(game.Engine).Canvases)
                    c.Owner.GetComponentsInChildren(buttons);
                buttons.RemoveAll(b => !b.CanTap || b.Owner.Name is "HomeBtn" or "MainMenuBtn" or "RestartBtn" or "NextBtn");
                if (buttons.Count > 0)
                {
                    var b = buttons[rng.Next(buttons.Count)];
                    if (b.Tap()) { taps++; tapped.Add(b.Owner.Name); }
                }
            }
            if (frame % 45 == 7)
            {
                var key = Keys[rng.Next(Keys.Length)];
                if (UiSystem.Of(game.Engine).PressKey(key)) taps++;
                UiSystem.Of(game.Engine).TapAt(new Vector2(rng.Next(1280), rng.Next(720)));
            }
            game.Step();
            if (game.ActiveSceneIndex != GameScenes.Gameplay) break;
        }

        // Asking for a video while none is loaded logs this error on purpose; nothing else may be logged.
        game.AssertNoErrors("Rewarded ad is not ready yet.");
        Assert.True(played > 60 * 60, $"the run left the town after {played} frames");
        Assert.True(taps > 100 && tapped.Count > 10, $"only {taps} taps on {tapped.Count} buttons: {string.Join(", ", tapped)}");
        Assert.Empty(refusedCharges);
        var inventory = game.ActiveScene?.FindFirst<InventoryManager>();
        if (inventory is not null)
            Assert.All(inventory.inventory, s => Assert.True(s.quantity > 0, $"{s.itemType} holds {s.quantity}"));
    }
}
