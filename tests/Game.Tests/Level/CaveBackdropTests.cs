using System.Numerics;
using System.Text.Json;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Level;

/// <summary>Behind the ground lies dark earth: a cell dug out below the surface shows it, not the day's sky.</summary>
public sealed class CaveBackdropTests
{
    [Fact]
    public void Cells_dug_straight_down_show_the_earth_behind_them()
    {
        using var dump = LevelScripts.Run("cave-backdrop.txt", "cave-backdrop.level.txt");
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToList();
        bool At(JsonElement o, int row) => MathF.Abs(o.GetProperty("x").GetSingle()) < 0.01f && MathF.Abs(o.GetProperty("y").GetSingle() - (row * Templates.Cell)) < 0.01f;

        // The three cells are empty, each with earth behind it; the player stands at the pit's bottom.
        foreach (var row in new[] { -1, -2, -3 })
        {
            var here = objects.Where(o => At(o, row)).Select(o => o.GetProperty("name").GetString()).ToList();
            Assert.Contains(LevelBuilder.EarthTileName, here);
            Assert.DoesNotContain(here, n => n!.EndsWith("(Clone)", StringComparison.Ordinal));
        }

        var y = dump.RootElement.GetProperty("player").GetProperty("y").GetSingle();
        Assert.InRange(y, (-3 * Templates.Cell) + 0.3f, (-3 * Templates.Cell) + 0.5f);
    }

    /// <summary>What the shipped level draws behind a cell: its earth, the file's own backdrop, or nothing (the sky).</summary>
    [Theory]
    [InlineData(20, -1, "dirt")] // the garden's grass
    [InlineData(20, -3, "dirt")]
    [InlineData(20, -9, "stone")] // rock, and an ore in it
    [InlineData(-46, -9, "stone")]
    [InlineData(-64, 10, "stone")] // inside the cliff
    [InlineData(30, -3, "sand")] // the beach
    [InlineData(-5, -3, "given")] // the cellar keeps the file's walls
    [InlineData(-28, -8, "given")] // and so does the cave in the west
    [InlineData(27, 1, null)] // over the ground: the sky
    [InlineData(-38, 1, null)] // and behind a tree's trunk
    [InlineData(-10, 4, "given")] // a floor of the house
    [InlineData(-46, -2, "given")] // the pond, drawn by the file
    public void The_level_draws_earth_behind_its_ground_and_keeps_the_backdrop_it_gives(int x, int y, string? expected)
    {
        var s = GameFixture.Start();
        var at = new Vector2(x * Templates.Cell, y * Templates.Cell);
        var tiles = s.Find("backdrop")!.Children.Where(t => Vector2.Distance(t.Position2, at) < 0.01f).ToList();
        var earth = tiles.Where(t => t.Name == LevelBuilder.EarthTileName).ToList();
        switch (expected)
        {
            case null:
                Assert.Empty(tiles);
                break;
            case "given":
                Assert.Single(tiles);
                Assert.Empty(earth);
                break;
            default:
                var tile = Assert.Single(earth);
                Assert.Single(tiles);
                var sprite = tile.GetComponent<SpriteRenderer>()!;
                Assert.Same(GameArt.Get("block/" + expected), sprite.Sprite);
                Assert.Equal(("Background", LevelBuilder.BackdropTint), (sprite.SortingLayer, sprite.Color));
                break;
        }
    }
}
