/*
 * Hides the player in a bed or a wardrobe by pressing the hide button, destroys that furniture by
 * a tap or a blast, and checks that he is back in his ordinary state. The checks cover what either
 * way of hiding changes: collider, body type, figure parts, sprite layers and animation. A short
 * walk at the end shows that he obeys the keys again.
 */
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.Player;

/// <summary>The bed or wardrobe the player hides in is broken: he comes out first, as a second press of hide brings him.</summary>
public sealed class HidingPlaceBrokenTests
{
    [Theory]
    [InlineData("bed", "tap")]
    [InlineData("bed", "blast")]
    [InlineData("wardrobe", "blast")]
    public void Breaking_the_hiding_place_brings_the_player_out_and_he_can_walk_again(string furniture, string how)
    {
        var a = Arena.Start();
        var place = furniture == "bed"
            ? InteractiveObjects.Bed(a.Scene, a.Controller, Arena.Cell(0, 0), facingRight: true)
            : InteractiveObjects.Wardrobe(a.Scene, Arena.Cell(0, 0));
        // The player's touch with the furniture registers only as frames run; without it the press
        // below would not hide him.
        a.Step(3);
        a.Session.Runtime.EventSystem.Press(a.Controller.buttonsUI[Game.Player.Player.HideButtonEntry]!);
        Assert.True(a.Player.hidden);

        if (how == "tap")
        {
            a.Scene.FindComponent<TouchControl>()!.DestroyBlock(place.Position2, place);
        }
        else
        {
            // Far enough that the floor he stands on is left, near enough to reach the furniture.
            a.Block(Items.Tnt, 3, 1).GetComponent<Tnt>()!.Explode();
        }

        a.Step(2);
        Assert.True(place.IsDestroyed);
        Assert.False(a.Player.hidden);
        Assert.True(a.Player.Capsule!.Enabled);
        Assert.Equal(BodyType.Dynamic, a.Body.BodyType);
        Assert.Equal("stay", a.Player.Animator!.LastTrigger);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(a.Man.GetChild(i)!.ActiveSelf));
        Assert.All(Game.Player.Player.SortLayerPaths, path =>
            Assert.Equal("Player", a.Man.GetChildAtPath(path)!.GetComponent<SpriteRenderer>()!.SortingLayer));
        // He still stands where the furniture was, so the button has to go although he never
        // walked away.
        Assert.False(a.Controller.buttonsUI[Game.Player.Player.HideButtonEntry]!.ActiveSelf);

        var x = a.Man.Position.X;
        a.Hold(Key.Left, 30);
        Assert.True(a.Man.Position.X < x - 1, "he walks off");
    }
}
