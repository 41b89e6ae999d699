/*
 * Checks the squares thrown by a broken block through the particle pool of a started world. Two
 * tests break blocks with real clicks, while the allocation test calls `Burst` directly to leave
 * the rest of the game out of its measurement. `PictureColours` and `Names` work out what the
 * results are compared with.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Tests.Building;

/// <summary>The squares a broken block throws out: its own colours, gone within a second, and nothing else changed.</summary>
public sealed class BreakParticlesTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    [InlineData(20)]
    public void A_clicked_block_throws_squares_of_its_own_colours_that_are_gone_within_a_second(int index)
    {
        var w = TestWorld.Start();
        var pool = BreakParticles.Of(w.C)!.Pool;
        // The second round shows that the pool can be used again once its squares have died: the
        // live count must again be exactly one burst, with none left over from the first.
        for (var round = 0; round < 2; round++)
        {
            var block = w.Place(index, 2, 1);
            var colours = PictureColours(block);
            w.ClickWorld(block.Position2);
            Assert.True(block.IsDestroyed);
            Assert.Equal(BreakParticles.Squares, pool.LiveCount);
            foreach (var p in pool.Pool)
            {
                if (p.Live)
                {
                    Assert.Contains(p.Colour, colours);
                    Assert.True(Vector2.Distance(p.Position, block.Position2) < 2 * Grid.Cell, "thrown out of the block");
                }
            }

            w.S.Step(60);
            Assert.Equal(0, pool.LiveCount);
        }
    }

    [Fact]
    public void The_squares_leave_the_game_as_it_would_be_without_them()
    {
        var with = TestWorld.Start();
        var without = TestWorld.Start();
        without.C.GameObject.RemoveComponent(BreakParticles.Of(without.C)!);
        foreach (var w in new[] { with, without })
        {
            w.ClickWorld(w.Place(6, 2, 1).Position2);
            w.S.Step(30);
        }

        // Drawing the next number from each world compares how far their random generators have
        // come. If the squares took numbers from the game's generator, later random results would
        // differ between the worlds.
        Assert.Equal(with.S.Runtime.Random.Range(0, 1_000_000), without.S.Runtime.Random.Range(0, 1_000_000));
        Assert.Equal(Names(with), Names(without));
        Assert.Equal(with.AllItems().Select(i => i.Position2), without.AllItems().Select(i => i.Position2));
    }

    [Fact]
    public void Bursts_after_the_first_allocate_nothing()
    {
        var w = TestWorld.Start();
        var bursts = BreakParticles.Of(w.C)!;
        var block = w.Place(6, 2, 1);
        // One burst and one advance run before the measurement, so that work done only the first
        // time is not counted.
        bursts.Burst(block);
        bursts.Pool.Advance(1f / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            bursts.Burst(block);
            bursts.Pool.Advance(1f / 60);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 200 bursts come faster than squares die, so the pool fills up. It must stay at its
        // capacity rather than grow.
        Assert.Equal(Particles.DefaultCapacity, bursts.Pool.LiveCount);
    }

    private static List<string> Names(TestWorld w) => [.. w.Scene.AllObjects.Select(o => o.Name)];

    /// <summary>
    /// Reads only the sprite's rectangle of the texture. Red is in the top byte, then green and
    /// blue; the alpha byte is replaced by 1 before the renderer's tint is applied. A pixel
    /// 0xFF8000FF gives about (1, 0.5, 0) before the tint.
    /// </summary>
    private static HashSet<Color> PictureColours(GameObject block)
    {
        var art = block.GetComponentInChildren<SpriteRenderer>()!;
        var sprite = art.Sprite!;
        var colours = new HashSet<Color>();
        for (var y = sprite.Rect.Y; y < sprite.Rect.Y + sprite.Rect.Height; y++)
        {
            for (var x = sprite.Rect.X; x < sprite.Rect.X + sprite.Rect.Width; x++)
            {
                var rgba = sprite.Texture.GetPixel(x, y);
                colours.Add(new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, 1f) * art.Color);
            }
        }

        return colours;
    }
}
