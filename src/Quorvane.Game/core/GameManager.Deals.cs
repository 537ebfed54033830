/*
 * Settles a sale with the customer the player faces, and runs the player's punch. GiveDrug checks
 * the stock, exchanges goods for payment in one held save, then records the deal and leaves the
 * tutorial steps to a delayed routine. Punch goes through a timed routine too, with isPunching
 * shutting out a second one until it ends.
 */
using System.Collections;
using Quorvane.Game.Customers;
using Quorvane.Game.Items;
using Quorvane.Game.Police;
using Quorvane.Game.Days;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Core;

// Handing a customer the order, and the punch.
public sealed partial class GameManager
{
    public const float HandOverWait = 2f;
    public const float PunchGuardSeconds = 2f;


    public void GiveDrug()
    {
        Sfx.Play(Engine, "ClickBtn");
        PoliceReach.Watch(Engine)?.ScanNearby();
        Hud?.ActivateBtn(BtnType.Drug_Give_Btn, false);

        var customer = CTH?.currentTarget?.GetComponent<CustomerController>();
        // Set even when null, so a press with no customer in view clears the previous one.
        CrntCustomer = customer;
        if (customer is null) return;
        // With neither camera transform the customer keeps its facing and the deal still goes on.
        if ((CTH?.camTransform ?? CTH?.aimCamera?.Transform) is { } cam) customer.Transform.FaceFlat(cam.Position);

        var inv = InventoryManager.instance;
        // A missing inventory counts as a wrong order; leaving here keeps stock, coins and the
        // day's report untouched.
        if (inv is null || !inv.HasItem(customer.drugType, customer.quantity))
        {
            customer.animator?.SetTrigger("WrongOrder");
            Hud?.ShowWarning("Wrong Order", MessageColors.Red);
            return;
        }
        // The inventory saves at once; held back here so the goods and the coins reach disk together.
        using (Store.HoldSaves())
        {
            inv.RemoveItem(customer.drugType, customer.quantity);
            customer.GiveMoney();
        }
        StartRoutine(HandOverCo());
        DayReport.Of(Engine).AddDealMade();
        QuestReports.Report(Engine, Quest.questType.Deliver);
    }

    private IEnumerator HandOverCo()
    {
        yield return Wait.Seconds(HandOverWait);
        TutorialHooks.OnDay(Engine, 1).AfterDelivery();
        TutorialHooks.OnDay(Engine, 2).AfterDelivery2();
    }

    public void Punch()
    {
        // Nobody is punched from behind the wheel.
        if (isPunching || _driving is not null) return;
        StartRoutine(PunchCo());
    }

    private IEnumerator PunchCo()
    {
        CTH?.Animator?.SetLayerWeight(1, 1f);
        isPunching = true;
        CTH?.HitPunch();
        // The flag and the layer weight both hold through this wait, so a press 1.5 s in is
        // ignored.
        yield return Wait.Seconds(PunchGuardSeconds);
        isPunching = false;
        CTH?.Animator?.SetLayerWeight(1, 0f);
    }
}
