/*
 * Plays a customer's order end to end: the message arrives, the phone answers it, the goods change
 * hands, and the customer leaves. Most tests drive a Deals fixture, whose calls follow a fixed
 * order: an entry exists, Accept makes its customer visible and returns his controller, Stock puts
 * the goods in the bar, Give aims at him and taps the button. LookAway comes before a repeated
 * Give so that the aim is taken afresh. Each fixture owns a running game reached through static
 * instances, so it is held by a using. The other tests cover the waypoint, the punch and loose
 * goods, with small recorders standing in for the police and the people hit.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Customers;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Police;
using Quorvane.Game.Scenes;
using Quorvane.Game.Town;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Customers;

/// <summary>The police as the deals reach them: counts scans and suspicion.</summary>
public sealed class PoliceRecorder : IPoliceWatch
{
    public int Scans, Suspicions;
    /// <summary>
    /// StartSuspicion does not touch this, so a true value was written by the caller. The punch
    /// test relies on that to tell a walker, who only starts suspicion, from an officer, who also
    /// raises the flag.
    /// </summary>
    public bool isUnderSuspicion { get; set; }
    public void ScanNearby() => Scans++;
    public void StartSuspicion() => Suspicions++;
}

/// <summary>Someone standing in front of the player who notes being punched.</summary>
public sealed class Punchable : Component, IPunchablePedestrian, IPunchableOfficer
{
    /// <summary>
    /// One method serves both interfaces, so a punch that called the walker's reaction and then the
    /// officer's too would count 2. A count of 1 shows that just one of them was called.
    /// </summary>
    public int Punched;
    public void OnPunched() => Punched++;
}

public class DealTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(222)]
    [InlineData(3333)]
    public void A_day_draws_five_to_eight_customers_and_the_first_calls_ten_to_twenty_seconds_in(int seed)
    {
        // The keys must be in the store before the scene loads, because the demand manager is read
        // straight after loading and has already drawn its day by then. Three seeds keep the
        // ranges from resting on one lucky draw.
        using var host = new Support.GameTestHost(seed);
        foreach (var (k, v) in Cultivation.Garden.Owned()) host.Store.SetInt(k, v);
        host.Store.SetInt("1stTimePlayed", 1);
        host.LoadScene(GameScenes.Gameplay);
        var demand = CustomerDemandManager.Instance!;
        Assert.InRange(demand.DrawnCount, 5, 8);
        // The clock is read before running on, so the difference is the wait for the first message
        // alone. The 25 s limit lies beyond the latest allowed arrival, and 0.02 s of slack at
        // either end allows for time moving in steps.
        double start = host.Engine.Time.TimeExact;
        host.RunUntil(() => demand.Entries.Count == 1, "the first message", 25f);
        Assert.InRange(host.Engine.Time.TimeExact - start, 10.0 - 0.02, 20.0 + 0.02);
        Assert.Equal(1, host.Audio.CountOf("Sfx_Notify"));
        Assert.True(host.IsShown("NotifyImg"));
        host.Tap("PhoneBtn");
        Assert.False(host.IsShown("NotifyImg"));
        Assert.True(host.IsShown("MobilePanel"));
        host.AssertNoErrors();
    }

    [Fact]
    public void A_delivered_order_pays_books_the_sale_closes_the_order_and_the_customer_leaves_23_seconds_later()
    {
        using var d = new Deals();
        d.WaitForMessages(1);
        var entry = d.Entries[0];
        var c = d.Accept(entry);
        // Overwritten after the order is accepted, so the 57 coins below can only come from the
        // controller's price at the moment of the hand-over, not from the price in the message.
        c.CustomerPrice = 57;
        // Stocks exactly the ordered quantity, which is why the bar may hold no slot of this
        // product after the deal. With extra packs that check would fail although the deal was
        // right.
        d.Stock(c);
        int coins = d.Coins;
        int profit = d.Report!.TotalProfit, deals = d.Report.TotalDealsMade;
        var quests = new Shop.QuestRecorder();
        // The quest recorder has to be registered before the hand-over, or the Deliver report
        // would be sent with nobody to count it.
        QuestReports.Register(d.Host.Engine, quests);

        d.Give(c);
        Assert.Equal(coins + 57, d.Coins);
        Assert.Equal(profit + 57, d.Report.TotalProfit);
        Assert.Equal(deals + 1, d.Report.TotalDealsMade);
        Assert.Equal(1, quests.CountOf(Quest.questType.Deliver));
        Assert.DoesNotContain(d.Inventory.inventory, s => s.itemType == c.drugType);
        Assert.False(d.Garden.Shown(BtnType.Drug_Give_Btn));
        Assert.Equal(1, d.Host.Audio.CountOf("Sfx_Coins"));
        Assert.True(d.Host.IsShown("CoinsParticles"));
        d.Host.Step();
        Assert.Empty(d.Entries);
        Assert.Empty(d.Demand.chatHistory);

        // Served: looked at again, no give button.
        d.Garden.LookAway();
        d.Garden.AimAt(c.Owner);
        Assert.False(d.Garden.Shown(BtnType.Drug_Give_Btn));
        // The waits bracket the 23 s after the deal: 2.1 s brings the cigarette to his hand, 2.1 +
        // 20.7 = 22.8 s still finds him stunned, and 0.4 s more, 23.2 s, finds him gone. Changing
        // one of the controller's phases means moving these numbers too.
        d.Host.RunSeconds(2.1f);
        Assert.True(c.HandCig!.ActiveSelf);
        d.Host.RunSeconds(20.7f);
        Assert.True(!CustomerDemandManager.HasLeft(c.Owner) && c.StunEffect!.ActiveSelf);
        d.Host.RunSeconds(0.4f);
        Assert.True(CustomerDemandManager.HasLeft(c.Owner) && !c.Owner.ActiveInHierarchy);
        d.Host.AssertNoErrors();
    }

    // Walking up to the customer one stops a step or two short; from there the dot on him offers the deal,
    // and from across the pavement it does not.
    [Fact]
    public void A_later_customer_of_the_same_look_takes_the_character_back_as_a_new_one()
    {
        using var d = new Deals();
        // No officer comes to see the deals: the test waits out a whole after-deal in the town.
        d.Host.Engine.Services.Set<IPoliceWatch>(new PoliceRecorder());
        var look = d.Demand.MaleCustomerPrefabs[0];
        // The same single look goes into both lists, so whichever kind is drawn the next customer
        // has to use this character. Generation is stopped as well, so that no timed arrival takes
        // the look first.
        d.Demand.MaleCustomerPrefabs = new[] { look };
        d.Demand.FemaleCustomerPrefabs = new[] { look };
        d.Demand.StopCustomerGeneration();
        d.Demand.CreateRandomCustomer();
        var first = d.Accept(d.Entries[0]);
        string firstName = first.Owner.Name;
        // Nothing is stocked yet, so this first try is a wrong order. It is made on purpose: it
        // leaves a trigger count of 1 on the animator, which the reuse below must bring back to 0.
        d.Give(first);
        Assert.Equal(1, first.animator!.TriggerCount("WrongOrder"));
        d.Stock(first);
        d.Garden.LookAway();
        d.Give(first);
        Assert.True(first.AlreadyDelivered);
        // Waits through the whole after-deal, phase by phase from the controller's own constants,
        // with half a second to spare. The character can be taken back only after he has left.
        d.Host.RunSeconds(CustomerController.HandDownSeconds + CustomerController.SmokeSeconds + CustomerController.StunSeconds + 0.5f);
        Assert.True(CustomerDemandManager.HasLeft(first.Owner) && !first.Owner.ActiveInHierarchy);

        // The next day the look is free again: its one character comes back, hidden until accepted.
        d.Demand.EndOfDayCleanup();
        // The cleanup above has to come first: it frees the look, and with one look in the lists
        // this call would otherwise make nobody.
        d.Demand.CreateRandomCustomer();
        var entry = Assert.Single(d.Entries);
        Assert.Same(first.Owner, entry.CustomerObject);
        Assert.False(entry.CustomerObject!.ActiveSelf);
        Assert.NotEqual(firstName, entry.customer!.Name);
        // The character is renamed for its new customer, so the old name must find nothing, while
        // the new name leads to the same object.
        Assert.Null(d.Demand.GetCustomerObjectByName(firstName));
        Assert.Same(entry.CustomerObject, d.Demand.GetCustomerObjectByName(entry.customer.Name));

        d.Garden.LookAway();
        var second = d.Accept(entry);
        // The very same controller comes back, so whatever the first deal changed has to be undone
        // by hand. The checks that follow go through it: delivered flag, effects, trigger counts,
        // smoking, the upper-body layer and its shown weight, the map marker, the label, quantity
        // and price.
        Assert.Same(first, second);
        Assert.True(second.Owner.ActiveInHierarchy && !second.AlreadyDelivered);
        Assert.False(second.HandCig!.ActiveSelf || second.MouthSmoke!.ActiveSelf || second.StunEffect!.ActiveSelf);
        Assert.Equal(0, second.animator!.TriggerCount("WrongOrder"));
        Assert.Equal(0, second.animator.TriggerCount("Give"));
        Assert.False(second.animator.GetBool("Smoke"));
        Assert.Equal(0f, second.animator.GetLayerWeight(1));
        Assert.Equal(0f, second.Owner.GetComponent<Presentation.CharacterRig>()!.ShownUpperWeight);
        Assert.True(second.marker!.Enabled);
        Assert.Contains(second.marker, d.Demand.minimap!.HighlightedMarkers);
        Assert.Equal($"{entry.customer.Name}: {entry.customer.Quantity}x {entry.customer.RequestedDrug}", second.OrderLabel!.Text);
        Assert.Equal(second.quantity, entry.customer.Quantity);
        Assert.Equal(second.CustomerPrice, entry.customer.OfferedPrice);

        // And is served as the first was.
        int coins = d.Coins;
        d.Stock(second);
        d.Garden.LookAway();
        d.Give(second);
        Assert.Equal(coins + second.CustomerPrice, d.Coins);
        Assert.Empty(d.Entries);
        d.Host.AssertNoErrors();
    }

    [Fact]
    public void A_customer_arriving_after_the_first_allocates_nothing_on_the_game_thread()
    {
        using var d = new Deals();
        d.Demand.StopCustomerGeneration();
        // One arrival and nightfall first, so the arrival's code has run once.
        d.Demand.CreateRandomCustomer();
        // This warm-up round takes the one-time costs, such as static set-up and lists growing
        // from empty, and the cleanup returns the character for reuse. Without it the first
        // measured arrival would report them.
        d.Host.Step();
        d.Demand.EndOfDayCleanup();
        d.Host.Step();
        // The test's recorder keeps every sound played: room for them, so its list growing is not counted.
        d.Host.Audio.History.EnsureCapacity(d.Host.Audio.History.Count + 64);

        // Different looks, names, places, products and prices each time, and a second one while one is open.
        for (int day = 0; day < 4; day++)
        {
            // The second pass arrives while the first customer's entry is still open, so a list or
            // pool with room for only one would show up here.
            for (int k = 0; k < 2; k++)
            {
                // The counter covers this thread alone, and the two readings enclose nothing but
                // the arrival. The steps, the cleanup and the assertions, whose message text
                // allocates, must stay outside them.
                long before = GC.GetAllocatedBytesForCurrentThread();
                d.Demand.CreateRandomCustomer();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Proves that a customer was really made. An arrival that gave up early would also
                // allocate nothing and pass the check below.
                Assert.Equal(k + 1, d.Entries.Count);
                // A character made in play is about 16 KB, an entry 5 KB, a request text and an order's records a few hundred bytes.
                Assert.True(bytes == 0, $"arrival {k + 1} of day {day + 2} allocated {bytes} B");
            }
            d.Host.Step();
            d.Demand.EndOfDayCleanup();
            d.Host.Step();
        }
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(4.5f, false)]
    public void A_customer_a_couple_of_steps_ahead_is_offered_the_goods(float away, bool offered)
    {
        using var d = new Deals();
        d.WaitForMessages(1);
        var c = d.Accept(d.Entries[0]);
        d.Stock(c);
        var at = c.Owner.Transform.Position;
        var fwd = c.Owner.Transform.Forward;
        // The height is dropped and the length restored to 1, so that the distance in the test
        // data is measured along the ground even if the customer's forward tilts.
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        // Stands the player in front of the customer, turned back towards him. The reach ends
        // somewhere between 2.9 and 4.5; a new reach outside that span breaks one of the two
        // cases.
        d.Garden.Player.GetComponent<Platform.Control.ThirdPersonController>()!.Teleport(at + fwd * away, Rotations.Look(-fwd, Vector3.UnitY));
        Core.TargetingTests.LookThroughDot(d.Garden, at + new Vector3(0f, 1.1f, 0f));
        Assert.Equal(offered, d.Garden.Shown(BtnType.Drug_Give_Btn));
        Assert.Equal(offered, ReferenceEquals(d.Garden.Targeting.currentTarget, c.Owner));
    }

    [Fact]
    public void One_pack_short_is_a_wrong_order_that_moves_nothing_and_the_customer_waits_for_the_rest()
    {
        using var d = new Deals();
        d.WaitForMessages(1);
        var c = d.Accept(d.Entries[0]);
        // For an order of three this stocks two; for an order of one it adds zero packs and the
        // hand-over is tried with an empty bar. Both must come out as a wrong order.
        d.Inventory.AddItem(c.drugType, c.quantity - 1);
        int coins = d.Coins;

        d.Give(c);
        Assert.Equal("Wrong Order", d.Warning);
        Assert.Equal(MessageColors.Red, d.Garden.Ui.WarningText!.Color);
        Assert.Equal(1, c.animator!.TriggerCount("WrongOrder"));
        Assert.Equal(coins, d.Coins);
        Assert.Equal(c.quantity - 1, d.Garden.Held(c.drugType));
        Assert.Single(d.Entries);
        Assert.False(c.AlreadyDelivered);

        // The missing pack is added to those already held, so the second try succeeds only if the
        // failed one took nothing. Held ends at 0 because the total is then exactly the order.
        d.Inventory.AddItem(c.drugType, 1);
        d.Garden.LookAway();
        d.Give(c);
        Assert.Equal(coins + c.CustomerPrice, d.Coins);
        Assert.Equal(0, d.Garden.Held(c.drugType));
    }

    [Fact]
    public void An_accepted_counter_offer_is_paid_at_the_counter_price()
    {
        // Starting from 0 coins, the final balance is the counter price itself.
        using var d = new Deals(coins: 0);
        // The answer is random, so one refusal proves nothing. At the 60 % named in the message
        // below, twelve refusals in a row have a chance of 0.4 to the power of 12, about 1 in
        // 60,000.
        for (int tries = 0; tries < 12; tries++)
        {
            var entry = d.Demand.Entries.LastOrDefault();
            // A customer can be haggled with once. An entry that has its reply, or none at all
            // after a refusal, calls for a new customer; an unanswered one is used as it is.
            if (entry is null || d.Demand.chatHistory[entry.customer!.Name].isReplied)
            {
                d.Demand.CreateRandomCustomer();
                entry = d.Demand.Entries[^1];
            }
            d.OpenEntry(entry);
            int offer = entry.customer!.OfferedPrice;
            d.Tap(d.Chat.CounterOfferButton, "Haggle");
            d.Tap(d.Chat.Offer1Button, "+15%");
            // The answer comes with a delay, and the phone must stay open until it is in. Only
            // then does IsOpen tell whether the offer was taken.
            d.Host.RunUntil(() => !d.Chat.AnswerPending, "the answer", 3f);
            d.Tap(d.Chat.BackButton, "Back");
            d.Host.Tap("TurnOffPhoneButton");
            if (!entry.IsOpen) continue;

            var c = entry.CustomerObject!.GetComponent<CustomerController>()!;
            // Worked out from the price read before haggling, with the same 15 as the button
            // tapped, because accepting changes the customer's price.
            int counter = ChatUIManager.CounterPrice(15, offer);
            Assert.Equal(counter, c.CustomerPrice);
            d.Stock(c);
            d.Give(c);
            Assert.Equal(counter, d.Coins);
            return;
        }
        Assert.Fail("no counter-offer was taken in twelve tries at 60 %");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hand_over_reaches_disk_whole_goods_and_coins_together(bool stepBeforeKill)
    {
        using var d = new Deals();
        d.WaitForMessages(1);
        var c = d.Accept(d.Entries[0]);
        d.Stock(c);
        d.Host.Step(2);
        int coins = d.Coins, price = c.CustomerPrice, packs = c.quantity;
        var type = c.drugType;
        d.Give(c);
        if (stepBeforeKill) d.Host.Step();
        // The game is stopped without an orderly shutdown, so only what the hand-over itself, or
        // the one step after it, has written can be found by the next start.
        using var next = d.Host.Restart(graceful: false);
        int storedCoins = next.Store.GetInt("Coins");
        string inv = next.Store.GetString("InventoryData", "");
        // Packs are summed over all slots of the product. A stored text that does not decode
        // counts as none held, so the goods are judged together with the coins in one comparison.
        var held = Platform.Storage.JsonCodec.TryDecode<InventoryData>(inv, out var data) ? data!.items.Where(i => i.itemType == type).Sum(i => i.quantity) : 0;
        // Killed straight after the tap or a frame later: paid and handed over, never one without the other.
        Assert.Equal((coins + price, 0), (storedCoins, held));
        _ = packs;
    }

    [Fact]
    public void Nightfall_cancels_three_open_orders_counts_them_and_leaves_the_list_empty()
    {
        using var d = new Deals();
        var clock = DayNightCycle.Instance!;
        clock.SetDayLength(1f);
        // Stopped so that exactly three orders exist at nightfall; a timed arrival during the day
        // would turn the expected 3 into 4.
        d.Demand.StopCustomerGeneration();
        for (int i = 0; i < 3; i++) d.Demand.CreateRandomCustomer();
        d.Host.Step();
        // One order is accepted and two stay unanswered, so the count of three shows that
        // nightfall cancels both sorts.
        var accepted = d.Accept(d.Entries[0]);
        // Copied into a list of its own now, because the entries are gone once night has fallen
        // and the characters could no longer be reached through them.
        var characters = d.Entries.Select(e => e.CustomerObject!).ToList();
        int before = d.Report!.TotalIncompleteOrders;

        d.Host.RunUntil(() => !clock.isDayTime, "night falls", 90f);
        d.Host.Step();
        Assert.Equal(before + 3, d.Report.TotalIncompleteOrders);
        Assert.Equal("Remaining Orders Canceled", d.Garden.Ui.WarningText!.Text);
        Assert.Empty(d.Demand.Entries);
        Assert.Empty(d.Demand.chatHistory);
        Assert.All(characters, o => Assert.True(CustomerDemandManager.HasLeft(o) && !o.ActiveInHierarchy));
        Assert.False(d.Host.IsShown("NotifyImg"));
        _ = accepted;
    }

    [Fact]
    public void The_minimap_and_the_waypoint_show_only_customers_who_wait_for_an_accepted_order()
    {
        using var d = new Deals();
        var map = d.Host.Get<UiMinimap>("MinimapView");
        var waypoint = d.Host.Find("Waypoint").GetComponent<WaypointMarker>()!;
        Assert.True(map.Features.Count > 100, $"the map shows {map.Features.Count} pieces of the town");
        for (int i = 0; i < 3; i++) d.Demand.CreateRandomCustomer();
        d.Host.Step();
        // Counts afresh at each call. A marker may sit in the highlighted list without being
        // drawn, so the map's own test decides which ones count.
        int Shown() => map.HighlightedMarkers.Count(UiMinimap.Shows);
        Assert.Equal(0, Shown());
        Assert.Null(waypoint.Target);
        Assert.False(d.Host.IsShown("WaypointMarker"));

        var first = d.Accept(d.Entries[0]);
        var second = d.Accept(d.Entries[1]);
        d.Host.Step();
        Assert.Equal(2, Shown());
        var player = d.Garden.Player.Transform.Position;
        // The expected target is worked out here from the player's distance, so the test holds
        // wherever the random places put the two customers.
        var nearest = new[] { first, second }.OrderBy(c => Vector3.Distance(c.Transform.Position, player)).First();
        Assert.Same(nearest, waypoint.Target);
        Assert.True(d.Host.IsShown("WaypointMarker"));
        Assert.Equal($"{MathF.Round(Vector3.Distance(nearest.Transform.Position, player))} m", d.Host.Text("WaypointDistance"));

        d.Stock(nearest);
        d.Give(nearest);
        d.Host.Step();
        var other = nearest == first ? second : first;
        Assert.Equal(1, Shown());
        Assert.Same(other, waypoint.Target);

        // The third is rejected: gone from the map at once.
        d.OpenEntry(d.Entries.Single(e => !e.CustomerObject!.ActiveSelf));
        d.Tap(d.Chat.RejectButton, "Reject");
        d.Host.Step();
        Assert.Equal(1, Shown());
        Assert.DoesNotContain(map.HighlightedMarkers, m => !m.IsAlive);
    }

    [Fact]
    public void The_waypoint_sits_over_a_customer_in_view_and_at_the_edge_for_one_behind()
    {
        using var host = new Platform.Hosting.HeadlessHost(e => e.Scenes.Register(0, "Empty", _ => { }));
        // The camera stays at the origin looking along +Z, where world +X is to its left. The
        // signs of the points below follow from that.
        var cam = host.LoadScene(0).CreateObject("Cam").Transform;
        var size = new Vector2(1920, 1080);
        var (ahead, inView, _) = WaypointMarker.Project(cam, 60f, size, new Vector3(0, 0, 10), 90);
        Assert.True(inView);
        Assert.Equal(size / 2, ahead);
        // Behind and to the camera's right (world -X): at the edge, right and low.
        var (behind, inView2, dir) = WaypointMarker.Project(cam, 60f, size, new Vector3(-5, 0, -10), 90);
        Assert.False(inView2);
        Assert.True(dir.X > 0 && dir.Y > 0);
        // Screen y grows downwards. With a margin of 90 the right edge is x = 1920 - 90 = 1830 and
        // the bottom edge y = 1080 - 90 = 990; a corner direction may meet either one first, so
        // touching one is enough.
        Assert.True(MathF.Abs(behind.X - (size.X - 90)) < 0.5f || MathF.Abs(behind.Y - (size.Y - 90)) < 0.5f);
        // Off to the left in front: the left edge at its height.
        var (left, inView3, _) = WaypointMarker.Project(cam, 60f, size, new Vector3(40, 0, 5), 90);
        Assert.False(inView3);
        Assert.Equal(90, left.X, 0.5f);
        // With the HUD's margins the marker keeps below the top row and above the bar, whichever way it points.
        var (high, inView4, _) = WaypointMarker.Project(cam, 60f, size, new Vector3(0, 8, 10), 90, 230, 185);
        Assert.False(inView4);
        Assert.Equal(185, high.Y, 0.5f);
        var (low, _, _) = WaypointMarker.Project(cam, 60f, size, new Vector3(-5, 0, -10), 90, 230, 185);
        Assert.InRange(low.Y, 185f, size.Y - 230f + 0.5f);
    }

    [Fact]
    public void Turning_round_the_waypoint_at_the_edge_never_covers_a_button_or_panel_of_the_hud()
    {
        using var d = new Deals();
        for (int i = 0; i < 2; i++) d.Demand.CreateRandomCustomer();
        d.Accept(d.Entries[0]);
        d.Host.Step();
        var waypoint = d.Host.Find("Waypoint").GetComponent<WaypointMarker>()!;
        var marker = d.Host.Find("WaypointMarker").GetComponent<Platform.UI.UiRect>()!;
        var follow = d.Garden.Find(Scenes.PlayerBuilder.CameraName).GetComponent<Platform.Control.FollowCamera>()!;
        var punch = d.Host.Find("PunchBtn").GetComponent<Platform.UI.UiRect>()!;
        var hud = new[] { punch, d.Host.Find("ShopBtn").GetComponent<Platform.UI.UiRect>()!, d.Host.Find("PhoneBtn").GetComponent<Platform.UI.UiRect>()! };
        int atEdge = 0;
        // Sixty headings at four pitches make 240 views. Only those with the marker at the edge
        // are judged, and the count at the end keeps the test from passing because there were
        // hardly any.
        for (int yaw = 0; yaw < 360; yaw += 6)
        {
            foreach (var pitch in new[] { 0f, 15f, 30f, 45f })
            {
                follow.Yaw = yaw;
                follow.Pitch = pitch;
                d.Host.Step();
                if (!waypoint.AtEdge) continue;
                atEdge++;
                var p = marker.Position;
                // The marker's position is its centre, so the box reaches half its size to each
                // side. A hidden button cannot be covered, so only active ones count.
                var box = new Platform.UI.UiBox(p.X - WaypointMarker.HalfBox.X, p.Y - WaypointMarker.HalfBox.Y, WaypointMarker.HalfBox.X * 2f, WaypointMarker.HalfBox.Y * 2f);
                foreach (var b in hud)
                    Assert.False(b.Owner.ActiveInHierarchy && box.Overlaps(b.Box), $"at yaw {yaw}, pitch {pitch} the marker at {p} covers {b.Owner.Name} {b.Box}");
            }
        }
        Assert.True(atEdge > 40, $"the marker was at the edge {atEdge} times");
    }

    [Fact]
    public void A_punch_swings_once_per_two_seconds_and_only_a_person_in_front_calls_the_police()
    {
        using var d = new Deals();
        var police = new PoliceRecorder();
        // Set after the scene has loaded, which works only as long as the game looks the service
        // up when it needs it and does not keep the one found at loading.
        d.Host.Engine.Services.Set<IPoliceWatch>(police);
        var g = d.Garden;
        g.LookAway();
        d.Host.Tap("PunchBtn");
        // Comes at once after the first tap and must be swallowed by the pause between punches:
        // one swing is heard, not two.
        d.Host.Tap("PunchBtn");
        Assert.Equal(1, d.Host.Audio.CountOf("Sfx_Punch"));
        Assert.Equal(0, d.Host.Audio.CountOf("Sfx_PunchHit"));
        Assert.Equal(0, police.Suspicions);
        d.Host.RunSeconds(2.05f);
        Assert.False(g.Game.isPunching);

        var walker = d.Host.ActiveScene!.CreateObject("Walker");
        walker.Tag = "Public";
        walker.Transform.Position = g.Player.Transform.Position + new Vector3(3, 0, 3);
        walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var target = walker.AddComponent<Punchable>();
        d.Host.Step();
        g.AimAt(walker);
        d.Host.Tap("PunchBtn");
        Assert.Equal(1, target.Punched);
        Assert.Equal(1, d.Host.Audio.CountOf("Sfx_PunchHit"));
        Assert.Equal(0, d.Host.Audio.CountOf("Sfx_PoliceAlert"));
        Assert.Equal((1, false), (police.Suspicions, police.isUnderSuspicion));
        // Without this wait the punch at the officer would fall within the two seconds and be
        // swallowed like the second tap above.
        d.Host.RunSeconds(2.05f);

        // An officer: no walker's reaction, so the alert and the flag as well.
        walker.Destroy();
        var officer = d.Host.ActiveScene!.CreateObject("Officer");
        officer.Tag = "Public";
        officer.Transform.Position = g.Player.Transform.Position + new Vector3(-3, 0, 3);
        officer.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var cop = officer.AddComponent<OfficerOnly>();
        d.Host.Step();
        g.AimAt(officer);
        d.Host.Tap("PunchBtn");
        Assert.Equal(1, cop.Punched);
        Assert.Equal(1, d.Host.Audio.CountOf("Sfx_PoliceAlert"));
        Assert.Equal((2, true), (police.Suspicions, police.isUnderSuspicion));
    }

    /// <summary>
    /// Has the officer's interface and not the walker's, so the punch has to take the officer's
    /// branch. Punchable, having both, is treated as a walker.
    /// </summary>
    private sealed class OfficerOnly : Component, IPunchableOfficer
    {
        public int Punched;
        public void OnPunched() => Punched++;
    }

    [Fact]
    public void A_hand_over_runs_the_police_scan_first_even_when_the_order_is_wrong()
    {
        using var d = new Deals();
        var police = new PoliceRecorder();
        d.Host.Engine.Services.Set<IPoliceWatch>(police);
        d.WaitForMessages(1);
        var c = d.Accept(d.Entries[0]);
        // Nothing was stocked, so the order fails, and the count of 1 shows that the scan does not
        // depend on the goods being right.
        d.Give(c);
        Assert.Equal(1, police.Scans);
        Assert.Equal("Wrong Order", d.Warning);
    }

    [Fact]
    public void A_product_lying_in_the_world_is_taken_once()
    {
        using var d = new Deals();
        var scene = d.Host.ActiveScene!;
        var product = scene.CreateObject("LoosePack");
        product.Tag = ItemPickup.Tag;
        product.Transform.Position = d.Garden.Player.Transform.Position + new Vector3(2, 0, 2);
        product.AddComponent<GenericItem>().itemType = ItemType.LimeRushPack;
        product.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.3f, 0.4f), Center = new Vector3(0, 0.15f, 0) });
        d.Host.Step();
        d.Garden.AimAt(product);
        d.Garden.Tap(BtnType.Drug_Take_Btn);
        // A second tap in the same moment finds nothing left to take.
        d.Garden.Game.PickDrug();
        d.Host.Step(2);
        Assert.Equal(1, d.Garden.Held(ItemType.LimeRushPack));
        Assert.True(product.IsDestroyed);
    }
}
