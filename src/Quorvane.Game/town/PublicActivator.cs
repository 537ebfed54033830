using Quorvane.Platform.Scene;

namespace Quorvane.Game.Town;

/// <summary>Shows a random <see cref="numberToActivate"/> of its pedestrians each time it is enabled, and hides the rest.</summary>
public sealed class PublicActivator : Component
{
    public List<SceneObject> Public = new();
    public int numberToActivate = 10;

    protected override void OnEnabled()
    {
        var order = new List<SceneObject>(Public);
        for (int i = 0; i < order.Count; i++)
        {
            int j = Random.Range(i, order.Count - 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < order.Count; i++) order[i]?.SetActive(i < numberToActivate);
    }
}
