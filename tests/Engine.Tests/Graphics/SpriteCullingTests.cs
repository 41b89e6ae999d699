/*
 * Checks that FrameRenderer, which picks its sprites from an index, draws the same set as a plain
 * scan of the scene. Each sprite carries its place in a list as the red part of its colour, so the
 * tints that a TintRecorder collects tell which sprites were drawn. The random test alters the
 * scene through Change, runs frames, draws, and compares with FullScan; no frame may run between
 * drawing and scanning, or the two would see different scenes.
 */
using System.Numerics;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Graphics;

/// <summary>
/// Drawing looks up sprites near the camera in the scene's sprite index instead of scanning them all. Whatever
/// moves, grows, appears or goes, a frame must draw exactly the sprites a full scan of the scene would.
/// </summary>
public sealed class SpriteCullingTests
{
    private const int Blocks = 400;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_frame_draws_what_a_full_scan_would_after_random_changes(int seed)
    {
        var sprite = new Sprite("dot", new Texture(16, 16), new PixelRect(0, 0, 16, 16));
        // 16 pixels at 0.2 pixels per unit make this sprite 80 units wide, so it can reach into
        // view while its centre is far outside.
        var big = new Sprite("sky", new Texture(16, 16), new PixelRect(0, 0, 16, 16), pixelsPerUnit: 0.2f);
        var all = new List<SpriteRenderer>();
        GameObject? camera = null;
        var f = new Fixture(s =>
        {
            camera = s.CreateObject("camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            var folder = s.CreateObject("blocks");
            for (var i = 0; i < Blocks; i++)
            {
                var block = s.CreateObject("b" + i, folder);
                // Forty blocks to a row, ten rows: block 0 is at (-32, -8) and block 399 at (39 *
                // 1.6 - 32, 9 * 1.6 - 8) = (30.4, 6.4). The division i / 40 is in whole numbers
                // and gives the row.
                block.Position = new Vector3((i % 40 * 1.6f) - 32, (i / 40 * 1.6f) - 8, 0);
                // The count is read before the list grows, so a sprite's tint equals its index in
                // the list and is unique.
                all.Add(Add(block, sprite, all.Count));
            }

            var falling = s.CreateObject("falling");
            falling.Position = new Vector3(60, 30, 0);
            falling.AddComponent<Rigidbody>();
            all.Add(Add(falling, sprite, all.Count));

            var sky = s.CreateObject("sky");
            sky.Position = new Vector3(200, 0, 0);
            all.Add(Add(sky, big, all.Count));
        });

        var random = new Random(seed);
        var renderer = new TintRecorder();
        // One renderer serves all rounds, so anything stale it kept from an earlier round shows up
        // as a difference later.
        var frames = new FrameRenderer();
        for (var round = 0; round < 60; round++)
        {
            for (var k = 0; k < 8; k++)
            {
                Change(f.Scene, all, random, sprite);
            }

            camera!.Position = new Vector3(random.Next(-40, 80), random.Next(-20, 30), -10);
            f.Frames(random.Next(1, 4));
            frames.Draw(f.Runtime, renderer);
            // Both sides are sorted, so drawing order does not matter here, but a sprite left out
            // or drawn twice does.
            Assert.Equal(FullScan(all, camera.GetComponent<Camera>()!), renderer.Tints.Order());
        }

        // The comparison above would also pass if drawing went through the whole scene; the
        // candidate count shows that it did not.
        Assert.True(frames.CandidateCount < Blocks, "drawing looked at every sprite");
    }

    [Fact]
    public void A_standing_sprite_that_starts_to_fall_is_drawn_where_it_falls_to()
    {
        var sprite = new Sprite("dot", new Texture(16, 16), new PixelRect(0, 0, 16, 16));
        GameObject? block = null;
        var f = new Fixture(s =>
        {
            s.Physics.Gravity = new Vector2(0, -30);
            var camera = s.CreateObject("camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            block = s.CreateObject("block");
            block.Position = new Vector3(0, 40, 0);
            Add(block, sprite, 7);
        });
        var renderer = new TintRecorder();
        var frames = new FrameRenderer();
        frames.Draw(f.Runtime, renderer);
        Assert.Empty(renderer.Tints);

        block!.AddComponent<Rigidbody>();
        // 100 frames are 1.67 seconds, in which a gravity of 30 pulls the block down about 42
        // units, from 40 to about -2.
        f.Frames(100);
        Assert.InRange(block.Position.Y, -7f, 7f);
        frames.Draw(f.Runtime, renderer);
        Assert.Equal([7f], renderer.Tints);
    }

    private static SpriteRenderer Add(GameObject obj, Sprite picture, int tint)
    {
        var s = obj.AddComponent<SpriteRenderer>();
        s.Sprite = picture;
        s.Color = new Color(tint, 1, 1);
        return s;
    }

    /// <summary>
    /// Makes one random change to one listed sprite or to the scene round it, and none if the
    /// picked object is destroyed. Destroyed objects stay in the list, which keeps each tint equal
    /// to its index.
    /// </summary>
    private static void Change(Scene scene, List<SpriteRenderer> all, Random random, Sprite picture)
    {
        var s = all[random.Next(all.Count)];
        var obj = s.GameObject;
        if (obj.IsDestroyed)
        {
            return;
        }

        switch (random.Next(8))
        {
            case 0:
                obj.Position = new Vector3(random.Next(-60, 100), random.Next(-30, 40), 0);
                break;
            case 1:
                obj.SetActive(!obj.ActiveSelf);
                break;
            case 2:
                s.Size = new Vector2(random.Next(1, 30), random.Next(1, 4));
                break;
            case 3:
                obj.LocalScale = new Vector3(random.Next(1, 5), 1, 1);
                break;
            case 4:
                // Moving the folder shifts the blocks still under it without touching them one by
                // one; otherwise the picked object leaves its parent.
                var folder = scene.Find("blocks");
                if (folder is not null && random.Next(2) == 0)
                {
                    folder.Position += new Vector3(random.Next(-3, 4), 0, 0);
                }
                else
                {
                    obj.SetParent(null);
                }

                break;
            case 5:
                var fresh = scene.CreateObject("placed");
                fresh.Position = new Vector3(random.Next(-60, 100), random.Next(-30, 40), 0);
                all.Add(Add(fresh, picture, all.Count));
                break;
            case 6:
                // A block that starts to fall.
                if (obj.GetComponent<Rigidbody>() is null)
                {
                    obj.AddComponent<Rigidbody>();
                }

                break;
            default:
                Behaviour.Destroy(obj);
                break;
        }
    }

    private static List<float> FullScan(List<SpriteRenderer> all, Camera camera)
    {
        var (min, max) = camera.ViewBounds();
        var drawn = new List<float>();
        foreach (var s in all)
        {
            if (s.IsDestroyed || s.GameObject.IsDestroyed || !s.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var p = s.GameObject.Position;
            var reach = s.Reach();
            // A square reaching that far to each side of the position must touch the view, edges
            // included: at X 10 with reach 2, a sprite counts while max.X is 8 or more.
            if (p.X + reach >= min.X && p.X - reach <= max.X && p.Y + reach >= min.Y && p.Y - reach <= max.Y)
            {
                drawn.Add(s.Color.R);
            }
        }

        drawn.Sort();
        return drawn;
    }
}
