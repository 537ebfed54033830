using Quorvane.Game.Core;
using Quorvane.Game.Customers;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Customers;

/// <summary>
/// The town past the tutorial, played through the phone and the hand-over as a player would: wait for a
/// message, open the phone and the entry, answer, walk up to the customer and give. Taps on hidden or
/// dead buttons fail the test.
/// </summary>
public sealed class Deals : IDisposable
{
    public Garden Garden { get; }

    public Deals(Dictionary<string, int>? keys = null, int coins = 100)
    {
        var all = Garden.Owned(coins);
        all["TotalDays"] = 4;
        foreach (var (k, v) in keys ?? new()) all[k] = v;
        Garden = new Garden(all);
    }

    public GameTestHost Host => Garden.Host;
    public CustomerDemandManager Demand => CustomerDemandManager.Instance!;
    public ChatUIManager Chat => ChatUIManager.Instance!;
    public InventoryManager Inventory => Garden.Inventory;
    public int Coins => Garden.Coins;
    public DayReportManager? Report => DayReportManager.Instance;

    public IReadOnlyList<CustomerMsgUI> Entries => Demand.Entries;

    public void WaitForMessages(int count, float maxSeconds = 200f) =>
        Host.RunUntil(() => Entries.Count >= count, $"{count} message(s) arrive", maxSeconds);

    public void OpenPhone() => Host.Tap("PhoneBtn");

    public void OpenEntry(CustomerMsgUI entry)
    {
        if (!Host.IsShown("MobilePanel")) OpenPhone();
        Assert.True(entry.Owner.ActiveInHierarchy, "the entry is not in the shown list");
        Assert.True(entry.GetComponent<UiButton>()!.Tap());
    }

    public void Tap(UiButton? b, string what)
    {
        Assert.NotNull(b);
        Assert.True(b!.IsActiveAndEnabled, $"'{what}' is not shown.");
        Assert.True(b.Interactable, $"'{what}' is not interactable.");
        Assert.True(b.Tap());
    }

    /// <summary>Open the entry, accept the price, close the phone.</summary>
    public CustomerController Accept(CustomerMsgUI entry)
    {
        OpenEntry(entry);
        Tap(Chat.ReplyButton, "Accept");
        Tap(Chat.BackButton, "Back");
        Host.Tap("TurnOffPhoneButton");
        return entry.CustomerObject!.GetComponent<CustomerController>()!;
    }

    /// <summary>The order's goods straight into the bar.</summary>
    public void Stock(CustomerController c, int extra = 0)
    {
        Inventory.AddItem(c.drugType, c.quantity + extra);
    }

    public void Give(CustomerController c)
    {
        Garden.AimAt(c.Owner);
        Garden.Tap(BtnType.Drug_Give_Btn);
    }

    public bool ChatShown => Chat.ChatScreen!.ActiveInHierarchy;
    public string Warning => Garden.Warning;

    public void Dispose() => Garden.Dispose();
}
