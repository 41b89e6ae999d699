using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Pursuer;

/// <summary>
/// What is one cell high (furniture, a pumpkin, a step) she cannot climb: she turns at it as at a wall, rather than
/// standing pressed against it for the rest of the day.
/// </summary>
public sealed class LowBlockTests
{
    private const int Dirt = 1;
    private const int Pumpkin = 31;

    [Theory]
    [InlineData(Items.Furnace, true)]
    [InlineData(Items.Furnace, false)]
    [InlineData(Items.CraftingTable, true)]
    [InlineData(Items.Chest, false)]
    [InlineData(Pumpkin, true)]
    [InlineData(Dirt, false)]
    public void She_turns_at_a_block_one_cell_high_and_walks_back_past_her_start(int index, bool right)
    {
        var sign = right ? 1 : -1;
        var a = Lair.Start();
        a.Block(index, 4 * sign, 0);
        a.Step(3);
        if (right)
        {
            a.Dezira.GoRight();
        }
        else
        {
            a.Dezira.GoLeft();
        }

        Assert.True(a.StepUntil(() => a.Dezira.right != right, 3f), $"she stood at the block in column {a.Column}");
        Assert.InRange(a.Column * sign, 2f, 3.3f);
        Assert.True(a.Dezira.move);

        // She walks the whole way back at her own speed, past her start, and turns at the other block too.
        a.Block(index, -4 * sign, 0);
        Assert.True(a.StepUntil(() => a.Column * sign < -1, 2.5f));
        Assert.Equal(-3f * sign, a.Body.Velocity.X, 0.01f);
        Assert.True(a.StepUntil(() => a.Dezira.right == right, 3f));
    }

    /// <summary>
    /// A room with a furnace at each end: the player stands on the far side of her from where she sets off, and she
    /// comes back for him instead of walking on the spot at the furnace.
    /// </summary>
    [Fact]
    public void In_a_room_of_furnaces_she_turns_and_reaches_the_player()
    {
        var a = Lair.Start();
        a.Block(Items.Furnace, 5, 0);
        a.Block(Items.Furnace, -6, 0);
        a.PlayerAt(-3);
        a.Step(3);
        a.Dezira.GoRight();
        Assert.True(a.StepUntil(() => a.Controller.deziraUI!.ActiveSelf, 10f));
        Assert.True(Game.Flow.Controller.globalFinish);
    }

    [Fact]
    public void A_chicken_at_her_feet_does_not_turn_her()
    {
        var a = Lair.Start();
        var chicken = EndingObjects.BuildChickenTemplate(a.Scene, a.Controller.animalsFolder!);
        chicken.Position = new System.Numerics.Vector3(Lair.Cell(1.2f, 0).X, Lair.Cell(0, -0.3f).Y, 0);
        chicken.SetActive(true);
        a.Step(3);
        a.Dezira.GoRight();
        Assert.True(a.StepUntil(() => a.Column > 4, 3f));
        Assert.True(a.Dezira.right);
    }
}
