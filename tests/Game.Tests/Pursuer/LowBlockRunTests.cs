using Blockhouse.Game.Tests.Controls;

namespace Blockhouse.Game.Tests.Pursuer;

/// <summary>Dezira and a step one cell high as a player meets them: Scripts/low-block.txt in the room of low-block.level.txt.</summary>
public sealed class LowBlockRunTests
{
    /// <summary>
    /// The latest she could catch him walking straight to him (her start's wait of up to 3 s, then 15 units at 3 a
    /// second): a catch after this came by way of the step.
    /// </summary>
    private const int StraightCatchBy = 60 * 3 + 300;

    [Fact]
    public void She_turns_at_a_one_cell_step_and_comes_back_across_the_room_to_catch_the_player()
    {
        using var dump = ScriptRun.Run("low-block.level.txt", "low-block.txt", 2);
        var root = dump.RootElement;
        var caught = Assert.Single(ScriptRun.Plays(root, "catch"));
        Assert.True(caught > StraightCatchBy, $"caught at frame {caught}");
        Assert.True(root.GetProperty("panels").GetProperty("deziraUI").GetBoolean());
        Assert.True(root.GetProperty("globals").GetProperty("globalFinish").GetBoolean());

        // Both in the left corner, where he stepped back to.
        Assert.True(root.GetProperty("dezira").GetProperty("x").GetSingle() < -12f);
        Assert.True(root.GetProperty("player").GetProperty("x").GetSingle() < -14f);
    }
}
