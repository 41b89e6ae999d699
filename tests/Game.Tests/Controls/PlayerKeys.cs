using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// The player's own keys (the arrows, WASD, Space, the drop key Q) and the stick, each worked for a moment and then let go; says
/// whether it did what it does in play: walked him, jumped him or threw an item out of the selected slot.
/// </summary>
internal static class PlayerKeys
{
    /// <summary>What a row of a table works: a key, or (with <see cref="Key.None"/>) the stick pushed right.</summary>
    public static readonly Key Stick = Key.None;

    public static bool Acts(GameSession s, Key key)
    {
        var player = s.Player!;
        var man = s.Controller!.player!;
        var body = man.GetComponent<Rigidbody>()!;
        var inventory = s.Inventory!;
        var held = inventory.invSize[Game.Flow.Controller.globalInvSelect];
        var loose = LooseItems(s);
        var joystick = s.Controller.joy!.GetComponent<Joystick>()!;

        var walked = false;
        var jumped = false;
        if (key == Stick)
        {
            joystick.SetScripted(new Vector2(1, 0));
        }
        else
        {
            s.Host.KeyDown(key);
        }

        for (var i = 0; i < 10; i++)
        {
            s.Step();
            walked |= player.move;
            jumped |= body.Velocity.Y > 1f;
        }

        if (key == Stick)
        {
            joystick.SetScripted(null);
        }
        else
        {
            s.Host.KeyUp(key);
        }

        s.Step(2);
        var dropped = inventory.invSize[Game.Flow.Controller.globalInvSelect] < held || LooseItems(s) > loose;
        player.StopGo("both");
        return walked || jumped || dropped;
    }

    private static int LooseItems(GameSession s) => s.Scene.AllObjects.Count(o => o.Tag == "item" && o.ActiveInHierarchy);
}
