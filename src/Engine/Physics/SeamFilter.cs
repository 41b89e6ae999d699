using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Blockhouse.Engine.Physics.ShapeMath;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Manifold = nkast.Aether.Physics2D.Collision.Manifold;
using ManifoldType = nkast.Aether.Physics2D.Collision.ManifoldType;
using Vector2 = System.Numerics.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Which contacts may push, decided on every touching contact before Aether solves it; a contact switched off here
/// still reports touching. It owns the map of cells that hold a solid block, since that is what it decides by.
/// <para>
/// Triggers are plain fixtures, not Aether sensors: Aether tests a sensor with a routine that allocates on every
/// contact and step, and background blocks are triggers that walkers touch all the time. Their contacts are switched
/// off, so they never push.
/// </para>
/// <para>
/// Seams: a face of a block that the next cell's solid block covers is inside the wall or floor, and a contact
/// pushing out through it is the seam between two blocks catching a body that slides along them; it is switched off
/// too, so a body slides along a floor or a wall of separate blocks as along one flat surface.
/// </para>
/// </summary>
internal sealed class SeamFilter(float cellSize)
{
    private readonly Dictionary<(int X, int Y), int> solidCells = [];
    private readonly float halfCell = cellSize / 2f;

    // Counts solid blocks coming and going, so a block's covered sides are looked up again only after a change.
    private int version;

    /// <summary>Counts a grid collider just built into its cell, when it is a solid upright block of exactly one cell.</summary>
    public void Add(ColliderBinding cb)
    {
        if (cb.Owner is not null || cb.IsTrigger || !FillsOneCell(cb.Placement, out var cell))
        {
            return;
        }

        if (CollectionsMarshal.GetValueRefOrAddDefault(solidCells, cell, out _)++ == 0)
        {
            version++;
        }

        cb.FillsCell = true;
        cb.Cell = cell;
    }

    /// <summary>Takes a collider whose fixtures go out of its cell's count.</summary>
    public void Remove(ColliderBinding cb)
    {
        if (!cb.FillsCell)
        {
            return;
        }

        cb.FillsCell = false;
        ref var count = ref CollectionsMarshal.GetValueRefOrNullRef(solidCells, cb.Cell);
        if (--count == 0)
        {
            solidCells.Remove(cb.Cell);
            version++;
        }
    }

    public void Clear() => solidCells.Clear();

    public void Reserve(int count) => solidCells.EnsureCapacity(solidCells.Count + count);

    /// <summary>Aether's pre-solve: switches off the contacts of triggers and those pushing out through a covered face.</summary>
    public void Filter(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is not ColliderBinding a || contact.FixtureB.Tag is not ColliderBinding b)
        {
            return;
        }

        if (a.IsTrigger || b.IsTrigger
            || (a.FillsCell && b.Owner is not null && ThroughCoveredFace(contact, a, blockIsA: true))
            || (b.FillsCell && a.Owner is not null && ThroughCoveredFace(contact, b, blockIsA: false)))
        {
            contact.Enabled = false;
        }
    }

    /// <summary>An upright block of exactly one cell, on the grid.</summary>
    private bool FillsOneCell(ShapePlacement p, out (int X, int Y) cell)
    {
        const float Tolerance = 1e-3f;
        var x = MathF.Round(p.Center.X / cellSize);
        var y = MathF.Round(p.Center.Y / cellSize);
        cell = ((int)x, (int)y);
        var quarterTurns = p.AngleDegrees / 90f;
        return MathF.Abs(p.Size.X - cellSize) <= Tolerance && MathF.Abs(p.Size.Y - cellSize) <= Tolerance
            && MathF.Abs(p.Center.X - (x * cellSize)) <= Tolerance && MathF.Abs(p.Center.Y - (y * cellSize)) <= Tolerance
            && MathF.Abs(quarterTurns - MathF.Round(quarterTurns)) <= Tolerance;
    }

    /// <summary>
    /// Whether a contact with a block pushes out through a face that the next cell's solid block covers. A round
    /// shape on a corner is pushed along the corner's open face instead when the other face is covered: the corner
    /// is only the seam in a flat wall or floor.
    /// </summary>
    private bool ThroughCoveredFace(Contact contact, ColliderBinding block, bool blockIsA)
    {
        // Grid bodies sit unturned at the origin, so a block's own points and normals are already in world space.
        ref var m = ref contact.Manifold;
        var covered = CoveredSidesOf(block);
        if (blockIsA && m.Type == ManifoldType.FaceA && OnCorner(ToNumerics(m.LocalPoint) - block.Placement.Center, out var sx, out var sy))
        {
            // A circle on the corner: Aether's normal runs from the corner to the circle's centre.
            var besideCovered = IsCovered(covered, sx, 0);
            var aboveOrBelowCovered = IsCovered(covered, 0, sy);
            if (besideCovered && aboveOrBelowCovered)
            {
                return true;
            }

            if (besideCovered)
            {
                m.LocalNormal = new AetherVector2(0, sy);
            }
            else if (aboveOrBelowCovered)
            {
                m.LocalNormal = new AetherVector2(sx, 0);
            }

            return false;
        }

        Vector2 outward;
        if (m.Type == ManifoldType.FaceA)
        {
            outward = blockIsA ? ToNumerics(m.LocalNormal) : -WorldNormal(contact.FixtureA.Body, m.LocalNormal);
        }
        else if (m.Type == ManifoldType.FaceB)
        {
            outward = blockIsA ? -WorldNormal(contact.FixtureB.Body, m.LocalNormal) : ToNumerics(m.LocalNormal);
        }
        else
        {
            return false;
        }

        const float Straight = 0.99f;
        if (MathF.Abs(outward.X) >= Straight)
        {
            return IsCovered(covered, MathF.Sign(outward.X), 0);
        }

        return MathF.Abs(outward.Y) >= Straight && IsCovered(covered, 0, MathF.Sign(outward.Y));
    }

    /// <summary>The block's covered sides, looked up again only after a solid block came or went somewhere.</summary>
    private CoveredSides CoveredSidesOf(ColliderBinding block)
    {
        if (block.CoveredVersion != version)
        {
            var (cx, cy) = block.Cell;
            var sides = CoveredSides.None;
            sides |= solidCells.ContainsKey((cx - 1, cy)) ? CoveredSides.Left : CoveredSides.None;
            sides |= solidCells.ContainsKey((cx + 1, cy)) ? CoveredSides.Right : CoveredSides.None;
            sides |= solidCells.ContainsKey((cx, cy - 1)) ? CoveredSides.Below : CoveredSides.None;
            sides |= solidCells.ContainsKey((cx, cy + 1)) ? CoveredSides.Above : CoveredSides.None;
            block.Covered = sides;
            block.CoveredVersion = version;
        }

        return block.Covered;
    }

    private static bool IsCovered(CoveredSides sides, int dx, int dy)
    {
        var side = dx < 0 ? CoveredSides.Left
            : dx > 0 ? CoveredSides.Right
            : dy < 0 ? CoveredSides.Below
            : dy > 0 ? CoveredSides.Above
            : CoveredSides.None;
        return (sides & side) != 0;
    }

    /// <summary>Whether a point (from the block's centre) is one of its corners, and which.</summary>
    private bool OnCorner(Vector2 fromCenter, out int sx, out int sy)
    {
        const float Tolerance = 1e-3f;
        sx = fromCenter.X > 0 ? 1 : -1;
        sy = fromCenter.Y > 0 ? 1 : -1;
        return MathF.Abs(MathF.Abs(fromCenter.X) - halfCell) <= Tolerance && MathF.Abs(MathF.Abs(fromCenter.Y) - halfCell) <= Tolerance;
    }

    private static Vector2 WorldNormal(Body body, AetherVector2 localNormal)
    {
        body.GetTransform(out var xf);
        return Turn(xf, localNormal);
    }
}
