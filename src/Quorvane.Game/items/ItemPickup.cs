/*
 * Puts a stack of items into the scene as one object the player can see and take. Spawn attaches
 * everything inside the Instantiate callback: the GenericItem with type and count, a coloured box
 * with shadow and label, and a collider matching the box.
 */
using System.Numerics;
using BoxCollider = Quorvane.Platform.Physics.BoxCollider;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>Builds an item lying in the world: tagged "Drugs" so the take button offers it, with its count shown.</summary>
public static class ItemPickup
{
    public const string Tag = "Drugs";

    public static SceneObject Spawn(Scene scene, ItemType type, int quantity, Sprite? icon, Vector3 position)
    {
        return scene.Instantiate(root =>
        {
            root.Tag = Tag;
            root.Transform.Position = position;
            var item = root.AddComponent<GenericItem>();
            item.itemType = type;
            item.quantity = quantity;
            item.removeWhenTaken = true;
            item.icon = icon;
            // Unpacked products and ingredients get the categories the catalogue demands of them;
            // packed products, seeds and tools all become Consumable here, whatever their
            // catalogue entry says.
            item.category = ItemTypes.IsUnpackedProduct(type) ? ItemCategory.UnreadyWeed
                : ItemTypes.IsIngredient(type) ? ItemCategory.Resource : ItemCategory.Consumable;
            var look = root.AddComponent<ShapeRenderer>();
            look.Kind = ShapeKind.Box;
            look.Size = new Vector3(0.35f, 0.22f, 0.3f);
            // Half the box's height of 0.22, so the box rests on the given position instead of
            // being centred on it.
            look.Offset = new Vector3(0, 0.11f, 0);
            look.Color = ItemIcons.ColorOf(type);
            root.AddComponent<BlobShadow>().Radius = 0.3f;
            var label = root.AddComponent<WorldLabel>();
            // A single item shows its bare type name, three show "GreenAid x3". The object's own
            // name carries the count in both cases.
            label.Text = quantity > 1 ? $"{type} x{quantity}" : type.ToString();
            label.Offset = new Vector3(0, 0.6f, 0);
            label.Size = 0.18f;
            // Solid, so the targeting ray finds it.
            var col = root.AddComponent<BoxCollider>();
            col.Size = look.Size;
            col.Center = look.Offset;
        }, null, $"{type} x{quantity}");
    }
}
