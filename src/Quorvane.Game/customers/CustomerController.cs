using System.Collections;
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Customers;

/// <summary>
/// A customer waiting in the town. Shown once the order is accepted; paid on hand-over, it smokes, is
/// dazed for a while and then leaves (its object is removed).
/// </summary>
public sealed class CustomerController : Component, IServableTarget
{
    public Animator? animator;
    public ItemType drugType;
    public int quantity = 1;
    public int CustomerPrice = 100;
    /// <summary>The name the fixed-level start-up shows; generated customers are named by their object.</summary>
    public new string Name = "";
    public CustomerMsgUI? cusmsgui;
    public SceneObject? HandCig;
    public SceneObject? MouthSmoke;
    public SceneObject? StunEffect;
    public MinimapMarker? marker;
    /// <summary>Name and order over the head, so the player knows whom to hand what.</summary>
    public WorldLabel? OrderLabel;

    public bool AlreadyDelivered { get; set; }

    /// <summary>The manager that keeps this character for reuse, and the look it is kept under.</summary>
    internal CustomerDemandManager? Keeper;
    internal CustomerTemplate? Look;
    /// <summary>Back in its keeper's spares: out of the town until a new customer takes it.</summary>
    public bool Spare { get; internal set; }

    /// <summary>After payment: hand down, a smoke, then dazed, then gone. 2 + 6 + 15 seconds.</summary>
    public const float HandDownSeconds = 2f, SmokeSeconds = 6f, StunSeconds = 15f;

    protected override void OnEnabled()
    {
        HandCig?.SetActive(false);
        MouthSmoke?.SetActive(false);
        StunEffect?.SetActive(false);
        animator?.SetBool("Smoke", false);
        AlreadyDelivered = false;
        if (OrderLabel is not null)
            OrderLabel.Text = Keeper?.OrderLabel(Owner.Name, quantity, drugType) ?? LabelFor(Owner.Name, quantity, drugType);
    }

    /// <summary>Name and order as the label over the head shows them.</summary>
    public static string LabelFor(string name, int quantity, ItemType product) => $"{name}: {quantity}x {product}";

    /// <summary>Pays for the goods the hand-over has already taken from the inventory, and closes the order.</summary>
    public void GiveMoney()
    {
        if (marker is not null) marker.Enabled = false;
        AlreadyDelivered = true;
        animator?.SetTrigger("Give");
        if (OrderLabel is not null) OrderLabel.Text = Owner.Name;

        var ui = GameUIManager.Instance;
        if (ui?.CoinsParticles is { } fx)
        {
            fx.SetActive(true);
            fx.GetComponent<AutoHide>()?.Restart();
        }
        Sfx.Play(Engine, "Coins");
        SingleInstance.In(CurrencyManager.instance, Engine)?.AddCoins(CustomerPrice);
        DayReport.Of(Engine).UpdateTotalProfit(CustomerPrice);
        CustomerDemandManager.Instance?.OnOrderComp(cusmsgui);
        StartRoutine(SmokingCo());
    }

    private IEnumerator SmokingCo()
    {
        animator?.SetLayerWeight(1, 1f);
        yield return Wait.Seconds(HandDownSeconds);
        HandCig?.SetActive(true);
        animator?.SetBool("Smoke", true);
        // The puffs follow the hand's loop: at the lips after two seconds, then every four.
        yield return Wait.Seconds(2f);
        EightTrigger();
        yield return Wait.Seconds(SmokeSeconds - 2f);
        StunEffect?.SetActive(true);
        yield return Wait.Seconds(StunSeconds);
        animator?.SetLayerWeight(1, 0f);
        Leave();
    }

    /// <summary>A kept character taken up by a new customer: starts as a freshly made one would.</summary>
    internal void ReadyForNewCustomer()
    {
        if (marker is not null) marker.Enabled = true;
        animator?.ResetParameters();
        Owner.GetComponent<CharacterRig>()?.ResetPose();
        StopAllRoutines();
        CancelCall(nameof(HideSmoke));
    }

    /// <summary>Out of the town: back to the manager's spares when it keeps this character, else removed.</summary>
    public void Leave()
    {
        if (Keeper is { IsAlive: true } keeper) keeper.ReturnCharacter(Owner);
        else Owner.Destroy();
    }

    public void EightTrigger()
    {
        MouthSmoke?.SetActive(true);
        CancelCall(nameof(HideSmoke));
        CallLater(_hideSmoke ??= HideSmoke, 1.5f);
    }

    private Action? _hideSmoke;

    private void HideSmoke() => MouthSmoke?.SetActive(false);

    /// <summary>Writes this customer's request into the HUD (the fixed-level start-up).</summary>
    public void InitializeObj()
    {
        string demand = quantity.ToString(CultureInfo.InvariantCulture) + "x " + drugType;
        string price = "$" + CustomerPrice.ToString(CultureInfo.InvariantCulture);
        GameUIManager.Instance?.UpdateCustomerRequest(demand, price, Name);
    }
}
