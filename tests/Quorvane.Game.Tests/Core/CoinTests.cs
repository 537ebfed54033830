/*
 * Checks how the coin balance under the "Coins" key is spent, topped up, read when its stored
 * value is odd, granted on a first run and shown on a label. Tests put a balance straight into the
 * store, then act through CurrencyManager.instance, so a scene holding the services has to be
 * loaded first. Direct store writes go round the manager; the tests rely on AddCoins and
 * SubtractCoins to announce a change. Events records those announcements, and InstallLabelScene
 * supplies a small scene where the label's first showing is under the test's control.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Core;

public class CoinTests
{
    private const int LabelScene = 60;

    /// <summary>The services plus one coin label, hidden until a test shows it.</summary>
    private static void InstallLabelScene(Engine engine) => engine.Scenes.Register(LabelScene, "Coin label", scene =>
    {
        // The label scene gets its CurrencyManager from these services; without them the instance
        // the tests use would be missing.
        PersistentServices.Add(scene);
        var canvas = UiKit.Canvas(scene, "Canvas").Transform;
        var text = UiKit.Label(canvas, "CoinsLabel", "", UiPlace.Centered(0, 0, 300, 60));
        text.Owner.AddComponent<CurrencyUi>()._coinsText = text;
        // Hidden at build time, so that the label's first showing happens when a test chooses,
        // after the balance has already changed.
        text.Owner.SetActive(false);
    });

    /// <summary>
    /// Collects the keys passed to the static coinsChangedEvent. Because the event is static, a
    /// handler left on it would outlive the test, so Dispose takes it off again.
    /// </summary>
    private sealed class Events : IDisposable
    {
        public readonly List<string> Keys = new();
        public Events() => CurrencyManager.coinsChangedEvent += Keys.Add;
        public void Dispose() => CurrencyManager.coinsChangedEvent -= Keys.Add;
    }

    /// <summary>
    /// A spend of 300 from 300 is allowed and leaves 0; 301 from 300 is refused and leaves 300.
    /// Spending 0 counts as a success and still notifies, while -50 is refused, so a negative price
    /// cannot add coins.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 0, true)]
    [InlineData(300, 301, 300, false)]
    [InlineData(0, 1, 0, false)]
    [InlineData(300, 0, 300, true)]
    [InlineData(300, -50, 300, false)]
    public void Subtracting_takes_coins_only_when_the_balance_covers_it(int balance, int amount, int after, bool notified)
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Gameplay);
        g.Store.SetInt("Coins", balance);
        // Subscribed after the scene load and the store write, so Keys holds only what the call
        // under test raised.
        using var events = new Events();

        CurrencyManager.instance!.SubtractCoins(amount);

        Assert.Equal(after, g.Store.GetInt("Coins"));
        Assert.Equal(notified ? ["Coins"] : [], events.Keys);
        // The message belongs to a shortfall only: for -50 the comparison -50 > 300 is false, so
        // that refusal has to be silent.
        Assert.Equal(amount > balance, g.Log.Contains("Don't have enough coins"));
        g.AssertNoErrors();
    }

    [Theory]
    [InlineData(null, 40, 0)]
    [InlineData(1000, 250, 1250)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    public void Adding_counts_from_the_stored_balance_or_the_default(int? stored, int amount, int expectedOverDefault)
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Gameplay);
        var coins = CurrencyManager.instance!;
        // The null row needs the key to be truly absent, whatever loading the scene may have
        // stored, hence the explicit delete.
        if (stored is { } s) g.Store.SetInt("Coins", s); else g.Store.DeleteKey("Coins");
        using var events = new Events();

        coins.AddCoins(amount);

        // With no stored balance the sum starts from the manager's default and the row's last
        // number is unused. In the overflow row, int.MaxValue - 5 plus 100 must stop at
        // int.MaxValue instead of wrapping to a negative balance.
        int expected = stored is null ? coins._CoinDefaultValue + amount : expectedOverDefault;
        Assert.Equal(expected, g.Store.GetInt("Coins"));
        Assert.Equal(["Coins"], events.Keys);
    }

    [Theory]
    [InlineData("int", -1000, 0)]       // below 0: read as 0
    [InlineData("float", 15f, 200)]     // another type: absent, so the default
    [InlineData("text", 0, 200)]
    public void A_stored_balance_out_of_range_or_of_another_type_reads_the_same_on_the_hud_and_when_spending(string kind, float stored, int reads)
    {
        // With firstTimeUpdate already 1 the first-run grant is not due, and the two tutorial
        // flags keep the start off the tutorial day, so neither interferes with the balance.
        using var play = new Play(new() { ["firstTimeUpdate"] = 1, ["TutPlayed"] = 1, ["TutPlayed2"] = 1 });
        switch (kind)
        {
            case "int": play.Store.SetInt("Coins", (int)stored); break;
            case "float": play.Store.SetFloat("Coins", stored); break;
            default: play.Store.SetString("Coins", "lots"); break;
        }
        var label = play.Find("CoinsLabel").GetComponent<UiText>()!;
        var coins = CurrencyManager.instance!;
        // The odd value was written behind the manager's back. Adding 0 goes through the manager
        // without changing the amount, which lets the label catch up before the two are compared.
        coins.AddCoins(0);
        Assert.Equal(reads, coins.GetCoins());
        Assert.Equal(reads + "$", label.PlainText);

        coins.AddCoins(15);
        Assert.Equal(reads + 15, play.Store.GetInt("Coins"));
        Assert.Equal(reads + 15 + "$", label.PlainText);
        // The bad value is met by several reads and two adds, yet the log may name the key just
        // once.
        Assert.Single(play.Log.Entries, e => e.Text.Contains("'Coins'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_run_grant_is_given_once_per_install_even_when_later_scenes_bring_copies()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Splash);
        var first = CurrencyManager.instance!;
        int grant = first._CoinDefaultValue;
        Assert.Equal(grant, g.Store.GetInt("Coins"));
        Assert.Equal(1, g.Store.GetInt("firstTimeUpdate"));
        // Spending 50 makes a second grant visible: a repeat would move the balance away from
        // grant - 50.
        first.SubtractCoins(50);

        g.LoadScene(GameScenes.Menu);
        g.Step();
        // The menu brings its own copy of the services, but the instance from the splash scene has
        // to stay in charge.
        Assert.Same(first, CurrencyManager.instance);
        Assert.Equal(grant - 50, g.Store.GetInt("Coins"));

        using var again = g.Restart();
        again.LoadScene(GameScenes.Gameplay);
        Assert.Equal(grant - 50, again.Store.GetInt("Coins"));
        // The restart keeps the store but builds a new manager, so the unchanged balance above
        // comes from the saved firstTimeUpdate mark and not from a surviving object.
        Assert.NotSame(first, CurrencyManager.instance);
        again.AssertNoErrors();
    }

    [Fact]
    public void A_coin_label_shows_the_balance_when_it_first_shows_and_on_every_change()
    {
        using var g = new GameTestHost(install: InstallLabelScene);
        g.LoadScene(LabelScene);
        var coins = CurrencyManager.instance!;
        g.Store.SetInt("Coins", 1000);
        coins.AddCoins(250);

        // The label was inactive while the balance went from 1000 to 1250, so it has to read the
        // balance on first showing and cannot depend on having heard the event.
        g.Find("CoinsLabel").SetActive(true);
        g.Step();
        Assert.Equal("1250$", g.Text("CoinsLabel"));

        coins.SubtractCoins(1250);
        // There is no Step after the spend: the text has to change within the SubtractCoins call.
        Assert.Equal("0$", g.Text("CoinsLabel"));
        g.AssertNoErrors();
    }

    [Fact]
    public void A_coin_label_hidden_during_a_change_is_right_again_when_shown()
    {
        using var g = new GameTestHost(install: InstallLabelScene);
        g.LoadScene(LabelScene);
        var label = g.Find("CoinsLabel");
        // Shown once and stepped first, so the later showing is a repeat and tests something other
        // than first-time setup.
        label.SetActive(true);
        g.Step();

        label.SetActive(false);
        CurrencyManager.instance!.AddCoins(77);
        // No Step follows, so the label must refresh as part of being activated again.
        label.SetActive(true);

        Assert.Equal($"{CurrencyManager.instance.GetCoins()}$", g.Text("CoinsLabel"));
    }
}
