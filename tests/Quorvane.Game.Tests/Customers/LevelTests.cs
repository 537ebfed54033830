/*
 * Checks how the level flow starts from the level number kept in the store. LevelRig builds a bare
 * scene with two levels and lets the host run one step; the tests then read which objects are
 * active, what the texts say and what was logged. The stored number is the only input that varies,
 * so each outcome follows from it and from the two levels that Build makes.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Customers;
using Quorvane.Game.Items;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Customers;

/// <summary>A fixed-level scene of its own: two levels, the first with two customers, the second with none.</summary>
public sealed class LevelRig : IDisposable
{
    public HeadlessHost Host { get; }

    public LevelRig(int? storedLevel)
    {
        // Registering only hands Build over; LoadScene below brings the scene up. The level number
        // is stored in between, so it is already there when the scene's components first run. With
        // null no key is written, which is a different case from a stored 0.
        Host = new HeadlessHost(e => e.Scenes.Register(0, "Levels", Build));
        if (storedLevel is { } l) Host.Engine.Store.SetInt("CurrentLevel", l);
        Host.LoadScene(0);
        Host.Step();
    }

    private static void Build(Scene scene)
    {
        var hub = scene.CreateObject("Hub");
        var ui = hub.AddComponent<GameUIManager>();
        hub.AddComponent<GameManager>();
        ui.MobilePanel = scene.CreateObject("MobilePanel");
        // Hidden beforehand, so an active panel later shows that a level did start, and a hidden
        // one that none did.
        ui.MobilePanel.SetActive(false);
        ui.ObjDemandTxt = scene.CreateObject("Demand").AddComponent<UiText>();
        ui.CustomerName = scene.CreateObject("Name").AddComponent<UiText>();

        var levels = scene.CreateObject("Levels").AddComponent<LevelsManager>();
        var first = scene.CreateObject("Level0").AddComponent<Level>();
        first.DeliveriesToDo = 2;
        first.customers = new[] { Customer(scene, "Ivo", 1), Customer(scene, "Pia", 3) };
        var empty = scene.CreateObject("Level1").AddComponent<Level>();
        levels.levels = new List<Level> { first, empty };
    }

    private static CustomerController Customer(Scene scene, string name, int packs)
    {
        var c = scene.CreateObject("Customer_" + name).AddComponent<CustomerController>();
        c.Name = name;
        c.quantity = packs;
        c.drugType = ItemType.GreenAidPack;
        return c;
    }

    public SceneObject Find(string name) => Host.Engine.ActiveScene!.Find(name)!;
    public void Dispose() => Host.Dispose();
}

public class LevelTests
{
    [Fact]
    public void With_no_stored_level_level_zero_shows_its_first_customer_and_writes_the_request()
    {
        using var rig = new LevelRig(null);
        Assert.True(rig.Find("Level0").ActiveSelf);
        Assert.False(rig.Find("Level1").ActiveSelf);
        Assert.True(rig.Find("Customer_Ivo").ActiveSelf);
        Assert.False(rig.Find("Customer_Pia").ActiveSelf);
        Assert.Equal(2, LevelsManager.instance!.CrntOrders);
        Assert.True(rig.Find("MobilePanel").ActiveSelf);
        // The 1x is Ivo's quantity; Pia's request would read 3x, so the text also proves whose
        // order is on show.
        Assert.Equal("Whats up bro, I'm after 1x GreenAidPack. I can pay $100 for it.", rig.Find("Demand").GetComponent<UiText>()!.PlainText);
        Assert.Equal("Ivo", rig.Find("Name").GetComponent<UiText>()!.Text);
        Assert.Equal(0, rig.Host.Log.WarningCount);
    }

    /// <summary>
    /// 5 lies past the two-entry list and -1 before it, while 1 is a valid index whose level has no
    /// customers, hence the other message.
    /// </summary>
    [Theory]
    [InlineData(5, "does not exist")]
    [InlineData(-1, "does not exist")]
    [InlineData(1, "has no customers")]
    public void A_stored_level_that_cannot_start_starts_nothing_and_says_so_once(int stored, string line)
    {
        using var rig = new LevelRig(stored);
        Assert.False(rig.Find("Level0").ActiveSelf || rig.Find("Level1").ActiveSelf);
        Assert.False(rig.Find("MobilePanel").ActiveSelf);
        Assert.Equal(1, rig.Host.Log.WarningCount);
        Assert.Contains(rig.Host.Log.Entries, e => e.Text.Contains(line));
        Assert.Empty(rig.Host.Log.Errors);
    }
}
