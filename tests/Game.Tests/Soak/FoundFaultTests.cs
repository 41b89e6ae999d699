using System.Numerics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Soak;

/// <summary>
/// Faults the random play of <see cref="MonkeyTests"/> found (seed 1 on desktop), each kept as a small case of its own
/// so that it stays fixed. A fault found in game code still being built stays skipped, with its seed, until it is
/// fixed, and the monkey steers clear of it meanwhile so that it goes on to find the next.
/// </summary>
public sealed class FoundFaultTests
{
    // Found by MonkeyTests seed 1 on desktop: every block of the level breaks, so a player who dug down fell out of
    // the bottom of the world; an unbreakable floor now lies under the lowest row.
    /// <summary>The bottom row broke like any stone, and a player who dug down fell out of the world.</summary>
    [Fact]
    public void Digging_straight_down_never_takes_the_player_out_of_the_bottom_of_the_world()
    {
        var s = GameFixture.Start("Level");
        var bottom = LevelScene.LevelOf(s.Runtime).Blocks.Min(b => b.Cell.Y) * Templates.Cell;
        var camera = s.Scene.MainCamera!;
        s.Step(30);

        // Dig the cell under the player's feet, again and again, the way a player taps it.
        for (var i = 0; i < 40; i++)
        {
            var player = s.Controller!.player!.Position2;
            var below = new Vector2(MathF.Round(player.X / Templates.Cell) * Templates.Cell, (MathF.Round(player.Y / Templates.Cell) - 1) * Templates.Cell);
            s.Host.Tap(camera.WorldToScreen(below));
            s.Step(40);
        }

        Assert.True(s.Controller!.player!.Position.Y > bottom - Templates.Cell, $"the player fell to {s.Controller.player.Position2}");
    }

    // Found by MonkeyTests seed 1 on desktop (session frame 31173): a tap beside the player's head placed a plain
    // block in the cell his body reaches into, where nothing pushes him out.
    /// <summary>
    /// A tap beside the player's head placed a block in the cell his body reached into; covered block faces never
    /// push, so he stayed inside it, and digging on from there he fell through solid stone out of the world.
    /// </summary>
    [Fact]
    public void A_block_is_never_placed_into_the_player()
    {
        var s = GameFixture.Start("Level");
        s.Step(30);
        s.Inventory!.InputItemInInventory("dirt", 5, Game.Building.ItemCatalogue.Find("dirt")!.Index);
        var player = s.Controller!.player!;
        var camera = s.Scene.MainCamera!;

        // The cell beside the head, tapped at its corner nearest the player, where the tap misses his collider.
        var head = player.Position2 + new Vector2(0, 0.9f);
        var cell = new Vector2((MathF.Floor(head.X / Templates.Cell) + 1) * Templates.Cell, MathF.Round(head.Y / Templates.Cell) * Templates.Cell);
        var tap = cell - new Vector2(Templates.Cell / 2 - 0.05f, 0);
        s.Host.Tap(camera.WorldToScreen(tap));
        s.Step(60);

        var inside = new List<Collider>();
        s.Scene.Physics.OverlapBox(player.Position2, LevelFile.FigureSize - new Vector2(0.1f), 0, inside);
        Assert.DoesNotContain(inside, c => !c.IsTrigger && c.AttachedBody is null);
    }
}
