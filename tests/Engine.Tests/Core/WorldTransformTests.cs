using System.Numerics;

namespace Blockhouse.Engine.Tests.Core;

/// <summary>
/// World transforms are cached and marked stale down the tree when something above moves; marking stops at an object
/// already stale. Whatever mix of moves, reads and reparenting, every object must end where its local transforms
/// put it, worked out afresh here from the root down.
/// </summary>
public sealed class WorldTransformTests
{
    /// <summary>
    /// P (a root) > C > G, each 1 to the right of the one above, and Q, a root at x = 10. Steps: "read X", "move X",
    /// "turn X", "scale X", "X under Y" (keeping its world place), "X into Y" (keeping its local one), "new X under Y".
    /// </summary>
    [Theory]
    [InlineData("read G", "move P", "read C", "move P", "read G")]
    [InlineData("read G", "move P", "read C", "move C", "read G")]
    [InlineData("read G", "move P", "move C", "move G", "read C", "move P")]
    [InlineData("read G", "move P", "G under Q", "read G", "move Q")]
    [InlineData("read G", "move Q", "G under Q", "move Q", "read G")]
    [InlineData("read G", "move P", "read C", "G into Q", "move P", "move Q")]
    [InlineData("read G", "move P", "C under Q", "read G", "move P", "move Q")]
    [InlineData("read G", "move P", "C into Q", "move Q", "read C", "move Q")]
    [InlineData("read G", "move P", "new N under C", "read N", "move P")]
    [InlineData("read G", "move P", "new N under G", "move C", "read N", "move P")]
    [InlineData("read G", "move P", "new N under Q", "read N", "G under N", "move Q")]
    [InlineData("read G", "turn P", "read C", "move C", "read G", "turn C")]
    [InlineData("read G", "scale P", "read C", "turn C", "scale G", "read G", "move P")]
    [InlineData("move P", "Q under G", "read Q", "move C", "turn P")]
    public void Every_object_ends_where_its_local_transforms_put_it(params string[] steps)
    {
        var objects = new Dictionary<string, GameObject>();
        var f = new Fixture(s =>
        {
            var p = s.CreateObject("P");
            var c = s.CreateObject("C", p);
            c.LocalPosition = new Vector3(1, 0, 0);
            var g = s.CreateObject("G", c);
            g.LocalPosition = new Vector3(1, 0, 0);
            var q = s.CreateObject("Q");
            q.LocalPosition = new Vector3(10, 0, 0);
            objects = new() { ["P"] = p, ["C"] = c, ["G"] = g, ["Q"] = q };
        });

        foreach (var step in steps)
        {
            var words = step.Split(' ');
            if (words[0] == "new")
            {
                var made = f.Scene.CreateObject(words[1], objects[words[3]]);
                made.LocalPosition = new Vector3(0, 2, 0);
                objects[words[1]] = made;
                continue;
            }

            var o = objects[words[0] is "read" or "move" or "turn" or "scale" ? words[1] : words[0]];
            switch (words[0])
            {
                case "read":
                    _ = o.Position;
                    break;
                case "move":
                    o.LocalPosition += new Vector3(3, 1, 0);
                    break;
                case "turn":
                    o.LocalRotation += 90;
                    break;
                case "scale":
                    o.LocalScale *= 2;
                    break;
                default:
                    o.SetParent(objects[words[2]], keepWorldPosition: words[1] == "under");
                    break;
            }
        }

        foreach (var (name, o) in objects)
        {
            var (position, rotation) = Fresh(o);
            Assert.True(Vector2.Distance(position, o.Position2) < 1e-4f, $"{name} is at {o.Position2}, not {position}, after {string.Join(", ", steps)}");
            Assert.Equal(rotation, o.Rotation, 3);
        }
    }

    [Fact]
    public void A_child_read_between_two_moves_of_its_parent_leaves_its_unread_child_following_both()
    {
        GameObject? p = null;
        GameObject? g = null;
        _ = new Fixture(s =>
        {
            p = s.CreateObject("P");
            var c = s.CreateObject("C", p);
            g = s.CreateObject("G", c);
            g.LocalPosition = new Vector3(1, 0, 0);
        });
        Assert.Equal(new Vector3(1, 0, 0), g!.Position);

        p!.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), g.Parent!.Position);
        p.Position = new Vector3(9, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), g.Position);
    }

    /// <summary>World position and rotation from the local transforms alone (no mirrored parents here).</summary>
    private static (Vector2 Position, float Rotation) Fresh(GameObject o)
    {
        var local = new Vector2(o.LocalPosition.X, o.LocalPosition.Y);
        if (o.Parent is not { } parent)
        {
            return (local, o.LocalRotation);
        }

        var (at, turn) = Fresh(parent);
        var scale = Scale(parent);
        var scaled = local * scale;
        var (sin, cos) = MathF.SinCos(turn * MathF.PI / 180f);
        return (at + new Vector2((scaled.X * cos) - (scaled.Y * sin), (scaled.X * sin) + (scaled.Y * cos)), turn + o.LocalRotation);
    }

    private static Vector2 Scale(GameObject o)
    {
        var own = new Vector2(o.LocalScale.X, o.LocalScale.Y);
        return o.Parent is { } parent ? own * Scale(parent) : own;
    }
}
