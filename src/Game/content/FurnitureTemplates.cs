using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Content;

/// <summary>
/// Adds to the block templates of furniture and doors. A breakable block must bear the tag "block", and an object
/// bears one tag, so the furniture's own tag ("door", "ladder", "furnace", "craftingTable", "chest") goes on a child
/// trigger, the marker, which the player's sensor finds beside the block. The bed is the exception: the player
/// knows it by its clone name "bed(Clone)".
/// </summary>
public static class FurnitureTemplates
{
    /// <summary>Markers of solid furniture reach a little past the block, so a player standing beside it touches them.</summary>
    public static readonly Vector2 StandAtSize = new(Templates.Cell + 0.6f, Templates.Cell + 0.2f);

    /// <summary>The ladder's marker covers its one cell.</summary>
    public static readonly Vector2 OneCell = new(Templates.Cell, Templates.Cell);

    /// <summary>A door is two cells high, standing on its cell and the one above.</summary>
    public static readonly Vector2 DoorSize = new(Templates.Cell, 2 * Templates.Cell);

    /// <summary>The door's trigger area reaches half a cell to each side, so a walker meets it before the door itself.</summary>
    public static readonly Vector2 DoorAreaSize = new(2 * Templates.Cell, 2 * Templates.Cell);

    /// <summary>A bed lies on its cell and the next one, towards +x at a positive horizontal scale.</summary>
    public static readonly Vector2 BedSize = new(2 * Templates.Cell, Templates.Cell);

    /// <summary>A child trigger bearing a furniture tag, centred on the block.</summary>
    public static GameObject Marker(Scene scene, GameObject block, string tag, Vector2 size, Vector2 offset = default)
    {
        var marker = scene.CreateObject(tag + "Area", block);
        marker.Tag = tag;
        var box = marker.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = true;
        return marker;
    }

    /// <summary>The door's two pictures, standing on the door's cell: open and closed.</summary>
    private static readonly Lazy<Sprite> OpenDoor = new(() => StandingOnCell(GameArt.Get("block/door_open")));
    private static readonly Lazy<Sprite> ClosedDoor = new(() => StandingOnCell(GameArt.Get("block/door")));

    /// <summary>The door pictures of the scene roster: element 0 open, element 1 closed.</summary>
    public static void SetDoorPictures(Controller controller) => controller.doorSprite = [OpenDoor.Value, ClosedDoor.Value];

    /// <summary>
    /// The door object: its picture (closed at first), its blocking collider over both cells and a <see cref="Door"/>;
    /// child 0 is the trigger area tagged "door".
    /// </summary>
    public static void ExtendDoor(Scene scene, GameObject block)
    {
        var sprite = block.GetComponent<SpriteRenderer>()!;
        sprite.Sprite = ClosedDoor.Value;
        sprite.Size = DoorSize;
        var box = block.GetComponent<BoxCollider>()!;
        box.Size = DoorSize;
        box.Offset = new Vector2(0, Templates.Cell / 2);
        block.AddComponent<Door>();
        Marker(scene, block, "door", DoorAreaSize, new Vector2(0, Templates.Cell / 2));
    }

    /// <summary>The bed: a trigger over its two cells, drawn in front of the player so that he can hide under it.</summary>
    public static void ExtendBed(GameObject block)
    {
        var sprite = block.GetComponent<SpriteRenderer>()!;
        sprite.Sprite = WithPivot(GameArt.Get("block/bed"), 0.25f, 0.5f);
        sprite.Size = BedSize;
        sprite.SortingLayer = "Blocks";
        var box = block.GetComponent<BoxCollider>()!;
        box.Size = BedSize;
        box.Offset = new Vector2(Templates.Cell / 2, 0);
        box.IsTrigger = true;
    }

    /// <summary>A two-cell picture whose lower cell's centre sits at the object's position.</summary>
    private static Sprite StandingOnCell(Sprite sprite) => WithPivot(sprite, 0.5f, 0.25f);

    public static Sprite WithPivot(Sprite s, float pivotX, float pivotY) =>
        new(s.Name, s.Texture, s.Rect, s.PixelsPerUnit, pivotX, pivotY);
}
