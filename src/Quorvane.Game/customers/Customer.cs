using Quorvane.Game.Items;

namespace Quorvane.Game.Customers;

/// <summary>One order of the day: who asks, for what, how many packs and for how many coins in all.</summary>
public sealed class Customer
{
    public string Name = "";
    public ItemType RequestedDrug;
    public int Quantity;
    /// <summary>An accepted counter-offer overwrites it.</summary>
    public int OfferedPrice;

    /// <summary>Back to a new record's values, for a record kept for a later order.</summary>
    internal void Reset()
    {
        Name = "";
        RequestedDrug = default;
        Quantity = 0;
        OfferedPrice = 0;
    }
}

/// <summary>One line of a conversation; may hold colour and bold tags. A value, so a line said makes no garbage.</summary>
public readonly struct ChatMessage
{
    public readonly string text;
    public readonly bool isPlayer;

    public ChatMessage() { text = ""; }
    public ChatMessage(string text, bool isPlayer) { this.text = text ?? ""; this.isPlayer = isPlayer; }
}

/// <summary>The conversation of one open order, oldest line first. It exists exactly while the order is open.</summary>
public sealed class CustomerChatData
{
    public string customerName = "";
    public List<ChatMessage> messages = new();
    /// <summary>Set by the player's first answer; the reply controls stay off from then on.</summary>
    public bool isReplied;

    /// <summary>Back to a new record's values (its list emptied, not replaced), for a later order.</summary>
    internal void Reset()
    {
        customerName = "";
        messages.Clear();
        isReplied = false;
    }
}
