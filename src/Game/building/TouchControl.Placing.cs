using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Building;

/// <summary>
/// Placing the selected item's block in the cell under a touch, by its kind's placement: plain blocks go anywhere
/// within reach, plants need soil below, doors a floor and a free cell above, beds two supported cells, fence posts a
/// floor and join posts of their own material beside them. Placeholders and loose-only kinds are refused.
/// </summary>
public sealed partial class TouchControl
{
    public const string PlaceRefused = "YOU CAN'T PUT BLOCK ON THAT POSITION";
    public const int PlaceRefusedFontSize = 28;

    /// <summary>Nothing is placed this low.</summary>
    public const float LowestPlacement = -30f;

    /// <summary>Fence posts stand at this depth, their connectors at 0.</summary>
    public const float FencePostDepth = -5f;

    private const float Cell = Grid.Cell;

    private readonly List<Collider> probe = [];
    private readonly List<Collider> fenceRow = [];

    public void CreateBlock(Vector2 point)
    {
        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        var player = c?.player;
        if (c is null || inv is null || player is null || point.Y <= LowestPlacement)
        {
            return;
        }

        if (!player.ActiveInHierarchy)
        {
            return;
        }

        if (Vector2.Distance(ReachPoint(c), point) >= BuildReach)
        {
            TooFar(c);
            return;
        }

        var cell = Grid.Snap(point);
        var index = inv.invIndex[Controller.globalInvSelect];
        var template = c.BlockTemplate(index);
        if (template is null)
        {
            return;
        }

        var kind = ItemCatalogue.Get(index);

        if (OverlapsWalker(template, cell))
        {
            Refuse(c);
            return;
        }

        var placed = kind.Placement switch
        {
            Placement.Door => PlaceDoor(c, template, cell, point),
            Placement.Plant => PlacePlant(c, template, cell),
            Placement.Bed => PlaceBed(c, template, cell, point),
            Placement.Fence when Fences.OfPost(index) is { } fence => PlaceFence(c, fence, cell),
            Placement.Refused => Refuse(c),
            _ => PlacePlain(c, template, cell),
        };

        if (placed && inv.MinusItemInInventory(1))
        {
            inv.SetSelectedForButtonUI();
            c.PlaySource(0);
        }
    }

    /// <summary>Plain blocks need no support: they may float.</summary>
    private bool PlacePlain(Controller c, GameObject template, Vector2 cell)
    {
        Clone(c, template, cell, 0);
        return true;
    }

    private bool PlaceDoor(Controller c, GameObject template, Vector2 cell, Vector2 point)
    {
        var below = ProbePoint(cell - new Vector2(0, Cell));
        var above = ProbePoint(cell + new Vector2(0, Cell));
        if (below is null || above is not null || !IsSolidBlock(below))
        {
            return Refuse(c);
        }

        var door = Clone(c, template, cell, 0, activate: false);
        Mirror(door, point.X > c.player!.Position.X ? -1 : 1);
        door.SetActive(true);
        return true;
    }

    private bool PlacePlant(Controller c, GameObject template, Vector2 cell)
    {
        var below = ProbePoint(cell - new Vector2(0, Cell));
        var ground = below is not null && ItemCatalogue.OfClone(below.GameObject.Name) is { Soil: true } && !below.IsTrigger;
        if (!ground)
        {
            return Refuse(c);
        }

        Clone(c, template, cell, 0);
        return true;
    }

    /// <summary>The bed takes the touched cell and the one beside it away from the player.</summary>
    private bool PlaceBed(Controller c, GameObject template, Vector2 cell, Vector2 point)
    {
        var playerX = c.player!.Position.X;
        var side = new Vector2(playerX > cell.X ? -Cell : Cell, 0);
        var down = new Vector2(0, Cell);
        var below = ProbePoint(cell - down);
        var beside = ProbePoint(cell + side);
        var belowBeside = ProbePoint(cell + side - down);
        var fits = below is not null && beside is null && belowBeside is not null
            && below.GameObject.Tag == "block" && belowBeside.GameObject.Tag == "block" && !below.IsTrigger;
        if (!fits)
        {
            return Refuse(c);
        }

        var bed = Clone(c, template, cell, 0, activate: false);
        Mirror(bed, point.X > playerX ? 1 : -1);
        bed.SetActive(true);
        return true;
    }

    private bool PlaceFence(Controller c, FenceKind fence, Vector2 cell)
    {
        var postName = ItemCatalogue.Get(fence.Post).CloneName;
        fenceRow.Clear();
        Physics.OverlapArea(cell - new Vector2(Cell, 0), cell + new Vector2(Cell, 0), fenceRow);
        probe.Clear();
        Physics.OverlapCircle(cell, 0.2f, probe);
        var centreTaken = probe.Count > 0;

        var below = ProbePoint(cell - new Vector2(0, Cell));
        if (below is null || below.GameObject.Tag != "block")
        {
            return Refuse(c);
        }

        var right = false;
        var left = false;
        foreach (var col in fenceRow)
        {
            if (col.GameObject.Name != postName)
            {
                continue;
            }

            var x = col.GameObject.Position.X;
            if (x > cell.X + 0.3f)
            {
                right = true;
            }
            else if (x < cell.X - 0.3f)
            {
                left = true;
            }
        }

        if (centreTaken)
        {
            return Refuse(c);
        }

        var postTemplate = c.BlockTemplate(fence.Post);
        var connectorTemplate = c.BlockTemplate(fence.Connector);
        if (postTemplate is null || connectorTemplate is null)
        {
            return false;
        }

        Clone(c, postTemplate, cell, FencePostDepth);
        if (right)
        {
            Clone(c, connectorTemplate, cell + new Vector2(Cell / 2, 0), 0);
        }

        if (left)
        {
            Clone(c, connectorTemplate, cell - new Vector2(Cell / 2, 0), 0);
        }

        return true;
    }

    /// <summary>Whether a solid block in the cell would stand in a walker's body.</summary>
    private bool OverlapsWalker(GameObject template, Vector2 cell)
    {
        var own = template.GetComponent<Collider>();
        return own is { IsTrigger: false } && Occupants.WalkerIn(Physics, cell, probe);
    }

    private bool Refuse(Controller c)
    {
        c.PushNotification(PlaceRefused, PlaceRefusedFontSize);
        return false;
    }

    /// <summary>A block clone at a cell centre under <c>blocksCreated</c>, with no rotation.</summary>
    private GameObject Clone(Controller c, GameObject template, Vector2 cell, float depth, bool activate = true)
    {
        var clone = Instantiate(template, new Vector3(cell, depth), c.blocksCreated);
        if (activate)
        {
            clone.SetActive(true);
        }

        return clone;
    }

    /// <summary>Turns a clone to face one way: its horizontal scale keeps its size and takes the sign; depth scale 0.</summary>
    private static void Mirror(GameObject obj, int sign)
    {
        var scale = obj.LocalScale;
        obj.LocalScale = new Vector3(MathF.Abs(scale.X) * sign, scale.Y, 0);
    }

    /// <summary>The collider at a single point, as a ray of no length reports it: the first one found, or none.</summary>
    private Collider? ProbePoint(Vector2 at)
    {
        probe.Clear();
        Physics.OverlapPoint(at, probe);
        return probe.Count > 0 ? probe[0] : null;
    }

    private static bool IsSolidBlock(Collider col) => col.GameObject.Tag == "block" && !col.IsTrigger;
}
