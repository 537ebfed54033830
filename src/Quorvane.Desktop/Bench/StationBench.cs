using System.Globalization;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Platform;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// Drawing speed at the two stations of the real gameplay scene: a returning player with both stations
/// bought, harvest, an ingredient and bags in hand. First at the mixer, mixing one unit after another
/// (head, blades, particles, the panel over the close-up), then at the packing table, packing one unit
/// after another. Each half is measured on its own after the station's panel is up. Fixed seed and step.
/// </summary>
public static class StationBench
{
    // Past the walk-in and the first unit made, so the first drawing of each new icon and text is not
    // counted as the station's steady frame.
    private const int Warmup = 600;
    private const int Units = 40;

    public static int Run(LaunchOptions options)
    {
        return BenchGame.Run(options, "station", Prepare, host =>
        {
            var mixer = MixingMachineManager.Instance;
            var packer = PackingManager.instance;
            var inventory = InventoryManager.instance;
            if (mixer is null || packer is null || inventory is null || mixer.QtyPnlManger is null || packer.QtyPnlManger is null)
            {
                Console.Error.WriteLine("station: the gameplay scene has no mixing station, packing station or inventory.");
                return 1;
            }
            int half = Math.Max(1, options.Frames / 2);

            var mixing = new MixDriver(mixer, inventory);
            host.AfterInput = mixing.Step;
            mixer.OpenMixingPanel();
            var mixMeter = new FrameMeter(half);
            mixMeter.Run(host, Warmup);

            var packing = new PackDriver(packer, inventory, mixer);
            host.AfterInput = packing.Step;
            var packMeter = new FrameMeter(half);
            packMeter.Run(host, Warmup, options.ScreenshotPath);

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "station: {0}x{1}, {2} + {3} frames after {4} warm-up each; {5} units mixed, {6} packed",
                Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), mixMeter.Measured, packMeter.Measured, Warmup, mixing.Started, packing.Started));
            mixMeter.Print("station-mix");
            packMeter.Print("station-pack");
            // A station that never ran would measure a still view, not the station: say so rather than print it as one.
            if (mixing.Started < 1 || packing.Started < 1)
            {
                Console.Error.WriteLine("station: a station did not run (not bought, or nothing to use).");
                return 1;
            }
            return 0;
        });
    }

    private static void Prepare(Engine e)
    {
        var s = e.Store;
        foreach (var key in new[] { "1stTimePlayed", "TutPlayed", "TutPlayed2", "firstTimeUpdate", "Purchase_Mixing Station", "Purchase_Packaging Station" })
            s.SetInt(key, 1);
        s.SetInt("TotalDays", 4);
        s.SetInt("Purchase_Plastic Bag", Units);
        s.SetString(InventoryManager.SaveKey,
            $"{{\"items\":[{{\"itemType\":{(int)ItemType.GreenAid},\"quantity\":{Units * 2}}},{{\"itemType\":{(int)ItemType.Zap},\"quantity\":{Units}}}]}}");
    }

    private static bool CanTap(UiButton? b) => b is not null && b.Owner.ActiveInHierarchy && b.Interactable;

    private static int SlotOf(InventoryManager inv, ItemType kind)
    {
        for (int i = 0; i < inv.inventory.Count; i++) if (inv.inventory[i].itemType == kind) return i;
        return -1;
    }

    /// <summary>Chooses everything it holds as soon as the panel is up, then taps Mix whenever it answers.</summary>
    private sealed class MixDriver(MixingMachineManager mixer, InventoryManager inv)
    {
        public int Started { get; private set; }

        public void Step()
        {
            if (mixer.MixingPanel is not { ActiveInHierarchy: true } || mixer.Mixing) return;
            if (mixer.BaseHeld == 0) Choose(ItemType.GreenAid, Units);
            else if (mixer.IngredientHeld == 0) Choose(ItemType.Zap, Units);
            else if (CanTap(mixer.MixButton))
            {
                mixer.MixFunBtn();
                if (mixer.Mixing) Started++;
            }
        }

        private void Choose(ItemType kind, int n)
        {
            int slot = SlotOf(inv, kind);
            if (slot < 0) return;
            inv.SelectSlot(slot);
            mixer.QtyPnlManger!.currentQuantity = Math.Min(n, inv.inventory[slot].quantity);
            mixer.OkBtnFun();
        }
    }

    /// <summary>Leaves the mixer once its unit is out, enters the packing table, chooses the harvest left and packs unit after unit.</summary>
    private sealed class PackDriver(PackingManager packer, InventoryManager inv, MixingMachineManager mixer)
    {
        private bool _entered;

        public int Started { get; private set; }

        public void Step()
        {
            if (!_entered)
            {
                if (mixer.Mixing) return;
                if (mixer.OnMixingTable) mixer.LeaveMixing();
                packer.OpenPackingPanel();
                _entered = true;
                return;
            }
            if (packer.PackingPanel is not { ActiveInHierarchy: true } || packer.Packing) return;
            if (packer.UnitsToPack == 0)
            {
                int slot = SlotOf(inv, ItemType.GreenAid);
                if (slot < 0) return;
                inv.SelectSlot(slot);
                packer.QtyPnlManger!.currentQuantity = packer.QtyPnlManger.maxQuantity;
                packer.OkBtnFun();
            }
            else if (CanTap(packer.PackButton))
            {
                packer.PackBtn();
                if (packer.Packing) Started++;
            }
        }
    }
}
