using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Graphics;

/// <summary>
/// The scene's registered sprites, kept so that drawing looks only near the camera: sprites that stand still sit in
/// a grid of square cells by their position, and the few that move (on a rigid body, animated, pushed around by
/// code) or are big (wider or taller than two blocks) in one short list that every frame looks at. A sprite that is moved by code is
/// filed again a few times and then treated as moving for good. Adding and removing are constant time, so a world
/// of many blocks costs a frame no more than the part of it the camera sees.
/// </summary>
internal sealed class SpriteIndex
{
    /// <summary>Side of a grid cell in world units: four blocks.</summary>
    public const float CellSize = 6.4f;

    /// <summary>Sprites reaching further than this go to the short list, so a query need look only this much wider than the view.</summary>
    public const float BigReach = 3.2f;

    /// <summary>Moves by code a standing sprite may make before it joins the moving list.</summary>
    private const int MovesBeforeMoving = 3;

    private readonly Dictionary<(int X, int Y), List<SpriteRenderer>> cells = [];
    private readonly List<SpriteRenderer> moving = [];

    /// <summary>How far the furthest-reaching standing sprite draws from its position, so a query looks that much wider.</summary>
    private float standingReach;

    public int Count { get; private set; }

    /// <summary>Sprites in the moving list (for tests).</summary>
    internal int MovingCount => moving.Count;

    public void Add(SpriteRenderer s)
    {
        Count++;
        if (IsCarriedByBody(s.GameObject) || s.Reach() > BigReach)
        {
            s.Moving = true;
            Insert(moving, s);
            return;
        }

        s.Moving = false;
        s.Moves = 0;
        File(s);
    }

    public void Remove(SpriteRenderer s)
    {
        Count--;
        if (s.Moving)
        {
            Take(moving, s);
        }
        else
        {
            Take(cells[s.Cell], s);
        }
    }

    /// <summary>The sprite's object (or one above it) was moved, turned or scaled by code.</summary>
    public void Moved(SpriteRenderer s)
    {
        if (s.Moving)
        {
            return;
        }

        Take(cells[s.Cell], s);
        if (++s.Moves > MovesBeforeMoving || s.Reach() > BigReach)
        {
            MakeMoving(s);
            return;
        }

        File(s);
    }

    /// <summary>Physics moved the sprite's object: it rides a body from now on.</summary>
    public void MovedByPhysics(SpriteRenderer s)
    {
        if (!s.Moving)
        {
            Take(cells[s.Cell], s);
            MakeMoving(s);
        }
    }

    /// <summary>The sprite's picture or size changed, so it may reach further than before.</summary>
    public void Resized(SpriteRenderer s)
    {
        if (s.Moving)
        {
            return;
        }

        var reach = s.Reach();
        if (reach > BigReach)
        {
            Take(cells[s.Cell], s);
            MakeMoving(s);
            return;
        }

        standingReach = MathF.Max(standingReach, reach);
    }

    /// <summary>Adds every sprite that may draw inside the box: the moving ones and the standing ones of the cells near it.</summary>
    public void Query(Vector2 min, Vector2 max, List<SpriteRenderer> into)
    {
        into.AddRange(moving);
        var (x0, y0) = CellOf(min - new Vector2(standingReach));
        var (x1, y1) = CellOf(max + new Vector2(standingReach));
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (cells.TryGetValue((x, y), out var list))
                {
                    into.AddRange(list);
                }
            }
        }
    }

    private void File(SpriteRenderer s)
    {
        var p = s.GameObject.Position;
        s.Cell = CellOf(new Vector2(p.X, p.Y));
        if (!cells.TryGetValue(s.Cell, out var list))
        {
            list = [];
            cells[s.Cell] = list;
        }

        Insert(list, s);
        standingReach = MathF.Max(standingReach, s.Reach());
    }

    private void MakeMoving(SpriteRenderer s)
    {
        s.Moving = true;
        Insert(moving, s);
    }

    private static (int X, int Y) CellOf(Vector2 p)
    {
        // Far outside any level a position is held at the world's edge, so a lost sprite still lands in some cell.
        var held = WorldReach.Hold(p);
        return ((int)MathF.Floor(held.X / CellSize), (int)MathF.Floor(held.Y / CellSize));
    }

    private static bool IsCarriedByBody(GameObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var body = o.GetComponent<Rigidbody>();
            if (body is { IsDestroyed: false } && body.BodyType != BodyType.Static)
            {
                return true;
            }
        }

        return false;
    }

    // Order within a list does not matter (drawing sorts), so a sprite leaves by swapping with the last one.
    private static void Insert(List<SpriteRenderer> list, SpriteRenderer s)
    {
        s.Slot = list.Count;
        list.Add(s);
    }

    private static void Take(List<SpriteRenderer> list, SpriteRenderer s)
    {
        var last = list[^1];
        list[s.Slot] = last;
        last.Slot = s.Slot;
        list.RemoveAt(list.Count - 1);
        s.Slot = -1;
    }
}
