using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shell;

/// <summary>Gives the loading panel a random picture each time it shows.</summary>
public sealed class RandomLoading : Component
{
    public Sprite[] iconSprites = [];
    public UiImage? iconImage;

    protected override void OnEnabled()
    {
        if (iconSprites.Length == 0 || iconImage is null) return;
        iconImage.Sprite = Random.Pick(iconSprites);
    }
}
