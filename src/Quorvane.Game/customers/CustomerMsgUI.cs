using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Customers;

/// <summary>An order's entry in the phone's message list: who, what they wrote, and an unread badge.</summary>
public sealed class CustomerMsgUI : Component
{
    public UiText? CusName;
    public UiText? CusDescription;
    /// <summary>The first letter of the name on the entry's picture.</summary>
    public UiText? Initial;
    public SceneObject? UnreadImg;
    public Customer? customer;
    public CustomerDemandManager? manager;
    public SceneObject? CustomerObject;
    /// <summary>The tutorial's pointing hand.</summary>
    public SceneObject? handImg;

    /// <summary>Kept off the list for a later order.</summary>
    public bool Spare { get; internal set; }

    /// <summary>On the list for an open order (neither removed nor kept for a later one).</summary>
    public bool IsOpen => IsAlive && !Spare;

    /// <summary>A kept entry taken up for a new order: unread, no tutorial hand, as a new one is made.</summary>
    internal void ReadyForNewOrder()
    {
        Spare = false;
        UnreadImg?.SetActive(true);
        handImg?.SetActive(false);
    }

    public void InitMsg(string cusName, string cusdis)
    {
        if (CusName is not null) CusName.Text = cusName;
        if (Initial is not null) Initial.Text = InitialOf(cusName);
        if (CusDescription is not null) CusDescription.Text = cusdis;
    }

    private static readonly string[] s_letters = new string[128];

    /// <summary>The name's first letter; the plain letters are kept, so showing one makes no new text.</summary>
    public static string InitialOf(string name)
    {
        if (name.Length == 0) return "";
        char c = name[0];
        if (c >= s_letters.Length) return name[..1];
        return s_letters[c] ??= c.ToString();
    }

    public void OpenThisCusChat()
    {
        UnreadImg?.SetActive(false);
        if (customer is null || manager is null) return;
        manager.OpenChat(customer.Name, this);
    }
}
