using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Tests.Building;

/// <summary>
/// The dispatcher keeps the block cursor it found while nothing in the scene changes; a cursor put in place of the old
/// one must be the one that shows and follows the mouse from then on.
/// </summary>
public sealed class BlockCursorSwapTests
{
    [Theory]
    [InlineData("a new object")]
    [InlineData("a new cursor on the same object")]
    public void A_replaced_block_cursor_shows_and_follows_the_mouse(string replacement)
    {
        var w = TestWorld.Start();
        var old = w.C.blockCursor!;
        var oldMarker = old.GetComponent<BlockCursor>()!;

        // Used once, so that the old cursor is the one the dispatcher remembers.
        w.S.Host.MouseDown(w.ScreenOf(TestWorld.Cell(1, 2)));
        w.S.Step();
        Assert.True(oldMarker.follow);
        w.S.Host.MouseUp(w.ScreenOf(TestWorld.Cell(1, 2)));
        w.S.Step();
        Assert.False(oldMarker.follow);

        GameObject cursor;
        if (replacement == "a new object")
        {
            cursor = w.S.Scene.Instantiate(old, new Vector3(0, -20, 0));
            w.C.blockCursor = cursor;
            w.S.Scene.Destroy(old);
        }
        else
        {
            cursor = old;
            old.RemoveComponent(oldMarker);
            old.AddComponent<BlockCursor>();
        }

        w.S.Step();
        var marker = cursor.GetComponent<BlockCursor>()!;
        Assert.NotSame(oldMarker, marker);

        w.S.Host.MouseDown(w.ScreenOf(TestWorld.Cell(1, 2)));
        w.S.Step();
        Assert.True(marker.follow);
        Assert.True(cursor.GetComponent<SpriteRenderer>()!.Visible);
        Assert.False(oldMarker.follow);

        w.S.Host.MouseMove(w.ScreenOf(TestWorld.Cell(-1, 1) + new Vector2(0.5f, -0.4f)));
        w.S.Step();
        Assert.Equal(TestWorld.Cell(-1, 1), cursor.Position2);

        w.S.Host.MouseUp(w.ScreenOf(TestWorld.Cell(-1, 1)));
        w.S.Step();
        Assert.False(marker.follow);
        Assert.False(cursor.GetComponent<SpriteRenderer>()!.Visible);
    }
}
