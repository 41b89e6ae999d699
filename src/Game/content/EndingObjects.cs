using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using Blockhouse.Game.World;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// The finished vehicles, chickens and sky bodies (the level's plain objects with their behaviours and
/// animations), the egg's behaviour on its item template, and the sleep button, the sleep panel and the
/// vehicles' handlers on the context buttons.
/// </summary>
public static class EndingObjects
{
    public const string FlyState = "fly";
    public const float FlightSeconds = 5.5f;

    /// <summary>The helicopter is out of sight this long before the clip ends, and is hidden then.</summary>
    public const float GoneFor = 0.2f;

    /// <summary>Where the flight goes, from the pad: (time, across, up, tilt). It ends far off the top right of the screen.</summary>
    private static readonly (float T, float X, float Y, float Tilt)[] FlightPath =
    [
        (0f, 0, 0, 0), (0.8f, 0, 0, 0), (1.6f, 0, 1.2f, 0), (2.6f, 0.8f, 4.5f, -3), (3.6f, 6, 11, -10),
        (4.6f, 30, 30, -14), (FlightSeconds, 100, 75, -15),
    ];

    public static readonly Vector2 ChickenPicture = new(1.2f, 1.2f);

    /// <summary>The chicken's picture is lifted so its feet stand on the bottom of its collider.</summary>
    public const float ChickenFeet = 0.15f;

    // ----- the level's objects -----

    /// <summary>The boat at its launch place, hidden until launched: the level's boat with <see cref="Boat"/>.</summary>
    public static GameObject BuildBoat(Scene scene, Vector2 position) => FinishBoat(LevelObjects.Boat(scene, position));

    /// <summary>
    /// The hull is drawn over the sea (whose tiles lie in front of the world), so the boat floats on the water
    /// instead of showing through it; the engine hangs over its stern.
    /// </summary>
    public static GameObject FinishBoat(GameObject boat)
    {
        if (boat.GetComponent<Boat>() is not null)
        {
            return boat;
        }

        if (boat.GetComponent<SpriteRenderer>() is { } hull)
        {
            hull.SortingLayer = "Front";
            hull.SortingOrder = 1;
        }

        if (LevelObjects.EngineOf(boat)?.GetComponent<SpriteRenderer>() is { } engine)
        {
            engine.SortingLayer = "Front";
            engine.SortingOrder = 2;
        }

        boat.AddComponent<Boat>();
        return boat;
    }

    /// <summary>The helicopter on its pad, hidden until set there, with its "fly" clip ending in "heliEnd".</summary>
    public static GameObject BuildHelicopter(Scene scene, Vector2 position) => FinishHelicopter(LevelObjects.Helicopter(scene, position));

    public static GameObject FinishHelicopter(GameObject heli)
    {
        var animator = heli.GetComponent<Animator>() ?? heli.AddComponent<Animator>();
        if (!animator.States.ContainsKey(FlyState))
        {
            animator.AddState(FlyClip(heli.LocalPosition));
        }

        if (heli.GetComponent<AnimationEnd>() is null)
        {
            heli.AddComponent<AnimationEnd>();
        }

        return heli;
    }

    /// <summary>
    /// The flight from <paramref name="start"/>: the rotor spins up, the helicopter lifts off slowly, then dips its
    /// nose and speeds away up and to the right faster than the camera can follow.
    /// </summary>
    public static AnimationClip FlyClip(Vector3 start)
    {
        var fly = new AnimationClip(FlyState, FlightSeconds, loop: false) { EndEvent = ("EndAnimation", "heliEnd") };
        var x = fly.Track(AnimatedProperty.PositionX);
        var y = fly.Track(AnimatedProperty.PositionY);
        var tilt = fly.Track(AnimatedProperty.Rotation);
        foreach (var (t, dx, dy, angle) in FlightPath)
        {
            x.Key(t, start.X + dx);
            y.Key(t, start.Y + dy);
            tilt.Key(t, angle);
        }

        // Seen from the side a turning rotor is a blade that shrinks and grows; each turn takes less time as it speeds up.
        var rotor = fly.Track(AnimatedProperty.ScaleX, 0);
        var time = 0f;
        var turn = 0.3f;
        while (time < FlightSeconds)
        {
            rotor.Key(time, 1f).Key(time + turn / 2, 0.12f);
            time += turn;
            turn = MathF.Max(0.08f, turn * 0.85f);
        }

        rotor.Key(FlightSeconds, 1f);

        // Once it is off the screen it is gone: the camera still closing in on its last place finds an empty sky.
        fly.Track(AnimatedProperty.Visible).Key(0, 1).Key(FlightSeconds - GoneFor, 1).Key(FlightSeconds - GoneFor + 0.01f, 0);
        fly.Track(AnimatedProperty.Visible, 0).Key(0, 1).Key(FlightSeconds - GoneFor, 1).Key(FlightSeconds - GoneFor + 0.01f, 0);
        return fly;
    }

    /// <summary>The chicken template under <paramref name="animalsFolder"/> (child 0, inactive), with its behaviour and its "stay" and "walk" clips.</summary>
    public static GameObject BuildChickenTemplate(Scene scene, GameObject animalsFolder) =>
        FinishChicken(scene, LevelObjects.ChickenTemplate(scene, animalsFolder));

    /// <summary>
    /// Moves the chicken's picture onto a mirrored child (the picture looks right, and the chicken faces left at a
    /// positive scale), puts its collider on the animals' layer (an egg is laid inside it, chickens pass each other
    /// and the walking player passes them: see <see cref="WalkLayers"/>), adds the clips and last the behaviour,
    /// which starts the chicken's routines on an active one.
    /// </summary>
    public static GameObject FinishChicken(Scene scene, GameObject chicken)
    {
        if (chicken.GetComponent<Chicken>() is not null)
        {
            return chicken;
        }

        var figure = scene.CreateObject("figure", chicken);
        figure.LocalPosition = new Vector3(0, ChickenFeet, 0);
        figure.LocalScale = new Vector3(-1, 1, 1);
        var picture = figure.AddComponent<SpriteRenderer>();
        picture.Sprite = GameArt.Get("world/chicken_0");
        picture.Size = ChickenPicture;
        picture.SortingLayer = "Items";
        if (chicken.GetComponent<SpriteRenderer>() is { } old)
        {
            picture.SortingLayer = old.SortingLayer;
            chicken.RemoveComponent(old);
        }

        var box = chicken.GetComponent<Collider>();
        if (box is not null)
        {
            box.Layer = GameLayers.Animals;
        }

        var animator = chicken.GetComponent<Animator>() ?? chicken.AddComponent<Animator>();
        var path = figure.SiblingIndex;
        animator.AddState(StayClip(path)).AddState(WalkClip(path));
        animator.DefaultState = "stay";

        // The clips move only the drawn figure, so a chicken out of view need not be posed.
        animator.CullOutsideView = true;
        chicken.AddComponent<Chicken>();
        return chicken;
    }

    /// <summary>Standing: now and then the chicken pecks at the ground.</summary>
    private static AnimationClip StayClip(int figure)
    {
        var stay = new AnimationClip("stay", 2.4f, loop: true);
        stay.Track(AnimatedProperty.Sprite, figure).Frame(0, GameArt.Get("world/chicken_0"));
        stay.Track(AnimatedProperty.Rotation, figure).Key(0, 0).Key(1.5f, 0).Key(1.7f, 25).Key(1.9f, 0).Key(2.0f, 25).Key(2.2f, 0);
        return stay;
    }

    /// <summary>Walking: the two leg frames in turn, with a little bob.</summary>
    private static AnimationClip WalkClip(int figure)
    {
        var walk = new AnimationClip("walk", 0.3f, loop: true);
        walk.Track(AnimatedProperty.Sprite, figure).Frame(0, GameArt.Get("world/chicken_0")).Frame(0.15f, GameArt.Get("world/chicken_1"));
        walk.Track(AnimatedProperty.PositionY, figure).Key(0, ChickenFeet).Key(0.15f, ChickenFeet + 0.06f).Key(0.3f, ChickenFeet);
        walk.Track(AnimatedProperty.Rotation, figure).Key(0, 0);
        return walk;
    }

    /// <summary>A sky body ("sun" or "moon") where the clock puts it, moving with the clock and the camera.</summary>
    public static GameObject BuildSkyBody(Scene scene, string body, float plusDegress, Vector2 camera)
    {
        var sky = LevelObjects.SkyBody(scene, body, plusDegress, camera);
        sky.AddComponent<SunMoon>().plusDegress = plusDegress;
        return sky;
    }

    /// <summary>The egg's item template (child 54 of <c>itemsOri</c>): a thrown egg breaks and may hatch.</summary>
    public static void FinishEgg(GameObject itemsOri)
    {
        var egg = TemplateFolders.OfKind(itemsOri, Items.Egg);
        if (egg is not null && egg.GetComponent<Egg>() is null)
        {
            egg.AddComponent<Egg>();
        }

        // A chicken keeps its eggs across frames: a broken egg must never come back as another.
        if (egg is not null)
        {
            egg.KeepsClones = false;
        }
    }

    /// <summary>
    /// Gives the egg template its behaviour and finishes the level's boat, helicopter, chickens and sky bodies where
    /// the level built them plain. Objects built by the builders above are left as they are.
    /// </summary>
    public static void Equip(Scene scene, Controller controller)
    {
        if (controller.itemsOri is { } items)
        {
            FinishEgg(items);
        }

        if (controller.boat is { } boat)
        {
            FinishBoat(boat);
        }

        if (controller.helicopter is { } heli)
        {
            FinishHelicopter(heli);
        }

        if (controller.animalsFolder is { } animals)
        {
            foreach (var chicken in animals.Children.ToArray())
            {
                FinishChicken(scene, chicken);
            }
        }

        // The level draws its sky bodies where they stand at noon for the camera at the player's start.
        var camera = scene.MainCamera?.GameObject.Position2 ?? Vector2.Zero;
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.Name is "sun" or "moon" && root.GetComponent<SunMoon>() is null)
            {
                root.AddComponent<SunMoon>().plusDegress = SunMoon.OffsetAt(root.Position2, camera, 12);
            }
        }
    }

    // ----- the interface -----

    private static readonly Vector2 SleepButtonSize = new(64, 64);

    /// <summary>At the top left just under the clock, which decides whether he may sleep; it is always there.</summary>
    private static readonly Vector2 SleepButtonPlace = new(22, 104);

    private const int SleepLayer = 15;

    /// <summary>
    /// The sleep button and the sleep panel, and the vehicles' handlers on the shared context buttons: entry 2 also
    /// fits the propeller, entry 5 also boards the boat and the helicopter. Each handler checks its own place (the
    /// lever touched, the boat stood on, the pad stood at), so one click does only what fits where the player is.
    /// </summary>
    public static void BuildHud(Scene scene, GameObject hud, Controller controller)
    {
        var sleep = Button(scene, hud, "SleepButton", GameArt.Get("ui/sleep"), null, TopLeft, SleepButtonPlace, SleepButtonSize);
        Bind<SleepButton>(sleep, "ButtonSleep", b => b.ButtonSleep);
        controller.sleepUI = BuildSleepPanel(scene);

        if (ContextButtons.Entry(controller, ContextButtons.Board) is { } board)
        {
            Bind<BoatButton>(board, "ButtonBoat", b => b.ButtonBoat);
            Bind<HelicopterButton>(board, "HeliButton", b => b.HeliButton);
        }

        if (ContextButtons.Entry(controller, ContextButtons.Propeller) is { } lever)
        {
            var prop = Bind<HelicopterButton>(lever, "PropButton", b => b.PropButton);
            prop.otherIcon = lever.GetComponent<Engine.Interface.UiImage>()?.Sprite;
            prop.padIcon = GameArt.Get("ui/propeller");
        }
    }

    /// <summary>The night over the whole screen while the player sleeps; it takes every touch.</summary>
    private static GameObject BuildSleepPanel(Scene scene)
    {
        var root = Canvas(scene, "sleepUI", SleepLayer, UiLayout.Modal);
        Stretched(scene, root, "Shade", new Color(0.02f, 0.02f, 0.08f, 0.8f), touchTarget: true);
        Image(scene, root, "Moon", GameArt.Get("sky/moon"), Color.White, Center, new Vector2(0, -70), new Vector2(120, 120), pivot: Center);
        Label(scene, root, "Label", "SLEEPING...", 44, Center, new Vector2(0, 50), new Vector2(600, 60));
        root.SetActive(false);
        return root;
    }
}
