using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// The touching pairs are kept from Aether's reports of touches beginning and ending, counted afresh whenever the
/// behaviours change. Seeded runs of sensors drifting over blocks and each other, with the changes play makes between
/// steps (listeners added and taken away, shapes resized, colliders switched off and on, bodies set elsewhere, objects
/// destroyed and new ones made), check the table against the shapes' own overlaps after every step, and every side's
/// events for order: enter, stays, exit.
/// </summary>
[Collection("Physics")]
public sealed class PairBookkeepingTests
{
    // Aether's boxes touch within the sum of their skins; nearer the edge than this either way, a step's pair is not judged.
    private const float Skin = 0.02f;
    private const float Unsure = 0.005f;
    private const float Room = 5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_pair_table_follows_the_overlaps_through_random_play(int seed)
    {
        var random = new Random(seed);
        var t = new PhysicsScene(Vector2.Zero);
        var log = new List<string>();
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 6; i++)
        {
            boxes.Add(t.Block("block" + i, (random.Next(7) - 3) * PhysicsScene.Cell, (random.Next(7) - 3) * PhysicsScene.Cell, trigger: true));
        }

        var next = 0;
        BoxCollider NewSensor()
        {
            var at = new Vector2(Spread(random), Spread(random));
            var sensor = t.Box("sensor" + next++, at, new Vector2(Size(random), Size(random)), trigger: true);
            sensor.AttachedBody!.Velocity = new Vector2(Spread(random), Spread(random)) * 0.6f;
            PhysicsScene.Record(sensor, log);
            return sensor;
        }

        for (var i = 0; i < 10; i++)
        {
            boxes.Add(NewSensor());
        }

        var judged = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            var box = boxes[random.Next(boxes.Count)];
            var roll = random.NextDouble();
            if (roll < 0.03)
            {
                ToggleListener(box, log);
            }
            else if (roll < 0.05)
            {
                box.Size = new Vector2(Size(random), Size(random));
            }
            else if (roll < 0.07)
            {
                box.Enabled = !box.Enabled;
            }
            else if (roll < 0.08 && box.AttachedBody is { } moved)
            {
                moved.GameObject.Position = new Vector3(Spread(random), Spread(random), 0);
            }
            else if (roll < 0.09 && box.AttachedBody is not null)
            {
                t.Scene.Destroy(box.GameObject);
                boxes.Remove(box);
                boxes.Add(NewSensor());
            }

            KeepInRoom(boxes);

            // Aether finds a step's touches where the shapes stand as it begins.
            var overlapping = ExpectedPairs(boxes);
            t.Run(1);
            if (overlapping is { } expected)
            {
                Assert.True(expected == t.Physics.TouchingPairCount, $"seed {seed}, step {t.Physics.StepCount}: {t.Physics.TouchingPairCount} pairs kept, {expected} overlapping");
                judged++;
            }
        }

        Assert.True(judged > 450, $"only {judged} steps could be judged");
        AssertEachSideInOrder(log);
    }

    private static float Spread(Random random) => (float)(random.NextDouble() * 2 - 1) * (Room - 1);

    private static float Size(Random random) => 0.4f + (float)random.NextDouble() * 1.4f;

    private static void ToggleListener(BoxCollider box, List<string> log)
    {
        if (box.GameObject.GetComponent<ContactRecorder>() is { } recorder)
        {
            box.GameObject.RemoveComponent(recorder);
        }
        else
        {
            PhysicsScene.Record(box, log);
        }

        log.Add($"{box.Scene.Physics.StepCount} listener {box.GameObject.Name}:");
    }

    /// <summary>Turns a drifting sensor back at the walls of the room, as a walker turns.</summary>
    private static void KeepInRoom(List<BoxCollider> boxes)
    {
        foreach (var box in boxes)
        {
            if (box.AttachedBody is not { } body)
            {
                continue;
            }

            var p = box.GameObject.Position;
            var v = body.Velocity;
            if ((p.X > Room && v.X > 0) || (p.X < -Room && v.X < 0))
            {
                body.Velocity = v with { X = -v.X };
            }

            if ((p.Y > Room && v.Y > 0) || (p.Y < -Room && v.Y < 0))
            {
                body.Velocity = body.Velocity with { Y = -v.Y };
            }
        }
    }

    /// <summary>Pairs of switched-on colliders whose boxes overlap, one of them heard; null when any pair is too near the edge to say.</summary>
    private static int? ExpectedPairs(List<BoxCollider> boxes)
    {
        var count = 0;
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                if (!a.Enabled || !b.Enabled || (a.AttachedBody is null && b.AttachedBody is null))
                {
                    continue;
                }

                var gap = Gap(a, b);
                if (MathF.Abs(gap - Skin) < Unsure)
                {
                    return null;
                }

                if (gap < Skin && (Heard(a) || Heard(b)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static bool Heard(BoxCollider c) => c.GameObject.GetComponent<ContactRecorder>() is not null;

    /// <summary>How far apart two upright boxes are along the axis where they are furthest apart (negative: overlapping).</summary>
    private static float Gap(BoxCollider a, BoxCollider b)
    {
        var d = a.GameObject.Position2 - b.GameObject.Position2;
        var reach = (a.Size + b.Size) / 2f;
        return MathF.Max(MathF.Abs(d.X) - reach.X, MathF.Abs(d.Y) - reach.Y);
    }

    /// <summary>
    /// Each receiver's events with each other collider: an enter, then stays, then an exit, over and over. Once its
    /// object's listener comes or goes, a side may be mid-touch: a listener that comes then hears stays and the exit.
    /// </summary>
    private static void AssertEachSideInOrder(List<string> log)
    {
        var touching = new Dictionary<string, (bool Touching, int At)>();
        var listenerChanged = new Dictionary<string, int>();
        for (var i = 0; i < log.Count; i++)
        {
            var entry = log[i];
            var kind = entry.Split(' ')[1];
            var side = entry[(entry.IndexOf(' ', entry.IndexOf(' ') + 1) + 1)..];
            var receiver = side[..(side.IndexOf(':') + 1)];
            if (kind == "listener")
            {
                listenerChanged[receiver] = i;
                continue;
            }

            bool? state = touching.TryGetValue(side, out var known) && known.At > listenerChanged.GetValueOrDefault(receiver, -1)
                ? known.Touching
                : listenerChanged.ContainsKey(receiver) ? null : false;
            var expected = state switch
            {
                true => kind is "stay" or "exit",
                false => kind == "enter",
                null => true,
            };
            Assert.True(expected, $"{entry} out of order");
            touching[side] = (kind != "exit", i);
        }
    }
}
