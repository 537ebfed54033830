using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Production;

/// <summary>
/// What every station does the same way when the player steps up to it and walks off again: the close-up
/// camera takes over from the street view, and everything it put aside comes back. The steps run in the
/// order the stations always ran them; the calls sit around each station's own steps.
/// </summary>
internal static class StationSeat
{
    private static GameManager? Game => GameManager.instance;
    private static GameUIManager? Ui => GameUIManager.Instance;

    /// <summary>The player is put at the machine and its camera takes over.</summary>
    public static void SitDown(Transform? spot, BtnType button, SceneObject? cam, SceneObject? panel, ref List<SceneObject>? hudAside)
    {
        if (spot is not null) Game?.SetPlayerPos(spot);
        Ui?.ActivateBtn(button, false);
        // The close-up shows the machine, not its outline and name.
        Game?.CTH?.ClearTarget();
        Game?.Cf2Canvas?.SetActive(false);
        if (Game is { } g) g.DisableRay = true;
        cam?.SetActive(true);
        hudAside ??= StationHud.HideBeside(panel);
    }

    /// <summary>The camera has arrived: the panel opens with nothing on the machine yet.</summary>
    public static void OpenPanel(BtnType button, UiButton? action, SceneObject? anim, SceneObject? panel, PackingOutStorage? output)
    {
        Ui?.ActivateBtn(button, false);
        action?.Owner.SetActive(false);
        anim?.SetActive(false);
        panel?.SetActive(true);
        output?.RefreshUI();
    }

    /// <summary>First half of leaving, before the station gives back what it holds.</summary>
    public static void CloseUp(SceneObject? anim, SceneObject? panel, QuantityPanelManager? picker)
    {
        anim?.SetActive(false);
        Game?.EnablePlayerControls();
        panel?.SetActive(false);
        // A picker left open would move units into a station that is closed.
        picker?.QuantityPanel?.SetActive(false);
    }

    /// <summary>Second half of leaving: the street view and the HUD come back, the bar takes taps again.</summary>
    public static void StandUp(SceneObject? cam, QuantityPanelManager? picker, ref List<SceneObject>? hudAside)
    {
        cam?.SetActive(false);
        StationHud.Restore(ref hudAside);
        Game?.Cf2Canvas?.SetActive(true);
        if (picker is not null) picker.currentQuantity = 0;
        InventoryManager.instance?.TurnOnAllSlotBtns();
    }

    /// <summary>Once the station no longer counts as in use, the targeting ray runs again.</summary>
    public static void FreeRay()
    {
        if (Game is not { } g) return;
        g.DisableRay = false;
        // Still facing the station: the ray finds it anew and offers its button again.
        g.CTH?.ClearTarget();
    }

    /// <summary>A finished unit goes to the output; an output that will not take it hands it to the bar.</summary>
    public static void Deliver(PackingOutStorage? output, ItemType product, GameLog log, string station)
    {
        if (output is not null && output.AddToOutput(product, 1)) return;
        log.Warning($"The {station} output would not take {product}; it goes to the inventory instead.");
        InventoryManager.instance?.AddItemCount(product, 1);
    }

    public static int CountIn(InventoryManager inv, ItemType kind)
    {
        foreach (var s in inv.inventory) if (s.itemType == kind) return s.quantity;
        return 0;
    }

    public static void SetCount(UiText? label, int n)
    {
        if (label is not null) label.Text = n > 0 ? "x" + n.ToString(CultureInfo.InvariantCulture) : "";
    }
}
