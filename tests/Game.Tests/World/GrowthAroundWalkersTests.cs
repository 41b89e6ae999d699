using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Tests.Building;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.World;

/// <summary>A crown or a cap that grows where the player or Dezira stands leaves their bodies free.</summary>
public sealed class GrowthAroundWalkersTests
{
    [Theory]
    [InlineData("player", "tree")]
    [InlineData("player", "mushroom")]
    [InlineData("Dezira", "tree")]
    public void Growth_skips_the_cells_a_walkers_body_reaches_into(string walker, string plant)
    {
        var w = TestWorld.Start();
        var body = walker == "player" ? w.C.player! : PursuerObjects.Dezira(w.Scene, TestWorld.Cell(5, 0));
        if (walker == "Dezira")
        {
            w.MovePlayer(TestWorld.Cell(-10, 0) + new Vector2(0, 0.41f));
        }

        w.S.Step(10);
        var column = (int)MathF.Round((body.Position.X - TestWorld.Origin.X) / Grid.Cell);

        // Planted two rows under the walker's feet, so that the crown's rows are the two his body fills.
        var sapling = w.Place(plant == "tree" ? 36 : 28, column + 1, -2);
        if (body.GetComponent<Game.Pursuer.Dezira>() is { } dezira)
        {
            dezira.Enabled = false;
        }

        if (plant == "tree")
        {
            PlantGrowth.Grow(sapling.GetComponent<Tree>()!, Items.Wood, Items.Leaves, crownRows: 2);
        }
        else
        {
            PlantGrowth.Grow(sapling.GetComponent<Mushroom>()!, Items.Mushroom2Block, Items.Mushroom1Block, crownRows: 3);
        }

        var crown = w.Named(plant == "tree" ? "leaves(Clone)" : "mushroom1Block(Clone)");
        Assert.NotEmpty(crown);
        Assert.DoesNotContain(crown, b => At(b, column, 0) || At(b, column, 1));

        // The walker is not held in a block: nothing solid grew in his two cells, and the rest of the crown stands.
        Assert.Contains(crown, b => At(b, column + 1, 0));
        Assert.Contains(crown, b => At(b, column + 1, 1));
    }

    private static bool At(GameObject block, int col, int row) => Vector2.Distance(block.Position2, TestWorld.Cell(col, row)) < 0.01f;
}
