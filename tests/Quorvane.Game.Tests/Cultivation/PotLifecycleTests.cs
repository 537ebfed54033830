using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;

namespace Quorvane.Game.Tests.Cultivation;

public class PotLifecycleTests
{
    [Theory]
    [InlineData(true, ItemType.GreenAid)]
    [InlineData(false, ItemType.PurpleAid)]
    public void A_pot_is_bought_sown_watered_once_grown_and_ploughed_into_one_unit_per_bud(bool green, ItemType yield)
    {
        using var g = new Garden(Garden.Owned(coins: 50));
        g.Inventory.AddItem(green ? ItemType.GreenSeeds : ItemType.PurpleSeeds, 2);
        var pot = g.Pot(2);
        Assert.Equal(PotState.Locked, pot.currentState);

        g.AimAt(pot.Owner);
        Assert.Same(pot.Owner, g.Targeting.currentTarget);
        g.Buy(2);
        Assert.Equal(0, g.Coins);
        Assert.Equal(PotState.Empty, pot.currentState);
        Assert.Equal("Successfully Purchased", g.Warning);

        g.TapSlot(green ? ItemType.GreenSeeds : ItemType.PurpleSeeds);
        Assert.True(g.Find(green ? "HandGreenSeed" : "HandPurpleSeed").ActiveInHierarchy);
        Assert.True(g.Shown(BtnType.Sowing_Btn)); // the faced pot's buttons were refreshed
        g.Tap(BtnType.Sowing_Btn);
        Assert.Same(pot.PlantCloseCam!.GetComponent<Platform.Rendering.CameraView>(), g.DrawingCamera);
        g.RunUntil(() => pot.currentState == PotState.NeedsWater, "sown");
        Assert.Equal(1, g.Held(green ? ItemType.GreenSeeds : ItemType.PurpleSeeds));
        Assert.Equal(GameManager.InteractableType.None, g.Game.CurrentPickedObj);
        var budColour = pot.AllNWeeds[0].WeedMeshes[0].Color;
        Assert.Equal(green ? BaseBuilder.GreenBud : BaseBuilder.PurpleBud, budColour);

        g.TakeWaterCan();
        g.Water(2);
        Assert.Equal(PotState.Growing, pot.currentState);
        Assert.InRange(pot.currentScale, 0.45f, 0.55f); // about half grows during the 5 s ramp
        g.PutToolBack();
        g.RunUntil(() => pot.currentState != PotState.Growing, "grown", 20f);
        Assert.Equal(PotState.ReadyToPlough, pot.currentState);
        Assert.True(pot.PloughAlert!.ActiveInHierarchy);

        g.TakeCutter();
        g.Plough(2);
        Assert.Equal(BaseBuilder.BudsPerPlant, g.Held(yield));
        Assert.Equal(PotState.Empty, pot.currentState);
        Assert.Equal(0f, pot.currentScale);
        Assert.Equal(0f, pot.waterLevel);
        Assert.Empty(g.Play.Errors);
        Assert.Equal(0, g.Play.Log.WarningCount);
    }
}
