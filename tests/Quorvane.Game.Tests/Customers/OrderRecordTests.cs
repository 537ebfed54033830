using System.Collections;
using System.Globalization;
using System.Reflection;
using Quorvane.Game.Customers;
using Quorvane.Game.Items;

namespace Quorvane.Game.Tests.Customers;

/// <summary>An order's records and request text, kept and made ahead so an arrival builds nothing.</summary>
public class OrderRecordTests
{
    private static CustomerChatData ChatOf(PhoneRig rig, CustomerMsgUI entry) => rig.Demand.chatHistory[entry.customer!.Name];

    /// <summary>Every field of <paramref name="actual"/> as in <paramref name="expected"/>; lists item by item.</summary>
    private static void AssertFieldsEqual(object expected, object actual)
    {
        foreach (var f in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            object? e = f.GetValue(expected), a = f.GetValue(actual);
            if (e is IList le && a is IList la) Assert.True(le.Cast<object>().SequenceEqual(la.Cast<object>()), $"{f.Name}: [{string.Join(", ", la.Cast<object>())}]");
            else Assert.True(Equals(e, a), $"{f.Name}: {a} where a new record has {e}");
        }
    }

    [Fact]
    public void A_record_taken_up_by_a_later_order_is_as_a_new_one_made_for_it()
    {
        using var rig = new PhoneRig();
        var first = rig.NewChat(40);
        PhoneRig.Tap(rig.Chat.ReplyButton);
        var customer = first.customer!;
        var chat = ChatOf(rig, first);
        Assert.True(chat.isReplied);
        Assert.Equal(2, chat.messages.Count);
        rig.NewDay();

        var next = rig.NewChat();
        // The same records came back (else this test shows nothing), with nothing of the first order left.
        Assert.Same(customer, next.customer);
        Assert.Same(chat, ChatOf(rig, next));
        var cc = next.CustomerObject!.GetComponent<CustomerController>()!;
        AssertFieldsEqual(new Customer { Name = next.CusName!.Text, RequestedDrug = cc.drugType, Quantity = cc.quantity, OfferedPrice = cc.CustomerPrice }, customer);
        AssertFieldsEqual(new CustomerChatData { customerName = customer.Name, messages = { new ChatMessage(next.CusDescription!.Text, false) } }, chat);
        Assert.True(rig.Chat.ReplyButton!.Interactable);
    }

    [Fact]
    public void A_day_begun_over_open_orders_gives_none_of_their_records_to_a_new_order()
    {
        using var rig = new PhoneRig();
        var open = rig.NewChat(40);
        PhoneRig.Tap(rig.Chat.ReplyButton);
        var held = open.customer!;
        var heldChat = ChatOf(rig, open);
        var kept = (held.Name, held.RequestedDrug, held.Quantity, held.OfferedPrice);
        // A new day's list without nightfall's clean-up: the order above stays open.
        rig.Demand.StartCustomerGeneration();
        rig.Demand.StopCustomerGeneration();

        for (int i = 0; i < 6; i++) rig.Demand.CreateRandomCustomer();
        var entries = rig.Demand.Entries;
        Assert.Equal(7, entries.Count);
        Assert.Equal(entries.Count, entries.Select(e => e.customer).Distinct().Count());
        Assert.Equal(rig.Demand.chatHistory.Count, rig.Demand.chatHistory.Values.Distinct().Count());
        Assert.Equal(kept, (held.Name, held.RequestedDrug, held.Quantity, held.OfferedPrice));
        Assert.Same(held, open.customer);
        Assert.Equal(2, heldChat.messages.Count);
        Assert.True(heldChat.isReplied);
    }

    [Theory]
    // product, packs, price: the lowest and highest the draws allow, and beyond them (made when asked)
    [InlineData(ItemType.GreenAidPack, 1, 8)]
    [InlineData(ItemType.GreenAidPack, 3, 51)]
    [InlineData(ItemType.FocusBloomPack, 3, 69)]
    [InlineData(ItemType.FocusBloomPack, 3, 141)]
    [InlineData(ItemType.FrostVibePack, 2, 500)]
    [InlineData(ItemType.VoltVinePack, 1, 0)]
    public void Request_texts_made_ahead_read_as_the_template_filled_in(ItemType product, int packs, int price)
    {
        using var rig = new PhoneRig();
        var demand = rig.Demand;
        string order = demand.OrderText(packs, product);
        for (int t = 0; t < demand.requestTemplates.Count; t++)
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, demand.requestTemplates[t], order, price), demand.RequestText(t, packs, product, price));

        // Other words given after the scene was built are the ones used.
        demand.requestTemplates[1] = "Got {0}? Here's ${1}.";
        Assert.Equal($"Got {order}? Here's ${price}.", demand.RequestText(1, packs, product, price));
    }
}
