using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds the player object "MAN1": a dynamic body with fixed rotation, a solid capsule, a trigger sensor,
/// three audio sources, the figure's parts (children 0 to 2) and the health bar (child 3, fill as its child 1).
/// </summary>
public static class PlayerFigure
{
    /// <summary>The figure stands 2.4 units tall, centred on its position; its feet are this far below it.</summary>
    public const float HalfHeight = 1.2f;

    public static GameObject Build(Scene scene, Vector2 position)
    {
        var man = scene.CreateObject("MAN1");
        man.Tag = "player";
        man.LocalPosition = new Vector3(position, 0);

        var hip = Part(scene, man, "Hip", "figure/player_hip", new Vector2(0, -0.25f), new Vector2(0.5f, 0.35f), 2);
        var chest = Part(scene, hip, "Chest", "figure/player_chest", new Vector2(0, 0.5f), new Vector2(0.55f, 0.7f), 2);
        Part(scene, chest, "Head", "figure/player_head", new Vector2(0, 0.7f), new Vector2(0.75f, 0.75f), 3);
        var armL = Part(scene, chest, "UpperArmL", "figure/player_upper_arm", new Vector2(-0.22f, 0.05f), new Vector2(0.16f, 0.45f), 1);
        Part(scene, armL, "LowerArmL", "figure/player_lower_arm", new Vector2(0, -0.4f), new Vector2(0.14f, 0.42f), 1);
        var armR = Part(scene, chest, "UpperArmR", "figure/player_upper_arm", new Vector2(0.22f, 0.05f), new Vector2(0.16f, 0.45f), 4);
        Part(scene, armR, "LowerArmR", "figure/player_lower_arm", new Vector2(0, -0.4f), new Vector2(0.14f, 0.42f), 4);
        var legL = Part(scene, man, "UpperLegL", "figure/player_upper_leg", new Vector2(-0.12f, -0.55f), new Vector2(0.18f, 0.45f), 1);
        Part(scene, legL, "LowerLegL", "figure/player_lower_leg", new Vector2(0, -0.42f), new Vector2(0.16f, 0.45f), 1);
        var legR = Part(scene, man, "UpperLegR", "figure/player_upper_leg", new Vector2(0.12f, -0.55f), new Vector2(0.18f, 0.45f), 2);
        Part(scene, legR, "LowerLegR", "figure/player_lower_leg", new Vector2(0, -0.42f), new Vector2(0.16f, 0.45f), 2);

        var bar = scene.CreateObject("HealthBar", man);
        bar.LocalPosition = new Vector3(0, 1.55f, 0);
        var back = scene.CreateObject("Back", bar);
        var backSprite = back.AddComponent<SpriteRenderer>();
        backSprite.Sprite = GameArt.Get("ui/healthbar_back");
        backSprite.Size = new Vector2(1.2f, 0.2f);
        backSprite.SortingLayer = "Front";
        var fill = scene.CreateObject("Fill", bar);
        fill.LocalPosition = new Vector3(0, 0, 0);
        var fillSprite = fill.AddComponent<SpriteRenderer>();
        fillSprite.Sprite = GameArt.Get("ui/healthbar_fill");
        fillSprite.Size = new Vector2(1.1f, 0.12f);
        fillSprite.SortingLayer = "Front";
        fillSprite.SortingOrder = 1;

        var body = man.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Dynamic;
        body.FixedRotation = true;
        body.Mass = 1f;
        body.GravityScale = 5f;
        var capsule = man.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(0.7f, HalfHeight * 2);
        var sensor = man.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Size = new Vector2(0.8f, HalfHeight * 2 + 0.2f);

        man.AddComponent<Animator>();
        for (var i = 0; i < 3; i++)
        {
            man.AddComponent<AudioSource>();
        }

        man.AddComponent<Player.Player>();
        man.AddComponent<Inventory.Inventory>();
        return man;
    }

    private static GameObject Part(Scene scene, GameObject parent, string name, string sprite, Vector2 local, Vector2 size, int order)
    {
        var part = scene.CreateObject(name, parent);
        part.LocalPosition = new Vector3(local, 0);
        var r = part.AddComponent<SpriteRenderer>();
        r.Sprite = GameArt.Get(sprite);
        r.Size = size;
        r.SortingLayer = "Player";
        r.SortingOrder = order;
        return part;
    }
}
