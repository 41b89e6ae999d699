using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Player;

/// <summary>
/// What the player touches: the ground, items, doors, pistons, furniture and vehicles, and the context buttons
/// that follow from it. The trigger sensor's contacts with triggers are the player's; the solid capsule's own
/// trigger contacts would only repeat them.
/// </summary>
public sealed partial class Player
{
    /// <summary>
    /// Sprite parts of the figure that hiding moves between sorting layers, as paths of child indices: the eleven
    /// parts, then the eyes on the head (untinted, so not one of the colourable parts), which must hide too.
    /// </summary>
    public static readonly int[][] SortLayerPaths =
    [
        [0], [0, 0], [0, 0, 0], [0, 0, 1], [0, 0, 2], [0, 0, 1, 0], [0, 0, 2, 0], [1], [1, 0], [2], [2, 0], [0, 0, 0, 0],
    ];

    public const float PistonThrow = 23f;

    // Context buttons, by their entry in the controller's buttonsUI.
    public const int ValveButtonEntry = ContextButtons.Valve;
    public const int LeverButtonEntry = ContextButtons.Lever;
    public const int HideButtonEntry = ContextButtons.Hide;
    public const int BoardButtonEntry = ContextButtons.Board;

    public const string LockedMessage = "THE DOOR ARE\nLOCKED";
    public const string UnlockedMessage = "THE DOOR ARE\nUNLOCKED";
    public const string FullInventoryMessage = "YOU DON'T HAVE FREE SPACE IN INVENTORY";

    protected override void OnTriggerEnter(Collider own, Collider other)
    {
        if (!own.IsTrigger)
        {
            return;
        }

        var obj = other.GameObject;
        if (IsGround(other))
        {
            groundedCounter++;
        }

        if (obj.Name == "piston(Clone)")
        {
            var body = Body;
            if (body is not null)
            {
                body.Velocity = new Vector2(0, PistonThrow);
            }

            obj.GetComponent<Piston>()?.ChangeSprite();
        }

        if (obj.Name == "HelicopterCollider" && !ButtonShown(BoardButtonEntry))
        {
            ShowButton(BoardButtonEntry, true);
            if (CountItem("propeler") >= 1)
            {
                ShowButton(LeverButtonEntry, true);
            }
        }

        if (obj.Tag == "door" && DoorOf(obj) is { locked: true } door)
        {
            TryUnlock(door);
        }
    }

    private void TryUnlock(Door door)
    {
        var controller = Controller.Of(this);
        if (CountItem(door.itemNeedForUnlock) <= 0)
        {
            controller?.PushNotification(LockedMessage, 32);
            return;
        }

        TakeItem(door.itemNeedForUnlock);
        door.locked = false;
        controller?.PushNotification(UnlockedMessage, 32);
    }

    protected override void OnTriggerStay(Collider own, Collider other)
    {
        if (!own.IsTrigger)
        {
            return;
        }

        var obj = other.GameObject;
        var tag = obj.Tag;
        if (IsGround(other))
        {
            grounded = true;
            canJump1Anim = true;
            canJump2Anim = true;
        }

        if (tag == "block" && obj.Name == "bed(Clone)")
        {
            if (!GameObject.IsAlive(bedCol))
            {
                ShowButton(HideButtonEntry, true);
            }

            bedCol = obj;
        }

        if (obj.Name == "boat(Clone)" && !GameObject.IsAlive(boatCol))
        {
            boatCol = obj;
            ShowButton(BoardButtonEntry, true);
        }

        Remember(tag, obj);
        if (tag == "door" && DoorOf(obj) is { openned: false } door)
        {
            door.OpenDoor(true);
        }
    }

    /// <summary>The lever, the valve, the furniture places, a scene bed and the wardrobe: the first one touched is kept.</summary>
    private void Remember(string tag, GameObject obj)
    {
        switch (tag)
        {
            case "lever" when !GameObject.IsAlive(leverCol):
                leverCol = obj;
                ShowButton(LeverButtonEntry, true);
                break;
            case "valve" when !GameObject.IsAlive(valveCol):
                valveCol = obj;
                ShowButton(ValveButtonEntry, true);
                break;
            case "furnace" when !GameObject.IsAlive(furnaceCol):
                furnaceCol = FurnitureOf(obj);
                break;
            case "craftingTable" when !GameObject.IsAlive(craftingCol):
                craftingCol = FurnitureOf(obj);
                break;
            case "chest" when !GameObject.IsAlive(chestCol):
                chestCol = FurnitureOf(obj);
                break;
            case "ladder" when !GameObject.IsAlive(ladderCol):
                ladderCol = FurnitureOf(obj);
                break;
            case "bed" when !GameObject.IsAlive(bedCol):
                bedCol = obj;
                ShowButton(HideButtonEntry, true);
                break;
            case "wardrobe" when !GameObject.IsAlive(wardrobeCol):
                wardrobeCol = obj;
                ShowButton(HideButtonEntry, true);
                break;
        }
    }

    protected override void OnTriggerExit(Collider own, Collider other)
    {
        if (!own.IsTrigger)
        {
            return;
        }

        var obj = other.GameObject;
        var tag = obj.Tag;
        if (IsGround(other) || (!other.IsTrigger && tag == "block2"))
        {
            grounded = false;
            groundedCounter--;
        }

        if (obj.Name == "HelicopterCollider" && !inHeli)
        {
            ShowButton(LeverButtonEntry, false);
            ShowButton(BoardButtonEntry, false);
        }

        if (tag == "block" && obj.Name == "bed(Clone)")
        {
            bedCol = null;
            ShowButton(HideButtonEntry, false);
        }

        if (obj.Name == "boat(Clone)" && boatCol is not null)
        {
            boatCol = null;
            ShowButton(BoardButtonEntry, false);
        }

        Forget(tag);
        if (tag == "door" && DoorOf(obj) is { openned: true } door)
        {
            door.CloseDoor(true);
        }
    }

    /// <summary>Leaving any object of a kind empties its field, whichever one of that kind was kept.</summary>
    private void Forget(string tag)
    {
        switch (tag)
        {
            case "lever" when leverCol is not null:
                leverCol = null;
                ShowButton(LeverButtonEntry, false);
                break;
            case "valve" when valveCol is not null:
                valveCol = null;
                ShowButton(ValveButtonEntry, false);
                break;
            case "furnace":
                furnaceCol = null;
                break;
            case "craftingTable":
                craftingCol = null;
                break;
            case "chest":
                chestCol = null;
                break;
            case "ladder":
                ladderCol = null;
                break;
            case "bed" when bedCol is not null:
                bedCol = null;
                ShowButton(HideButtonEntry, false);
                break;
            case "wardrobe" when wardrobeCol is not null:
                wardrobeCol = null;
                ShowButton(HideButtonEntry, false);
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var obj = collision.OtherObject;
        if (obj.Tag == "item" && obj.GetComponent<ItemInfo>() is { collected: false } item && item.heldBackUntil <= Time.GameTime)
        {
            PickUp(item);
        }

        if (obj.Name == "lava(Clone)")
        {
            MinusHealthWithJump(Random.Range(18, 22), PushForce, collision);
        }
    }

    private void PickUp(ItemInfo item)
    {
        var controller = Controller.Of(this);
        if (!StoreItem(item.itemName, item.itemIndex))
        {
            controller?.PushNotification(FullInventoryMessage, 28);
            return;
        }

        var source = Source(1);
        var clip = controller?.Sound(5);
        if (Controller.globalSound && source is not null && clip is not null)
        {
            source.Clip = clip;
            source.Play();
        }

        RefreshEatButton();
        Guidance.NotePickUp(this, item.itemName);
        item.collected = true;
        Destroy(item.GameObject);
    }

    /// <summary>
    /// Furniture of a breakable block is marked by a child trigger that bears the furniture's tag (the block itself
    /// must bear "block"); the fields keep the block, which carries the furniture's own behaviour.
    /// </summary>
    internal static GameObject FurnitureOf(GameObject marked) =>
        marked.Parent is { Tag: "block" } block ? block : marked;

    /// <summary>
    /// What he stands and jumps on: solid blocks, and the level's frame (the floor under the world is no block, and
    /// a player in a crater down to it must still jump out).
    /// </summary>
    internal static bool IsGround(Collider c) => !c.IsTrigger && (c.GameObject.Tag == "block" || LevelFrame.Marks(c.GameObject));

    /// <summary>A door's trigger area is a child of the door object, which carries the <see cref="Door"/>.</summary>
    internal static Door? DoorOf(GameObject doorArea) => doorArea.GetComponentInParent<Door>();

    // ----- hiding -----

    /// <summary>Sets the sorting layer of the figure's sprites ("Player" normally, "Default" under a bed).</summary>
    public void SetSortLayer(string indSort)
    {
        foreach (var path in SortLayerPaths)
        {
            var sprite = GameObject.GetChildAtPath(path)?.GetComponent<SpriteRenderer>();
            if (sprite is not null)
            {
                sprite.SortingLayer = indSort;
            }
        }
    }

    /// <summary>Takes the figure out of the world's collisions (capsule off, body kinematic) or puts it back.</summary>
    internal void SetSolid(bool solid)
    {
        var capsule = Capsule;
        if (capsule is not null)
        {
            capsule.Enabled = solid;
        }

        var body = Body;
        if (body is null)
        {
            return;
        }

        if (!solid)
        {
            body.Velocity = Vector2.Zero;
        }

        body.BodyType = solid ? BodyType.Dynamic : BodyType.Kinematic;
    }

    // ----- context buttons -----

    private GameObject? ContextButton(int entry) => ContextButtons.Entry(Controller.Of(this), entry);

    private bool ButtonShown(int entry) => ContextButton(entry) is { ActiveSelf: true };

    internal void ShowButton(int entry, bool show) => ContextButton(entry)?.SetActive(show);
}
