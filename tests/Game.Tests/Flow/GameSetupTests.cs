/*
 * Starts real scenes and checks that the engine's physics and sorting layers hold what Grid and
 * GameLayers declare. The first test covers both scenes, and the second reads the sprites that the
 * level itself creates.
 */
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>The game gives the engine its block grid and layers at start; the engine itself knows none of them.</summary>
public sealed class GameSetupTests
{
    [Theory]
    [InlineData("Menu")]
    [InlineData("Level")]
    public void Every_scene_has_the_games_grid_and_layers(string scene)
    {
        var s = GameFixture.Start(scene);
        var physics = s.Scene.Physics;

        Assert.Equal(Grid.Cell, physics.GridCellSize);
        // Items must pass through each other yet still meet the default layer, so switching off
        // all collisions for items would fail the next check.
        Assert.False(physics.GetLayerCollision(GameLayers.Items, GameLayers.Items));
        Assert.True(physics.GetLayerCollision(GameLayers.Items, PhysicsLayers.Default));
        Assert.Equal(GameLayers.Sorting, s.Runtime.SortingLayers.All);
    }

    [Fact]
    public void Sprites_of_the_level_draw_on_the_games_layers()
    {
        var s = GameFixture.Start();
        var layers = s.Runtime.SortingLayers;
        var sprites = s.Scene.AllObjects.Select(o => o.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>().ToList();

        // Needed beside the check below, which would also pass on an empty list.
        Assert.Contains(sprites, r => r.SortingLayer == "Blocks");
        Assert.All(sprites, r => Assert.Contains(r.SortingLayer, GameLayers.Sorting));
        Assert.True(layers.IndexOf("Blocks") < layers.IndexOf("Player"));
    }
}
