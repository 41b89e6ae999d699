using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Player;

public sealed class LockedDoorTests
{
    private const float Cell = 1.6f;

    /// <summary>
    /// The player runs at each locked door of the house and jumps again and again, from either side. The
    /// boathouse door, east of the origin and across the y = 0 physics region seam, once let him through from
    /// the west: at the bottom of a jump he was thrown a cell to the east in one step, into the door.
    /// </summary>
    [Theory]
    [InlineData("whiteKey", -1)]
    [InlineData("whiteKey", 1)]
    [InlineData("blueKey", -1)]
    [InlineData("blueKey", 1)]
    [InlineData("goldKey", -1)]
    [InlineData("goldKey", 1)]
    public void A_locked_door_holds_the_player_running_and_jumping_at_it(string key, int side)
    {
        var s = GameFixture.Start();
        var door = s.Scene.AllObjects.Select(o => o.GetComponent<Door>()).OfType<Door>().Single(d => d.itemNeedForUnlock == key);
        var man = s.Controller!.player!;
        var doorX = door.GameObject.Position.X;
        var face = doorX + (side * Cell / 2f);
        man.Position = new Vector3(doorX + (side * 2 * Cell), door.GameObject.Position.Y + 0.41f, 0);
        s.Step(5);
        s.Host.KeyDown(side < 0 ? Key.Right : Key.Left);

        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 28 == 0)
            {
                s.Host.KeyDown(Key.Up);
            }
            else if (frame % 28 == 3)
            {
                s.Host.KeyUp(Key.Up);
            }

            s.Step();

            // His centre stays on his side of the door's face, at least half his width off it.
            var off = side * (man.Position.X - face);
            Assert.True(off > 0.3f, $"frame {frame}: the player is at {man.Position}, in the door");
        }

        Assert.True(door.locked);
        Assert.True(door.BlockingCollider!.Enabled);
    }
}
