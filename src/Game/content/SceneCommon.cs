using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Ads;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Content;

/// <summary>What both scenes share: the main camera with the game controller, its sound sources and the sound table, and the ad scheduler and consent objects.</summary>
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

    /// <summary>
    /// The ad scheduler (tag "ADMOB") and the consent object. Both scenes make them so that a run starting
    /// on either has them; the first of each lives for the whole run and any later one removes itself.
    /// </summary>
    public static void CreateAdsAndConsent(Scene scene)
    {
        var ads = scene.CreateObject("Admob");
        ads.Tag = "ADMOB";
        var admob = ads.AddComponent<Admob>();
        admob.initAd = Controller.Settings.InterstitialUnit;
        admob.rewardedAd = Controller.Settings.RewardedUnit;

        scene.CreateObject("UMPForm").AddComponent<UMPForm>();
    }

    public static (GameObject Camera, Controller Controller) CreateCamera(Scene scene, Vector3 position)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.LocalPosition = position;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = PixelZoom.DesignHalfHeight;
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

        cam.AddComponent<PixelZoom>();
        var controller = cam.AddComponent<Controller>();
        controller.stickColors = (Color[])StickColors.Clone();
        controller.sounds = SoundTable.Select(GameSounds.Get).ToArray<AudioClip?>();
        controller.onOff = [GameArt.Get("ui/sound_on"), GameArt.Get("ui/sound_off")];
        controller.transparentSprite = GameArt.Get("ui/transparent");
        return (cam, controller);
    }

    /// <summary>Every panel of the roster fades in when it opens, rather than popping up.</summary>
    public static void FadePanelsIn(Controller controller)
    {
        GameObject?[] panels =
        [
            controller.pauseUI, controller.taskUI, controller.deziraUI, controller.sleepUI, controller.gameEndUI,
            controller.gameWinUI, controller.longInventory, controller.chestInventory, controller.craftingInventory,
            controller.furnaceInventory, controller.settingsUI, controller.skinUI,
        ];
        foreach (var panel in panels)
        {
            if (panel is not null && panel.GetComponent<UiFadeIn>() is null)
            {
                panel.AddComponent<UiFadeIn>();
            }
        }
    }
}
