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

    public void InitMsg(string cusName, string cusdis)
    {
        if (CusName is not null) CusName.Text = cusName;
        if (Initial is not null) Initial.Text = cusName.Length > 0 ? cusName[..1] : "";
        if (CusDescription is not null) CusDescription.Text = cusdis;
    }

    public void OpenThisCusChat()
    {
        UnreadImg?.SetActive(false);
        if (customer is null || manager is null) return;
        manager.OpenChat(customer.Name, this);
    }
}
