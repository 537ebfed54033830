using System.Globalization;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Production;

/// <summary>The mixing chart's page: each product stays a mystery until it has been mixed once.</summary>
public sealed class MixingChartManager : Component
{
    public SceneObject[] MysteryImg = Array.Empty<SceneObject>();
    public SceneObject[] ProductIcons = Array.Empty<SceneObject>();

    protected override void OnEnabled()
    {
        for (int i = 0; i < MysteryImg.Length; i++)
        {
            bool known = Store.GetInt(MixingMachineManager.ChartKeyPrefix + i.ToString(CultureInfo.InvariantCulture), 0) > 0;
            MysteryImg[i]?.SetActive(!known);
            if (i < ProductIcons.Length) ProductIcons[i]?.SetActive(known);
        }
    }
}
