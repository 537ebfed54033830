/*
 * Lets a scripted farmer play frame by frame, kills the run at moments drawn from a seeded
 * generator, and checks the books after each restart. In each turn of the loop Act makes at most
 * one move, Busy names the phase the game is in, and KillChance decides whether the run ends
 * there. AssertAllAccountedFor then converts seeds, sown pots and cut buds to one unit, derives
 * from the surplus how many checkouts took effect, and compares the coins with that number. The
 * constants at the top must match the starting save and the taps Act makes in the shop.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shop;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Game.Tests.Shop;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// A player farms for real (buys pots, sows, waters, harvests, buys seeds, waits for the truck and unloads
/// the van) while the run is killed at random frames in the middle of sowing, harvesting, checking out
/// and delivering: the run just stops, without its quit notices, and the game starts again from what is on
/// disk. After every restart each seed, bud, coin and delivered unit must be accounted for.
/// </summary>
public class CrashTests
{
    private const int StartCoins = 200;
    private const int StartSeeds = 2; // one on the bar, one in the seed box
    private const int SeedsPerCheckout = 2;
    private const int CheckoutCharge = 15; // 2 x 7.99
    /// <summary>
    /// The exchange rate of the count: one seed is worth this many cut buds.
    /// </summary>
    private const int Buds = BaseBuilder.BudsPerPlant;
    private static readonly int[] Pots = { 0, 1 };

    /// <summary>
    /// The test fails if any of these phases goes by without a kill, so a new value also needs a
    /// case in Busy or in the loop, and enough chances to be hit.
    /// </summary>
    private enum Phase { Sowing, Harvest, Checkout, Delivery }

    /// <summary>
    /// Each seed fixes the sequence of random draws, so a failure can be run again with the same
    /// row.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    public void Killing_the_run_at_random_frames_loses_and_makes_nothing(int seed)
    {
        var rng = new Random(seed);
        // Copies the owned keys and adds the seed in the box; the bar's seed follows, which makes
        // StartSeeds.
        var g = WithoutQuestRewards(new Garden(new(Garden.Owned(StartCoins)) { ["Purchase_Plant Seeds"] = 1 }));
        g.Inventory.AddItem(ItemType.GreenSeeds, 1);
        g.Step();
        var kills = new Dictionary<Phase, int>();
        // Upper and lower bound for the checkouts a restart may find: those tapped, and those
        // whose frame was completed.
        int checkoutsTapped = 0, checkoutsSure = 0;
        try
        {
            // At most 54,000 frames, which is 900 seconds at 60 frames a second. The run normally
            // ends earlier, at five harvested crops.
            for (int frame = 0; frame < 60 * 900 && Crops(g) < 5; frame++)
            {
                bool checkedOut = Act(g);
                if (checkedOut) checkoutsTapped++;
                // A checkout is named by the tap itself and outranks what Busy would report for
                // the same frame.
                var phase = checkedOut ? Phase.Checkout : Busy(g);
                // A kill right after a tap lands before the frame's end, when its changes are flushed.
                bool killNow = phase is { } p && kills.GetValueOrDefault(p) < 3 && rng.NextDouble() < KillChance(p, kills.GetValueOrDefault(p));
                // About half of the kills skip this step and strike before the frame is flushed,
                // the others just after it. Both sides of a save are tested that way.
                if (!killNow || rng.Next(2) == 0) g.Step();
                if (!killNow)
                {
                    // The frame was completed, so the checkouts tapped so far are on disk and may
                    // no longer vanish.
                    checkoutsSure = checkoutsTapped;
                    continue;
                }
                g.Host.AssertNoErrors();
                kills[phase!.Value] = kills.GetValueOrDefault(phase.Value) + 1;
                // The quest recorder is a service of the engine, so the restarted Garden needs it
                // set again, or quest rewards would upset the coin count.
                g = WithoutQuestRewards(g.Restart(graceful: false));
                int checkouts = AssertAllAccountedFor(g, $"kill {kills.Values.Sum()} ({phase}) at frame {frame}");
                // A checkout in the killed frame may or may not have been saved: with sure 0 and
                // tapped 1, both 0 and 1 pass. The number found then becomes both bounds, because
                // the game goes on from that state.
                Assert.InRange(checkouts, checkoutsSure, checkoutsTapped);
                checkoutsTapped = checkoutsSure = checkouts;
            }
            Assert.True(Crops(g) >= 5, $"only {Crops(g)} crops were harvested");
            AssertAllAccountedFor(g, "the end");
            foreach (var p in Enum.GetValues<Phase>())
                Assert.True(kills.GetValueOrDefault(p) > 0, $"no kill landed during {p}: {string.Join(", ", kills)}");
            g.Host.AssertNoErrors();
        }
        finally { g.Dispose(); }
    }

    // Per frame of the phase; a run has only a few checkouts, so the first one is always cut short.
    private static double KillChance(Phase p, int killedSoFar) => p switch
    {
        Phase.Sowing => 1 / 120.0,
        Phase.Harvest => 1 / 90.0,
        Phase.Checkout => killedSoFar == 0 ? 1.0 : 0.5,
        _ => 1 / 900.0,
    };

    /// <summary>
    /// The order decides when phases overlap: sowing before harvest, harvest before delivery.
    /// Delivery lasts until the van is empty, not just until the truck arrives. Watering by itself
    /// is no phase, so it brings no kill.
    /// </summary>
    private static Phase? Busy(Garden g)
    {
        if (Pots.Any(i => g.Pot(i).IsSowing)) return Phase.Sowing;
        if (Pots.Any(i => g.Pot(i).IsPloughing)) return Phase.Harvest;
        if (DeliveryManager.Instance is { InProgress: true } || Van(g).storedItems.Count > 0) return Phase.Delivery;
        return null;
    }

    // Quests pay coins for harvests and purchases; counted away here, the balance moves only by what is bought.
    private static Garden WithoutQuestRewards(Garden g)
    {
        g.Engine.Services.Set<IQuestManager>(new QuestRecorder());
        return g;
    }

    // ---------- the count ----------

    private static GenericStorage Van(Garden g) => (GenericStorage)g.Game.VanStorage!;

    private static int Piled(Garden g, ItemType t) =>
        g.Inventory.OverflowPiles.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<GenericItem>()!).Where(i => i.itemType == t).Sum(i => i.quantity);

    /// <summary>
    /// Covers the bar, the ground and the van, which are the places Act can bring goods to. A new
    /// move that stores them elsewhere, on a shelf for instance, needs that place added here.
    /// </summary>
    private static int Units(Garden g, ItemType t) => g.Held(t) + Piled(g, t) + Van(g).CountOf(t);

    /// <summary>
    /// Besides loose units this adds three stored purchase counters, the first of which is the seed
    /// box that Act picks from.
    /// </summary>
    private static int Seeds(Garden g) =>
        Units(g, ItemType.GreenSeeds) + Units(g, ItemType.PurpleSeeds) + g.Store.GetInt("Purchase_Plant Seeds")
        + g.Store.GetInt("Purchase_Green Seeds") + g.Store.GetInt("Purchase_Purple Seeds");

    private static int CutBuds(Garden g) => Units(g, ItemType.GreenAid) + Units(g, ItemType.PurpleAid);

    /// <summary>
    /// Leaves out buds cut from a pot whose harvest is unfinished, so a crop counts once its pot is
    /// done.
    /// </summary>
    private static int Crops(Garden g) => (CutBuds(g) - Pots.Sum(i => g.Pot(i).BudsCut)) / Buds;

    /// <summary>Every unit in buds: a seed (anywhere, or sown in a pot) is a crop's worth, a cut bud is one.</summary>
    private static int AssertAllAccountedFor(Garden g, string when)
    {
        int sown = 0, cutStillOnPots = 0, bought = 0;
        foreach (var pot in g.Plants.AllPlants)
        {
            // A sown pot stands for a whole crop until its harvest is over, even if some buds are
            // already cut.
            if (pot.currentState is PotState.Seeded or PotState.NeedsWater or PotState.Growing or PotState.ReadyToPlough) sown++;
            if (pot.currentState != PotState.Locked) bought++;
            cutStillOnPots += pot.BudsCut;
        }
        // Buds cut from an unfinished pot are in CutBuds and also in that pot's full crop, so they
        // are taken off once. With two cut, the pot gives Buds + 2 - 2 = Buds.
        int units = Buds * (Seeds(g) + sown) + CutBuds(g) - cutStillOnPots;
        // The starting seeds come off, and the rest must be whole checkouts. Two extra seeds give
        // 2 * Buds, so one checkout; a negative or uneven rest means that something was lost or
        // made.
        int extra = units - Buds * StartSeeds;
        Assert.True(extra >= 0 && extra % (Buds * SeedsPerCheckout) == 0,
            $"{when}: {units} bud units do not add up (seeds {Seeds(g)}, sown {sown}, cut {CutBuds(g)}, still on pots {cutStillOnPots})");
        int checkouts = extra / (Buds * SeedsPerCheckout);
        // Coins catch what the units cannot: two seeds made from nothing look like a checkout, but
        // 15 coins would not be missing. One checkout without pots leaves 200 - 15 = 185. Each
        // unlocked pot counts as bought at PotPrice, so the starting save must own none.
        Assert.True(g.Coins == StartCoins - GameManager.PotPrice * bought - CheckoutCharge * checkouts,
            $"{when}: {g.Coins} coins after {bought} pots and {checkouts} checkouts");
        Assert.All(g.Inventory.inventory, s => Assert.True(s.quantity > 0));
        g.Host.AssertNoErrors();
        return checkouts;
    }

    // ---------- the player ----------

    /// <summary>One thing a farmer would do next, if nothing is under way; true when it was a checkout.</summary>
    private static bool Act(Garden g)
    {
        // Waits until the last action has ended, so that moves do not overlap.
        if (g.Game.DisableRay || Pots.Any(i => g.Pot(i).IsSowing || g.Pot(i).IsWatering || g.Pot(i).IsPloughing)) return false;
        if (VanUiManager.instance is { IsOpen: true }) return false;
        if (Van(g).storedItems.Count > 0)
        {
            Unload(g);
            return false;
        }
        // The first pot that needs something gets this turn, and the others wait for later frames.
        foreach (int i in Pots)
        {
            var pot = g.Pot(i);
            switch (pot.currentState)
            {
                case PotState.ReadyToPlough:
                    Hold(g, GameManager.InteractableType.Cutter);
                    g.AimAt(pot.Owner);
                    g.Tap(BtnType.Plough_Btn);
                    return false;
                case PotState.NeedsWater:
                case PotState.Growing when pot.waterLevel < 50f:
                    Hold(g, GameManager.InteractableType.WaterCan);
                    g.AimAt(pot.Owner);
                    g.Tap(BtnType.Watering_Btn);
                    return false;
                // Sowing needs a green seed on the bar or one in the box, and the bar's is used
                // first.
                case PotState.Empty when g.Held(ItemType.GreenSeeds) + g.Store.GetInt("Purchase_Plant Seeds") > 0:
                    Hold(g, GameManager.InteractableType.None);
                    if (g.Held(ItemType.GreenSeeds) > 0) g.TapSlot(ItemType.GreenSeeds);
                    else
                    {
                        g.AimAt(g.Game.seedsContainer!.Owner);
                        g.Tap(BtnType.Pick_Seed);
                    }
                    g.AimAt(pot.Owner);
                    g.Tap(BtnType.Sowing_Btn);
                    return false;
                case PotState.Locked when g.Coins >= GameManager.PotPrice:
                    Hold(g, GameManager.InteractableType.None);
                    g.Buy(i);
                    return false;
            }
        }
        // Seeds counts the bar, piles, van and stored purchases, so an order is placed just when
        // none is left anywhere and no truck is on its way.
        bool noSeedComing = DeliveryManager.Instance is { InProgress: false } && Seeds(g) == 0;
        if (noSeedComing && Pots.Any(i => g.Pot(i).currentState == PotState.Empty) && g.Coins >= CheckoutCharge)
        {
            Shopping.Tap(g.Find("ShopBtn"));
            var row = g.Find("Row_Green Seeds");
            // One tap on plus makes the order two seeds, which SeedsPerCheckout and CheckoutCharge
            // rely on.
            Shopping.Tap(Shopping.Child(row, "PlusBtn"));
            Shopping.Tap(Shopping.Child(row, "AddToCartBtn"));
            Shopping.Tap(g.Find("ViewCartBtn"));
            Shopping.Tap(g.Find("CartBuyBtn"));
            return true;
        }
        return false;
    }

    private static void Hold(Garden g, GameManager.InteractableType wanted)
    {
        var now = g.Game.CurrentPickedObj;
        if (now == wanted) return;
        // Empties the hand before anything new is taken. Tools go back to their place; a seed is
        // put away by a tap on its own bar slot.
        if (now is GameManager.InteractableType.WaterCan or GameManager.InteractableType.Cutter) g.PutToolBack();
        else if (now != GameManager.InteractableType.None) g.TapSlot(now == GameManager.InteractableType.GreenSeed ? ItemType.GreenSeeds : ItemType.PurpleSeeds);
        // Handles the two tools. For None the empty hand is already the result, and seeds are
        // picked by the caller.
        if (wanted == GameManager.InteractableType.WaterCan) g.TakeWaterCan();
        else if (wanted == GameManager.InteractableType.Cutter) g.TakeCutter();
    }

    private static void Unload(Garden g)
    {
        var truck = DeliveryManager.Instance!.DeliveryTruck!;
        // The truck can be opened after it has stopped and its collider is on. Until then this
        // returns, and Act tries again on the next frame.
        if (truck.IsMoving || truck.GetComponent<Platform.Physics.BoxCollider>() is not { Enabled: true }) return;
        Hold(g, GameManager.InteractableType.None);
        g.AimAt(truck.Owner);
        g.Tap(BtnType.DeliverVan_Btn);
        g.Run(1.1f);
        var screen = VanUiManager.instance!;
        // The first active slot is looked up anew each time, as the slots change while goods
        // leave. The limit of ten ends the loop if a tap moves nothing; goods still there are
        // taken in a later turn.
        for (int n = 0; n < 10 && Van(g).storedItems.Count > 0; n++)
            Shopping.Tap(screen.slotPool.First(s => s.Owner.ActiveInHierarchy).transferButton!.Owner);
        Shopping.Tap(Shopping.Child(g.Find("VanPanel"), "CloseBtn"));
    }
}
