using Blockhouse.Engine;
using Blockhouse.Engine.Automation;
using Blockhouse.Game.Building;
using Blockhouse.Game.Tests.Level;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>The shipped level played with the pad alone through the launcher, as a player with only a pad would.</summary>
public sealed class PadRunTests
{
    private const string Script = "pad-gold-key.txt";

    [Fact]
    public void The_script_holds_pad_input_and_waits_only()
    {
        var commands = Engine.Automation.Script.Load(ScriptRun.File(Script));
        Assert.All(commands, c => Assert.True(
            c is WaitCommand or PadStickCommand || (c is KeyCommand k && KeyNames.IsGamepad(k.Key)),
            $"line {c.Line} is no pad input: {ScriptWriter.Format(c)}"));
    }

    [Fact]
    public void With_the_pad_alone_the_gold_key_comes_out_of_the_kitchen_chest_and_opens_the_cellar_door()
    {
        using var dump = LevelScripts.Run(Script);
        var root = dump.RootElement;

        // The kitchen chest (the one at the far west of the house) gave up its gold key.
        var kitchen = root.GetProperty("chests").EnumerateArray().MinBy(c => c.GetProperty("x").GetSingle());
        Assert.DoesNotContain(kitchen.GetProperty("slots").EnumerateArray(), s => s.GetProperty("name").GetString() == "goldKey");

        // The door took the key and opened; he walked through it into the workshop on the cellar floor.
        var notices = root.GetProperty("notifications").EnumerateArray().Select(n => n.GetString()).ToList();
        Assert.Contains(Game.Player.Player.UnlockedMessage, notices);
        Assert.DoesNotContain(Game.Player.Player.LockedMessage, notices);
        Assert.DoesNotContain(root.GetProperty("inventory").EnumerateArray(), s => s.GetProperty("name").GetString() == "goldKey");
        var player = root.GetProperty("player");
        var goldDoorX = 1 * Grid.Cell;
        Assert.True(player.GetProperty("x").GetSingle() > goldDoorX + (Grid.Cell / 2), "he stands past the gold door");
        Assert.InRange(player.GetProperty("y").GetSingle(), -4 * Grid.Cell - 1, -4 * Grid.Cell + 1);
        Assert.False(root.GetProperty("panels").GetProperty("longInventory").GetBoolean());
    }
}
