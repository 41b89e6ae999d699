using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Content;

/// <summary>Adds to the block templates of the living world: water, TNT and pistons, and the blast.</summary>
public static class WorldTemplates
{
    /// <summary>The blast picture covers the circle the blast reaches.</summary>
    public const float ExplosionSize = 2 * Tnt.BlastRadius;

    /// <summary>Water is drawn over whoever wades through it, a little see-through.</summary>
    public static void ExtendWater(GameObject block)
    {
        var sprite = block.GetComponent<SpriteRenderer>()!;
        sprite.SortingLayer = "Front";
        sprite.Color = new Color(1, 1, 1, 0.8f);
        block.AddComponent<AudioSource>();
        block.AddComponent<Water>();
    }

    /// <summary>TNT flashes while its fuse burns; its own source plays the blast.</summary>
    public static void ExtendTnt(GameObject block)
    {
        block.AddComponent<AudioSource>().Clip = GameSounds.Get("tnt_blast");
        var fuse = new AnimationClip("fuse", 0.5f, loop: true);
        fuse.Track(AnimatedProperty.Sprite)
            .Frame(0, GameArt.Get("block/tnt"))
            .Frame(0.25f, GameArt.Get("block/tnt_flash"));
        var animator = block.AddComponent<Animator>();
        animator.AddState(fuse);
        animator.DefaultState = "fuse";
        block.AddComponent<Tnt>();
    }

    /// <summary>The piston's plate is child 0, resting at the piston's own position.</summary>
    public static void ExtendPiston(Scene scene, GameObject block)
    {
        var plate = scene.CreateObject("plate", block);
        var sprite = plate.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("block/piston_plate");
        sprite.Size = new Vector2(Templates.Cell, Templates.Cell);
        sprite.SortingLayer = "Blocks";
        sprite.SortingOrder = 1;
        block.AddComponent<Piston>();
    }

    /// <summary>The explosion template of the scene roster, made once per scene.</summary>
    public static void SetExplosion(Scene scene, Controller controller) => controller.explosion ??= BuildExplosion(scene);

    /// <summary>The inactive explosion template: four frames of fire over half a second, then nothing.</summary>
    public static GameObject BuildExplosion(Scene scene)
    {
        var blast = scene.CreateObject("explosion");
        var sprite = blast.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("fx/explosion_0");
        sprite.Size = new Vector2(ExplosionSize, ExplosionSize);
        sprite.SortingLayer = "Effects";
        var clip = new AnimationClip("blast", 0.6f, loop: false);
        var frames = clip.Track(AnimatedProperty.Sprite);
        for (var i = 0; i < 4; i++)
        {
            frames.Frame(i * 0.12f, GameArt.Get("fx/explosion_" + i));
        }

        clip.Track(AnimatedProperty.Visible).Key(0, 1).Key(0.48f, 1).Key(0.5f, 0);
        var animator = blast.AddComponent<Animator>();
        animator.AddState(clip);
        animator.DefaultState = "blast";
        blast.SetActive(false);
        return blast;
    }
}
