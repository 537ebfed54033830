/*
 * Checks the phone chat in which a customer's request is accepted, rejected or met with a
 * counter-offer. Each test builds its own PhoneRig, opens a chat with NewChat, taps buttons as a
 * player would, and reads the shown lines, the order's entry and the demand manager. Accepting and
 * rejecting settle the order directly, but a counter-offer is answered later, so time must be
 * stepped until AnswerPending is false before the outcome is read. Other tests cover reused
 * entries and bubbles, replacement customers, nightfall and the tutorial's fixed order.
 */
using Quorvane.Game.Customers;
using Quorvane.Game.Tests.Core;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Customers;

public class ChatTests
{
    /// <summary>
    /// Gives the texts in shown order without who spoke, so the last element is the newest line.
    /// </summary>
    private static string[] Lines(ChatUIManager chat) => chat.ShownLines().Select(l => l.Text).ToArray();

    /// <summary>
    /// Label and asked price differ when the raise is not whole. 30 at 15 % is 34.5: the label
    /// rounds to the even $34, the player asks 35. 45 at 30 % is 58.5: label $58, asked 59. 40
    /// gives whole prices, so both agree.
    /// </summary>
    [Theory]
    // offer, which button (0 = 15 %, 1 = 30 %, 2 = 50 %), its label, the price the player then asks
    [InlineData(40, 0, "$46", 46)]
    [InlineData(40, 1, "$52", 52)]
    [InlineData(40, 2, "$60", 60)]
    [InlineData(30, 0, "$34", 35)]
    [InlineData(45, 1, "$58", 59)]
    public void Offer_buttons_are_labelled_to_the_nearest_coin_and_ask_the_ceiling(int offer, int button, string label, int ask)
    {
        using var rig = new PhoneRig();
        rig.NewChat(offer);
        var chat = rig.Chat;
        var buttons = new[] { chat.Offer1Button, chat.Offer2Button, chat.Offer3Button };
        PhoneRig.Tap(chat.CounterOfferButton);
        Assert.True(chat.CounterOfferPanel!.ActiveInHierarchy);
        Assert.Equal(label, ChatUIManager.LabelOf(buttons[button]));

        // The tap speaks the price in the chat, stores it as the current counter-offer and closes
        // the panel, all before any time passes.
        PhoneRig.Tap(buttons[button]);
        Assert.Equal($"How about ${ask}?", Lines(chat)[^1]);
        Assert.Equal(ask, chat.currentCounterOfferPrice);
        Assert.False(chat.CounterOfferPanel.ActiveInHierarchy);
        // The event names the percentage and not the price, for example Counter_15 for the first
        // button.
        Assert.Equal($"Counter_{new[] { 15, 30, 50 }[button]}", rig.Analytics.Named("On_Cus_Order")[^1].Text);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 30)]
    [InlineData(2, 10)]
    public void Counter_offers_are_taken_about_as_often_as_their_chance(int button, int percentChance)
    {
        // A fixed seed for each row makes the 400 draws repeatable, so the result does not vary
        // from run to run.
        using var rig = new PhoneRig(seed: 100 + button);
        const int trials = 400;
        int accepted = 0;
        for (int i = 0; i < trials; i++)
        {
            var entry = rig.NewChat(50);
            var chat = rig.Chat;
            PhoneRig.Tap(chat.CounterOfferButton);
            PhoneRig.Tap(new[] { chat.Offer1Button, chat.Offer2Button, chat.Offer3Button }[button]);
            // The customer's answer takes time; reading the entry earlier would find the order
            // still undecided.
            rig.Host.RunUntil(() => !chat.AnswerPending, 100);
            // Taken: the customer shows in the town. Refused: the order is gone.
            if (entry.IsOpen && entry.CustomerObject!.ActiveSelf) accepted++;
            rig.NewDay();
        }
        // The margin of 7.5 points is 30 trials out of 400. The 60 % row spreads the most of the
        // three, so the margin is wide enough for the others too.
        double rate = accepted * 100.0 / trials;
        // Three standard deviations of 400 trials at 60 % are about 7.3 points.
        Assert.InRange(rate, percentChance - 7.5, percentChance + 7.5);
    }

    [Fact]
    public void An_accepted_counter_offer_becomes_the_order_price_and_a_refused_one_loses_the_customer()
    {
        // Thirty offers at 60 % would all be accepted with a chance of about two in ten million,
        // so both answers can be expected; the loop stops as soon as both were seen.
        using var rig = new PhoneRig(seed: 3);
        bool sawYes = false, sawNo = false;
        for (int i = 0; i < 30 && !(sawYes && sawNo); i++)
        {
            var entry = rig.NewChat(30);
            var chat = rig.Chat;
            // Name and character are taken before the answer, because a closed entry can later be
            // given to another customer.
            string name = entry.customer!.Name;
            var character = entry.CustomerObject!;
            PhoneRig.Tap(chat.CounterOfferButton);
            PhoneRig.Tap(chat.Offer1Button);
            rig.Host.RunUntil(() => !chat.AnswerPending, 100);
            var lines = Lines(chat);
            if (entry.IsOpen)
            {
                sawYes = true;
                Assert.Contains(lines[^1], rig.Chat.acceptReplies);
                // 30 raised by 15 % is 34.5 and is asked as 35. The agreed price must reach both
                // the demand data and the customer in the town, or the two would disagree at the
                // sale.
                Assert.Equal(35, rig.Demand.GetCustomerByName(name)!.OfferedPrice);
                Assert.Equal(35, character.GetComponent<CustomerController>()!.CustomerPrice);
                Assert.True(character.ActiveSelf);
            }
            else
            {
                sawNo = true;
                Assert.Contains(lines[^1], rig.Chat.rejectReplies);
                // A refusal clears the order completely: the customer has left, the chat history
                // is dropped and one replacement is waiting to call.
                Assert.True(CustomerDemandManager.HasLeft(character) && !character.ActiveInHierarchy);
                Assert.False(rig.Demand.chatHistory.ContainsKey(name));
                Assert.Equal(1, rig.Demand.PendingReplacements);
                // The finished conversation stays on screen until the player goes back.
                Assert.True(chat.ChatScreen!.ActiveInHierarchy);
            }
            rig.NewDay();
        }
        Assert.True(sawYes && sawNo, "thirty counter-offers at 60 % should bring both answers");
    }

    [Fact]
    public void While_the_customer_types_the_chat_and_phone_stay_open_and_the_answer_arrives_whatever_hides_them()
    {
        using var rig = new PhoneRig(frameRate: 60f);
        rig.NewChat(40);
        var chat = rig.Chat;
        PhoneRig.Tap(chat.CounterOfferButton);
        PhoneRig.Tap(chat.Offer2Button);

        Assert.True(chat.AnswerPending);
        Assert.False(chat.BackButton!.CanTap);
        Assert.False(chat.TurnOffPhoneButton!.CanTap);
        // The three reply buttons are joined by "or" inside a False check, so a single live one
        // fails the test.
        Assert.False(chat.ReplyButton!.Interactable || chat.RejectButton!.Interactable || chat.CounterOfferButton!.Interactable);
        // Closing by the hub or a stray call is refused too.
        rig.Ui.CloseMobile();
        // Calls the method directly, past the disabled back button, so the refusal must come from
        // the chat itself.
        chat.CloseChat();
        Assert.True(rig.Ui.MobilePanel!.ActiveSelf);
        Assert.True(chat.ChatScreen!.ActiveSelf);

        var seen = new List<string>();
        // Collects the indicator's text over one second of frames. Distinct keeps the order of
        // first appearance, so the first three values show the dots being added one by one.
        for (int i = 0; i < 60; i++) { rig.Host.Step(); if (chat.TypingIndicator!.Owner.ActiveInHierarchy) seen.Add(chat.TypingIndicator.Text); }
        Assert.Equal(new[] { "typing", "typing.", "typing.." }, seen.Distinct().Take(3));

        // Something hides the whole interface: the answer still comes.
        rig.Engine.ActiveScene!.Find("MainCanvas")!.SetActive(false);
        // Together with the second already stepped this makes 3.1 s. The answer must arrive
        // although the canvas is inactive, so the wait may not depend on the interface being
        // shown.
        rig.Host.RunSeconds(2.1f);
        Assert.False(chat.AnswerPending);
        // Looks at the indicator's own flag, since under the hidden canvas ActiveInHierarchy would
        // be false in any case.
        Assert.False(chat.TypingIndicator!.Owner.ActiveSelf);
        Assert.True(chat.BackButton.Interactable && chat.TurnOffPhoneButton.Interactable);
        // The request, the counter-offer and the answer, which was added while nothing was
        // visible.
        Assert.Equal(3, Lines(chat).Length);
    }

    [Fact]
    public void Accepting_keeps_the_price_and_reopening_shows_the_whole_conversation_with_no_live_reply()
    {
        using var rig = new PhoneRig();
        var entry = rig.NewChat(57);
        var chat = rig.Chat;
        Assert.True(entry.UnreadImg!.ActiveSelf == false);
        PhoneRig.Tap(chat.ReplyButton);
        // The customer's request comes first and the player's reply second.
        Assert.Equal(new[] { false, true }, chat.ShownLines().Select(l => l.IsPlayer));
        Assert.Equal("Sure thing...", Lines(chat)[^1]);
        Assert.True(entry.CustomerObject!.ActiveSelf);
        Assert.Equal(57, entry.customer!.OfferedPrice);
        Assert.Equal("Order_Accepted", rig.Analytics.Named("On_Cus_Order")[^1].Text);

        PhoneRig.Tap(chat.BackButton);
        Assert.False(chat.ChatScreen!.ActiveSelf);
        // Going back also clears the demand manager's current message, so no closed chat stays
        // selected.
        Assert.Null(rig.Demand.MsgUI);
        rig.Host.Step();
        // Reopens through the entry in the list, the way a player does, instead of calling the
        // chat directly.
        Assert.True(entry.GetComponent<Platform.UI.UiButton>()!.Tap());
        rig.Host.Step();
        // Still two lines: reopening rebuilds the conversation and does not add to it. The replies
        // are off because the order is already settled.
        Assert.Equal(2, Lines(chat).Length);
        Assert.False(chat.ReplyButton!.Interactable || chat.RejectButton!.Interactable || chat.CounterOfferButton!.Interactable);
    }

    [Fact]
    public void Chats_opened_in_turn_each_show_their_own_lines_in_order_and_laid_out_one_under_another()
    {
        using var rig = new PhoneRig();
        var chat = rig.Chat;
        var a = rig.NewChat(40);
        PhoneRig.Tap(chat.ReplyButton);
        // Heights of the active bubbles in child order; inactive ones are left out because they
        // are kept for reuse.
        float[] Heights() => chat.ChatContentContainer!.Transform.Children.Select(c => c.Owner).Where(o => o.ActiveSelf)
            .Select(o => o.GetComponent<UiRect>()!.Size.Y).ToArray();
        // Taken while the first chat is shown for the first time, as the measure for every later
        // reopening.
        var aHeights = Heights();
        PhoneRig.Tap(chat.BackButton);
        var b = rig.NewChat(30);
        PhoneRig.Tap(chat.CounterOfferButton);
        PhoneRig.Tap(chat.Offer2Button);
        rig.Host.RunUntil(() => !chat.AnswerPending, 100);
        var bLines = chat.ShownLines().ToArray();
        Assert.Equal((b.CusDescription!.PlainText, false), bLines[0]);
        // 30 raised by 30 % is exactly 39, so no rounding is involved.
        Assert.Equal(("How about $39?", true), bLines[1]);
        Assert.Equal(3, bLines.Length);
        PhoneRig.Tap(chat.BackButton);

        // Back to the first: its own two lines, the bubbles that showed the other chat's hidden or reused.
        for (int round = 0; round < 2; round++)
        {
            Assert.True(a.GetComponent<UiButton>()!.Tap());
            rig.Host.Step();
            // Runs the layout now so that the sizes and boxes read below belong to the chat just
            // opened.
            UiSystem.Of(rig.Engine).Layout();
            Assert.Equal(new[] { (a.CusDescription!.PlainText, false), (ChatUIManager.AcceptLine, true) }, chat.ShownLines());
            var shown = chat.ChatContentContainer!.Transform.Children.Select(c => c.Owner).Where(o => o.ActiveSelf).ToList();
            // The other chat had three lines, so a third active bubble here would be a leftover
            // from it.
            Assert.Equal(2, shown.Count);
            // Each bubble as tall as its own text made it the first time, whichever bubble shows it now.
            Assert.Equal(aHeights, Heights());
            var upper = shown[0].GetComponent<UiRect>()!.Box;
            var lower = shown[1].GetComponent<UiRect>()!.Box;
            // Y grows downwards, so the reply must start at or below the bottom edge of the
            // request.
            Assert.True(lower.Y >= upper.Bottom, $"the reply at {lower} is not under the request at {upper}");
            PhoneRig.Tap(chat.BackButton);
            // The second customer may have refused the counter-offer; then that entry is closed
            // and there is nothing to reopen between the rounds.
            if (b.IsOpen) Assert.True(b.GetComponent<UiButton>()!.Tap());
            rig.Host.Step();
            if (b.IsOpen) PhoneRig.Tap(chat.BackButton);
        }
    }

    [Fact]
    public void A_closed_orders_entry_comes_back_unread_as_the_newest_on_the_list()
    {
        using var rig = new PhoneRig();
        var closed = rig.NewChat();
        string oldName = closed.customer!.Name;
        PhoneRig.Tap(rig.Chat.RejectButton);
        PhoneRig.Tap(rig.Chat.BackButton);
        // Two customers are created directly instead of waiting for the replacement call. One of
        // them takes over the closed entry.
        rig.Demand.CreateRandomCustomer();
        rig.Demand.CreateRandomCustomer();
        rig.Host.Step();
        UiSystem.Of(rig.Engine).Layout();

        var entries = rig.Demand.Entries;
        Assert.Equal(2, entries.Count);
        var shown = rig.Demand.MsgContainer!.Transform.Children.Select(c => c.Owner).Where(o => o.ActiveInHierarchy).ToList();
        // The order on screen must match the order of the list.
        Assert.Equal(entries.Select(e => e.Owner), shown);
        // Compares by reference: the same entry object is back in the list, and only once.
        var back = Assert.Single(entries, e => ReferenceEquals(e, closed));
        // The state left by the closed order is reset: open again, marked unread and with the hand
        // image off.
        Assert.True(back.IsOpen && back.UnreadImg!.ActiveSelf && !back.handImg!.ActiveSelf);
        Assert.NotEqual(oldName, back.customer!.Name);
        Assert.Equal(back.customer.Name, back.CusName!.Text);
        Assert.Equal("Msg_" + back.customer.Name, back.Owner.Name);
        var first = entries[0].GetComponent<UiRect>()!.Box;
        var second = entries[1].GetComponent<UiRect>()!.Box;
        Assert.True(second.Y >= first.Bottom, $"the newer entry at {second} is not under {first}");

        // Opening it shows its own conversation, not the closed one's.
        Assert.True(back.GetComponent<UiButton>()!.Tap());
        Assert.Equal(back.customer.Name, rig.Chat.ChatCustomerName!.Text);
        // A single line, the new request, shows that nothing of the rejected conversation stuck to
        // the reused entry.
        Assert.Equal(new[] { back.CusDescription!.PlainText }, Lines(rig.Chat));
    }

    [Fact]
    public void Rejecting_removes_the_order_and_a_new_customer_calls_ten_to_twenty_seconds_later()
    {
        using var rig = new PhoneRig(frameRate: 20f);
        var entry = rig.NewChat();
        // Saved before the rejection to check afterwards that the name can no longer be looked up
        // and that the replacement is someone else.
        string name = entry.customer!.Name;
        PhoneRig.Tap(rig.Chat.RejectButton);
        rig.Host.Step();
        Assert.Equal("Not right now", Lines(rig.Chat)[^1]);
        Assert.False(entry.IsOpen);
        Assert.True(CustomerDemandManager.HasLeft(entry.CustomerObject) && !entry.CustomerObject!.ActiveInHierarchy);
        Assert.Empty(rig.Demand.Entries);
        Assert.Null(rig.Demand.GetCustomerObjectByName(name));
        Assert.Equal("Order_Rejected", rig.Analytics.Named("On_Cus_Order")[^1].Text);

        // With the one frame stepped above, about 9.95 s have passed, just short of the earliest
        // call at ten seconds.
        rig.Host.RunSeconds(9.9f);
        Assert.Empty(rig.Demand.Entries);
        // 20 frames a second times 11 gives 220 frames, which reaches about 20.95 s and so covers
        // the latest call at twenty seconds.
        Assert.True(rig.Host.RunUntil(() => rig.Demand.Entries.Count == 1, 20 * 11));
        Assert.NotEqual(name, rig.Demand.Entries[0].customer!.Name);
        // The rejected customer stays in the day's list; its name stays used.
        Assert.Equal(2, rig.Demand.todayCustomers.Count);
    }

    [Fact]
    public void Nightfall_while_the_customer_types_closes_the_chat_and_settles_nothing()
    {
        using var rig = new PhoneRig(frameRate: 60f);
        var entry = rig.NewChat(40);
        var chat = rig.Chat;
        PhoneRig.Tap(chat.CounterOfferButton);
        PhoneRig.Tap(chat.Offer1Button);
        // Half a second in, the answer is still on its way, so nightfall interrupts a pending one.
        rig.Host.RunSeconds(0.5f);
        int lines = Lines(chat).Length;

        // Night is set by hand and the cleanup called directly, so the test does not have to play
        // through a day.
        rig.Clock.isDayTime = false;
        rig.Demand.EndOfDayCleanup();
        Assert.False(chat.ChatScreen!.ActiveSelf);
        Assert.False(chat.CounterOfferPanel!.ActiveSelf);
        Assert.False(chat.AnswerPending);
        Assert.True(chat.TurnOffPhoneButton!.Interactable);
        // Runs past the time at which the answer would have come; the unchanged line count and the
        // empty lists show that it was dropped and not merely delayed.
        rig.Host.RunSeconds(3f);
        Assert.Equal(lines, Lines(chat).Length);
        Assert.Empty(rig.Demand.Entries);
        Assert.Empty(rig.Demand.chatHistory);
        Assert.Empty(rig.Host.Log.Errors);
        // The phone closes normally again.
        rig.Ui.CloseMobile();
        Assert.False(rig.Ui.MobilePanel!.ActiveSelf);
    }

    [Fact]
    public void Nightfall_stops_pending_replacements_so_the_next_morning_starts_clean()
    {
        using var rig = new PhoneRig(frameRate: 20f);
        rig.NewChat();
        PhoneRig.Tap(rig.Chat.RejectButton);
        Assert.Equal(1, rig.Demand.PendingReplacements);
        rig.Demand.EndOfDayCleanup();
        Assert.Equal(0, rig.Demand.PendingReplacements);
        // 25 s is longer than the longest replacement delay of 20 s, so a call that was still
        // pending would have shown up.
        rig.Host.RunSeconds(25f);
        Assert.Empty(rig.Demand.Entries);
        Assert.Empty(rig.Demand.todayCustomers);
    }

    [Fact]
    public void In_the_tutorial_the_first_customer_wants_three_green_packs_at_place_six_and_can_only_be_accepted()
    {
        using var rig = new PhoneRig(tutorial: true, day: 1);
        // The recorder is registered before the chat is opened, because the first expected step
        // comes ahead of the player's answer.
        var tut = new TutorialRecorder();
        TutorialHooks.Register(rig.Engine, tut);
        var entry = rig.NewChat();
        var cc = entry.CustomerObject!.GetComponent<CustomerController>()!;
        // The tutorial order is fixed in kind and amount, unlike the usual random customer.
        Assert.Equal((Quorvane.Game.Items.ItemType.GreenAidPack, 3), (cc.drugType, cc.quantity));
        // Index 6 counts from zero. The fixed place is not entered among the used spawn points, as
        // the next line checks.
        Assert.Same(rig.Demand.CustomerSpawnPoints[6], rig.Demand.spawnPoint);
        Assert.Empty(rig.Demand.usedSpawnPoints);

        Assert.False(rig.Chat.RejectButton!.Interactable);
        Assert.False(rig.Chat.CounterOfferButton!.Interactable);
        PhoneRig.Tap(rig.Chat.ReplyButton);
        PhoneRig.Tap(rig.Chat.BackButton);
        // Compares the whole sequence, so a missing, repeated or misplaced tutorial step fails.
        Assert.Equal(new[] { "SetMSgUi", "OnAcceptOffer", "OnChatBackBtn" }, tut.Steps);
    }
}
