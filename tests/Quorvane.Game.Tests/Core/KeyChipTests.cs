using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Core;

public class KeyChipTests
{
    private static IEnumerable<UiButton> AllButtons(Platform.Engine engine)
    {
        foreach (var scene in new[] { engine.ActiveScene!, engine.PersistentScene })
            foreach (var b in scene.FindAll<UiButton>(includeHidden: true)) yield return b;
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    private static void AssertEveryButtonHasAKey(Platform.Engine engine)
    {
        var missing = AllButtons(engine).Where(b => string.IsNullOrWhiteSpace(b.KeyHint)).Select(b => Path(b.Owner)).ToList();
        Assert.True(missing.Count == 0, "buttons without a key: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_button_of_play_shows_a_key_rows_made_while_playing_included()
    {
        using var s = new Shop.Shopping(1000);
        // Rows that only exist once there is something to show: the van's slots and a cart line.
        s.Buy(("Green Seeds", 2));
        s.Tap("SkipDeliveryBtn");
        s.Run(2f);
        s.Play.Ui.ActivateBtn(BtnType.DeliverVan_Btn, true); // facing the van, as targeting offers it
        s.Tap("DeliverVan_Btn");
        s.Run(1.2f);
        var engine = s.Play.Engine;
        Assert.Contains(AllButtons(engine), b => b.Owner.Name == "TakeBtn" && b.IsActiveAndEnabled);
        s.Tap("VanPanel", "CloseBtn");
        s.Run(1.5f);

        s.OpenShop();
        s.Add("Green Seeds");
        Assert.True(UiSystem.Of(engine).PressKey("C"));
        Assert.Contains(AllButtons(engine), b => b.Owner.Parent?.GetComponent<Quorvane.Game.Shop.CartItemUI>() is not null);

        AssertEveryButtonHasAKey(engine);
    }

    [Fact]
    public void Every_button_of_the_menu_shows_a_key()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);
        AssertEveryButtonHasAKey(g.Engine);
    }

    [Fact]
    public void Rows_that_share_a_key_give_it_to_the_row_under_the_pointer()
    {
        using var g = new Garden();
        var ui = UiSystem.Of(g.Engine);
        Assert.True(ui.PressKey("B"));
        ui.Layout();
        var rows = g.Engine.ActiveScene!.FindAll<Quorvane.Game.Shop.ItemUI>(includeHidden: false)
            .Where(r => r.plusButton is { CanTap: true } p && p.Owner.GetComponent<UiRect>()!.Box.W > 0).Take(2).ToList();
        Assert.Equal(2, rows.Count);
        var second = rows[1].plusButton!;
        var box = second.Owner.GetComponent<UiRect>()!.Box;
        float scale = second.Owner.GetComponentInParent<UiCanvas>()!.Scale;
        ui.Hover(box.Center * scale + new System.Numerics.Vector2(-120, 0) * scale); // on the row, left of its plus
        Assert.True(ui.PressKey("+"));
        var tapped = g.Engine.ActiveScene!.FindAll<UiButton>(includeHidden: true).Where(b => b.TapCount > 0).Select(b => Path(b.Owner));
        Assert.True(second.TapCount == 1, "tapped: " + string.Join(", ", tapped));
        Assert.Equal(0, rows[0].plusButton!.TapCount);
    }
}
