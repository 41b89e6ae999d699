/*
 * Drops things onto a delete area in a physics arena and checks what the landing does to each.
 * Every test builds its arena and area through WithArea, then lets simulated time carry the
 * falling object down, so the outcome comes from contact and not from a direct call.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Player;

namespace Blockhouse.Game.Tests.World;

public sealed class DeleteAreaTests
{
    private static Arena WithArea()
    {
        var a = Arena.Start();
        InteractiveObjects.DeleteArea(a.Scene, Arena.Cell(12, -8), new Vector2(12, 1));
        return a;
    }

    [Fact]
    public void An_item_falling_onto_the_delete_area_is_removed_and_other_things_are_not()
    {
        var a = WithArea();
        var item = InteractiveObjects.Item(a.Scene, a.Controller, "coal", Arena.Cell(12, -4));
        var chicken = a.Scene.CreateObject("chicken(Clone)");
        // The chicken gets a body and a collider so that it falls as the item does, two columns to
        // the side.
        chicken.LocalPosition = new Vector3(Arena.Cell(14, -4), 0);
        chicken.AddComponent<Engine.Physics.Rigidbody>();
        chicken.AddComponent<Engine.Physics.BoxCollider>();
        a.StepSeconds(2);
        Assert.True(item.IsDestroyed);
        Assert.False(chicken.IsDestroyed);
        Assert.False(Controller.globalFinish);
    }

    [Fact]
    public void The_stick_landing_on_the_delete_area_ends_the_game_once_however_often_it_lands()
    {
        var a = WithArea();
        Controller.globalSound = true;
        var stick = InteractiveObjects.Stick(a.Scene, Arena.Cell(12, -4));
        a.StepSeconds(1.5f);
        Assert.True(Controller.globalFinish);
        Assert.False(a.Man.ActiveSelf);

        // Landing leaves the stick in existence, so it can be lifted for a second fall; one
        // gameover sound after both shows the ending ran once.
        stick.Position = new Vector3(Arena.Cell(12, -4), 0);
        a.StepSeconds(1.5f);
        Assert.Single(a.Session.Runtime.Sounds, r => r.Clip == "gameover");
        Assert.True(a.Controller.gameEndUI!.ActiveSelf);
    }
}
