using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Content;

/// <summary>What both scenes share: the main camera with the game controller, its sound sources and the sound table.</summary>
public static class SceneCommon
{
    /// <summary>The four figure colours the skin arrows choose from.</summary>
    public static readonly Color[] StickColors =
    [
        new(0.96f, 0.96f, 0.94f),
        new(0.35f, 0.72f, 1f),
        new(1f, 0.56f, 0.2f),
        new(0.55f, 0.9f, 0.35f),
    ];

    /// <summary>Clip names of the sound table, by index.</summary>
    public static readonly string[] SoundTable =
    [
        "place", "break", "chest_open", "chest_close", "click", "pickup", "hurt1", "gameover", "door", "eat",
        "laugh", "catch", "tnt_blast", "footsteps_run", "footsteps_walk", "sting1", "sting2",
    ];

    public static (GameObject Camera, Controller Controller) CreateCamera(Scene scene, Vector3 position)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.LocalPosition = position;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 7.2f;
        camera.Background = new Color(0.47f, 0.71f, 0.93f);

        // Six sources: 0 place, 1 break, 2 chest and eating, 3 doors, 4 game over, 5 horror stings.
        for (var i = 0; i < 6; i++)
        {
            var source = cam.AddComponent<AudioSource>();
            source.Clip = i switch
            {
                0 => GameSounds.Get("place"),
                1 => GameSounds.Get("break"),
                _ => null,
            };
        }

        var controller = cam.AddComponent<Controller>();
        controller.stickColors = (Color[])StickColors.Clone();
        controller.sounds = SoundTable.Select(GameSounds.Get).ToArray<AudioClip?>();
        controller.onOff = [GameArt.Get("ui/sound_on"), GameArt.Get("ui/sound_off")];
        controller.transparentSprite = GameArt.Get("ui/transparent");
        return (cam, controller);
    }
}
