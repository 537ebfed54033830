using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Physics;

/// <summary>Base of every collider shape. Tag and layer come from the owning object.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger raises enter/exit notices and never blocks movement.</summary>
    public bool IsTrigger { get; set; }

    public string Tag => Owner.Tag;
    public int Layer => Owner.Layer;
}
