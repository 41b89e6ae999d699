using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Game.Content;

/// <summary>
/// The level's own objects that are not blocks: the vehicles and where they leave from, the open water, the edges
/// of the world, chickens, the sky bodies and Dezira. Each builder makes a plain object with the name, tag,
/// colliders and picture that the game's rules look for; the behaviours are added by the subsystems that own them.
/// </summary>
public static class LevelObjects
{
    /// <summary>The open water is found by this object name (not a clone) when the boat is launched on it.</summary>
    public const string OpenWaterName = "water";

    /// <summary>The helicopter pad is found by this object name when the helicopter is set on it.</summary>
    public const string PadName = "HelicopterCollider";

    public const string BoatName = "boat(Clone)";
    public const string ChickenName = "chicken";

    /// <summary>The deck's top is this far above the boat's position, so a level places the boat by its deck.</summary>
    public const float DeckHeight = 0.3f;

    private static readonly Vector2 BoatHull = new(4.4f, 0.5f);

    /// <summary>
    /// The boat at its launch place, hidden until it is launched. Tagged "block" (only "block" hits reach the
    /// tap that fits its engine); a kinematic body so it sails through the world's blocks; colliders in order:
    /// 0 the deck the player stands on, 1 a boarding area above it, 2 a stern rail that is off until departure.
    /// Child 0 is the engine, hidden until fitted.
    /// </summary>
    public static GameObject Boat(Scene scene, Vector2 position)
    {
        var boat = scene.CreateObject(BoatName);
        boat.Tag = "block";
        boat.LocalPosition = new Vector3(position, 0);
        Sprite(boat, "vehicle/boat", "Default", Vector2.Zero);
        var body = boat.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Kinematic;
        body.FixedRotation = true;
        Box(boat, BoatHull, new Vector2(0, DeckHeight - BoatHull.Y / 2), trigger: false);
        Box(boat, new Vector2(BoatHull.X, 1.6f), new Vector2(0, DeckHeight + 0.8f), trigger: true);
        Box(boat, new Vector2(0.2f, 2.4f), new Vector2(-BoatHull.X / 2, DeckHeight + 1.2f), trigger: false).Enabled = false;

        var engine = scene.CreateObject("boatEngine", boat);
        engine.LocalPosition = new Vector3(-BoatHull.X / 2 - 0.1f, DeckHeight, 0);
        Sprite(engine, "vehicle/boat_engine", "Default", Vector2.Zero).SortingOrder = 1;
        engine.SetActive(false);

        boat.SetActive(false);
        return boat;
    }

    /// <summary>The boat's engine (its child 0); a stand-in boat without one has none.</summary>
    public static GameObject? EngineOf(GameObject boat) => boat.GetChild(VehiclePartChild);

    /// <summary>The helicopter's propeller (its child 0).</summary>
    public static GameObject? PropellerOf(GameObject heli) => heli.GetChild(VehiclePartChild);

    /// <summary>The part a vehicle needs fitted before it leaves: the boat's engine, the helicopter's propeller.</summary>
    private const int VehiclePartChild = 0;

    /// <summary>
    /// The open water, "water": a trigger over the whole area, tagged "block" so a tap on it reaches the boat
    /// launch, with a tile drawn in each of <paramref name="tiles"/> (the cells that no block fills). Build it after
    /// the grid's blocks: a tap takes the first block it finds, so the sea bed under the water still breaks.
    /// </summary>
    public static GameObject OpenWater(Scene scene, Vector2 min, Vector2 max, IEnumerable<Vector2> tiles)
    {
        var water = Area(scene, OpenWaterName, min, max, trigger: true);
        water.Tag = "block";
        foreach (var cell in tiles)
        {
            var tile = scene.CreateObject("waterTile", water);
            tile.Position = new Vector3(cell, 0);
            var sprite = Sprite(tile, "block/water", "Front", new Vector2(Templates.Cell, Templates.Cell));
            sprite.Color = new Color(1, 1, 1, 0.8f);
        }

        return water;
    }

    /// <summary>The wall at the sea's edge of the world, tagged "lastCollider": launching the boat takes it away.</summary>
    public static GameObject LastCollider(Scene scene, Vector2 min, Vector2 max)
    {
        var wall = Area(scene, "lastCollider", min, max, trigger: false);
        wall.Tag = "lastCollider";
        return wall;
    }

    /// <summary>An invisible wall that keeps everyone inside the world; no tag, so nothing breaks it.</summary>
    public static GameObject Barrier(Scene scene, Vector2 min, Vector2 max) => Area(scene, "barrier", min, max, trigger: false);

    /// <summary>
    /// The helicopter pad, "HelicopterCollider": a trigger over the space above the pad (the player stands in it),
    /// tagged "block" so a tap sets the helicopter on it; the pad's markings lie on the ground below the area.
    /// </summary>
    public static GameObject HelicopterPad(Scene scene, Vector2 min, Vector2 max)
    {
        var pad = Area(scene, PadName, min, max, trigger: true);
        pad.Tag = "block";
        var marks = scene.CreateObject("padMarks", pad);
        marks.Position = new Vector3((min.X + max.X) / 2, min.Y - 0.2f, 0);
        var sprite = Sprite(marks, "world/helipad", "Blocks", new Vector2(max.X - min.X, 0.4f));
        sprite.SortingOrder = 1;
        return pad;
    }

    /// <summary>
    /// The helicopter standing on its pad, hidden until it is set there. It has an animation state machine for
    /// its "fly" trigger; child 0 is the propeller on top of the mast, hidden until fitted.
    /// </summary>
    public static GameObject Helicopter(Scene scene, Vector2 position)
    {
        var heli = scene.CreateObject("helicopter");
        heli.LocalPosition = new Vector3(position, 0);
        Sprite(heli, "vehicle/helicopter", "Default", Vector2.Zero);
        heli.AddComponent<Animator>();
        var propeller = scene.CreateObject("propeller", heli);
        propeller.LocalPosition = new Vector3(0.65f, 1.15f, 0);
        Sprite(propeller, "vehicle/propeller", "Default", Vector2.Zero).SortingOrder = 1;
        propeller.SetActive(false);
        heli.SetActive(false);
        return heli;
    }

    /// <summary>
    /// The chicken template, child 0 of <paramref name="animalsFolder"/> and inactive: the level's chickens and
    /// the ones that hatch are its clones, "chicken(Clone)". Tagged "block" so a tap reaches it.
    /// </summary>
    public static GameObject ChickenTemplate(Scene scene, GameObject animalsFolder)
    {
        var chicken = scene.CreateObject(ChickenName, animalsFolder);
        chicken.SetActive(false);
        chicken.Tag = "block";
        Sprite(chicken, "world/chicken_0", "Items", new Vector2(1.2f, 1.2f));
        var body = chicken.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Dynamic;
        body.FixedRotation = true;
        body.Mass = 0.5f;
        body.GravityScale = 3f;
        chicken.AddComponent<BoxCollider>().Size = new Vector2(0.9f, 0.9f);
        chicken.AddComponent<Animator>();
        chicken.AddComponent<AudioSource>();
        return chicken;
    }

    /// <summary>A chicken of the level: a clone of the template under the animals folder.</summary>
    public static GameObject Chicken(Scene scene, GameObject template, Vector2 position)
    {
        var chicken = scene.Instantiate(template, new Vector3(position, 0), template.Parent);
        chicken.SetActive(true);
        return chicken;
    }

    /// <summary>
    /// A sky body ("sun" or "moon") where the clock puts it at noon for a camera at <paramref name="camera"/>:
    /// on an ellipse 10 across and 17 up around a point 8 below the camera, at the hour's angle plus its offset.
    /// </summary>
    public static GameObject SkyBody(Scene scene, string body, float plusDegress, Vector2 camera, float hour = 12)
    {
        var sky = scene.CreateObject(body);
        var a = (hour / 24 * 360 + plusDegress) * 3.1415927f / 180;
        sky.LocalPosition = new Vector3(0.8f * camera.X + 10 * MathF.Cos(a), camera.Y - 8 + 17 * MathF.Sin(a), 0);
        Sprite(sky, "sky/" + body, "Sky", Vector2.Zero);
        return sky;
    }

    /// <summary>An object of the level's frame with one box collider over the area between two world corners.</summary>
    private static GameObject Area(Scene scene, string name, Vector2 min, Vector2 max, bool trigger)
    {
        var area = scene.CreateObject(name);
        area.AddComponent<World.LevelFrame>();
        area.LocalPosition = new Vector3((min + max) / 2, 0);
        Box(area, max - min, Vector2.Zero, trigger);
        return area;
    }

    private static BoxCollider Box(GameObject obj, Vector2 size, Vector2 offset, bool trigger)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A picture on a sorting layer; a zero size draws the picture at its own size.</summary>
    private static SpriteRenderer Sprite(GameObject obj, string picture, string layer, Vector2 size)
    {
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(picture);
        sprite.SortingLayer = layer;
        sprite.Size = size;
        return sprite;
    }
}
