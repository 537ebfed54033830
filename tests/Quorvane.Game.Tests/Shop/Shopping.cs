/*
 * Starts a game run from chosen saved values and drives it through its buttons, so shop and
 * storage tests read as a player's actions. The named helpers lead to one static Tap, which
 * asserts that a button is shown and interactable before pressing it. Balance, van and delivery
 * are read through the game's static instances, so a Shopping must be constructed before they are
 * used and disposed when its test ends. Quest reports land in a recorder that tests can count
 * afterwards.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Shop;
using Quorvane.Game.Tests.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Shop;

/// <summary>Quest reports as the daily quests would receive them.</summary>
public sealed class QuestRecorder : IQuestManager
{
    public List<Quest.questType> Reports { get; } = new();
    public void CheckQuestLimit(Quest.questType Type) => Reports.Add(Type);
    /// <summary>
    /// Repeated reports of one type are kept as separate entries, so this also shows a report made
    /// twice.
    /// </summary>
    public int CountOf(Quest.questType t) => Reports.Count(r => r == t);
}

/// <summary>
/// The gameplay scene past the tutorial (or in it), with a balance, acting through the shown buttons only:
/// a tap on a hidden or dead button fails the test.
/// </summary>
public sealed class Shopping : IDisposable
{
    public Play Play { get; }
    public QuestRecorder Quests { get; } = new();

    public Shopping(int coins = 1000, bool tutorial = false, string? dataFolder = null, Dictionary<string, int>? keys = null)
    {
        // Saved values the run starts from: a tutorial run has TutPlayed 0 on day 1, a normal one
        // has TutPlayed 1 on day 4.
        var all = new Dictionary<string, int>
        {
            ["TutPlayed"] = tutorial ? 0 : 1,
            ["TutPlayed2"] = 1,
            ["firstTimeUpdate"] = 1,
            ["Coins"] = coins,
            ["TotalDays"] = tutorial ? 1 : 4,
        };
        // Applied last, so a caller's key wins: coins 1000 with keys holding Coins = 5 starts the
        // run with 5.
        foreach (var (k, v) in keys ?? new()) all[k] = v;
        Play = new Play(all, dataFolder: dataFolder);
        // Needs the engine Play has just created, so reports made during Play's construction are
        // not recorded.
        QuestReports.Register(Play.Engine, Quests);
    }

    public Platform.Storage.PreferenceStore Store => Play.Store;
    public int Coins => CurrencyManager.instance!.GetCoins();
    public DeliveryManager Delivery => DeliveryManager.Instance!;
    public GenericStorage Van => (GenericStorage)GameManager.instance!.VanStorage!;
    public LocalRewardedVideos Videos => LocalRewardedVideos.Of(Play.Engine);

    public SceneObject Find(string name) => Play.Find(name);

    /// <summary>Face the thing as the player would; targeting picks it up on the frame this steps.</summary>
    public void AimAt(SceneObject target)
    {
        Support.Aim.At(Play.Engine, target);
        Step();
    }
    public SceneObject Row(string item) => Find("Row_" + item);

    /// <summary>
    /// Throws a test failure naming both parent and child, where a bare null would surface later
    /// with no hint of what was missing.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name) =>
        parent.Transform.Find(name)?.Owner ?? throw new Xunit.Sdk.XunitException($"'{parent.Name}' has no '{name}'.");

    public static UiButton ButtonOf(SceneObject o) =>
        o.GetComponent<UiButton>() ?? throw new Xunit.Sdk.XunitException($"'{o.Name}' is no button.");

    public static void Tap(SceneObject o)
    {
        // Hidden and disabled are asserted apart so the failure says which one stopped the player;
        // the last assert catches a tap the button itself refuses.
        var b = ButtonOf(o);
        Assert.True(b.IsActiveAndEnabled, $"'{o.Name}' is not shown, so the player cannot tap it.");
        Assert.True(b.Interactable, $"'{o.Name}' is shown but not interactable.");
        Assert.True(b.Tap());
    }

    public void Tap(string name) => Tap(Find(name));
    public void Tap(string parent, string child) => Tap(Child(Find(parent), child));
    public static bool CanTap(SceneObject o) => ButtonOf(o).CanTap;

    public static string Text(SceneObject o) => o.GetComponent<UiText>()!.PlainText;
    public string Text(string name) => Text(Find(name));
    public string RowText(string item, string child) => Text(Child(Row(item), child));
    public bool Shown(string name) => Find(name).ActiveInHierarchy;

    public void OpenShop() => Tap("ShopBtn");

    /// <summary>Pick an amount on a row (it starts at 1) and add it to the cart.</summary>
    public void Add(string item, int quantity = 1)
    {
        // The row already stands at 1, so quantity 3 takes two plus taps. Zero or less taps no
        // plus but still adds the row's current amount.
        for (int i = 1; i < quantity; i++) Tap(Child(Row(item), "PlusBtn"));
        Tap(Child(Row(item), "AddToCartBtn"));
    }

    public void OpenCartAndBuy()
    {
        Tap("ViewCartBtn");
        Tap("CartBuyBtn");
    }

    public void Buy(params (string Item, int Quantity)[] lines)
    {
        // Lets a test call this with the shop already open.
        if (!Shown("ShopPanel")) OpenShop();
        foreach (var (item, q) in lines) Add(item, q);
        OpenCartAndBuy();
    }

    public string Warning => Text("WarningText");

    public void Run(float seconds) => Play.Host.RunSeconds(seconds);
    public void Step(int frames = 1) => Play.Host.Step(frames);

    /// <summary>
    /// Copied to a list, so later cart changes do not alter a result already taken; hidden and
    /// destroyed lines are left out.
    /// </summary>
    public IReadOnlyList<SceneObject> CartLines() =>
        Find("CartList").Transform.Children.Select(t => t.Owner).Where(o => o.ActiveSelf && !o.IsDestroyed).ToList();

    public void AssertNoErrors(params string[] expected)
    {
        // An error is excused when its text contains an expected fragment, matched
        // case-sensitively.
        var bad = Play.Log.Errors.Where(e => !expected.Any(x => e.Text.Contains(x, StringComparison.Ordinal))).ToList();
        Assert.True(bad.Count == 0, "Errors were logged:\n" + string.Join("\n", bad));
    }

    public void Dispose() => Play.Dispose();
}
