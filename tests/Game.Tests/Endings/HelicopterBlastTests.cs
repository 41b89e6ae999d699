/*
 * Boards the parked helicopter, sets off a Tnt block in the neighbouring cell, and checks that the
 * helicopter survives with the player aboard and that the same button still lets him out.
 */
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.Endings;

/// <summary>The helicopter the player sits in: nothing breaks it, so he is never left hidden in nothing.</summary>
public sealed class HelicopterBlastTests
{
    [Fact]
    public void A_blast_beside_the_parked_helicopter_leaves_it_and_him_aboard_and_he_can_still_get_out()
    {
        var s = Shore.Start();
        s.HelicopterPlaced();
        s.Press(Game.Player.Player.BoardButtonEntry);
        Assert.True(s.P.inHeli);

        // One cell right and one up from the helicopter's snapped cell, so the blast is close
        // without sharing its cell.
        var cell = Grid.Snap(s.Heli.Position2) + new System.Numerics.Vector2(Grid.Cell, Grid.Cell);
        // Explode is called directly, so the test needs no fuse or trigger.
        Templates.PlaceBlock(s.S.Scene, s.C.blocksOri!, s.C.blocksCreated!, Items.Tnt, cell).GetComponent<Tnt>()!.Explode();
        s.Step(2);
        Assert.False(s.Heli.IsDestroyed);
        Assert.True(s.Heli.ActiveInHierarchy);
        Assert.True(s.P.inHeli && s.P.hidden);

        s.Press(Game.Player.Player.BoardButtonEntry);
        Assert.False(s.P.inHeli);
        Assert.False(s.P.hidden);
        Assert.True(s.P.Capsule!.Enabled);
    }
}
