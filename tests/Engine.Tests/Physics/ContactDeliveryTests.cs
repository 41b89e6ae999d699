using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// How a step's events reach their behaviours: exits left waiting by colliders that went away come first, then the
/// step's own events by kind and pair, whatever their number; and every behaviour listening on either object of a
/// side hears each event once, even while handlers change who is listening.
/// </summary>
[Collection("Physics")]
public sealed class ContactDeliveryTests
{
    private static readonly Vector2 NoGravity = Vector2.Zero;

    /// <summary>
    /// The walker stands in three groups of triggers. Between steps one group is switched off (its exits wait for the
    /// next delivery), another is moved away (its exits are the step's own) and a new trigger is placed on the walker.
    /// Each part is ordered one way up to 16 events and another way above; both give kind, then pair order.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(12, 17, 4)]
    [InlineData(16, 16, 0)]
    [InlineData(30, 40, 9)]
    public void Waiting_exits_come_first_then_the_steps_events_by_kind_and_pair(int staying, int leaving, int moved)
    {
        var log = new List<string>();
        var t = new PhysicsScene(NoGravity, s =>
        {
            var made = 0;
            void Group(string prefix, int count)
            {
                for (var i = 0; i < count; i++, made++)
                {
                    // Scattered over the walker, so that the order they are found in is not the order they were made in.
                    var k = (made * 37) % 49;
                    PhysicsScene.Block(s, $"{prefix}{i:00}", 0.3f - (k % 7 * 0.1f), 0.3f - (k / 7 * 0.1f), trigger: true);
                }
            }

            Group("leave", leaving);
            Group("stay", staying);
            Group("moved", moved);
            PhysicsScene.Body<BoxCollider>(s, "walker", Vector2.Zero).Size = Vector2.One;
        });
        PhysicsScene.Record(t.Scene.Find("walker")!, log);
        t.Run(1);
        log.Clear();

        // Switched off last made first, so that the waiting exits are not queued in the order they are delivered.
        for (var i = leaving - 1; i >= 0; i--)
        {
            t.Scene.Find($"leave{i:00}")!.SetActive(false);
        }

        for (var i = 0; i < moved; i++)
        {
            t.Scene.Find($"moved{i:00}")!.Position = new Vector3(50, 0, 0);
        }

        PhysicsScene.Block(t.Scene, "late", 0, 0, trigger: true);
        t.Run(1);

        static IEnumerable<string> Of(string kind, string prefix, int count) =>
            Enumerable.Range(0, count).Select(i => $"2 {kind} walker: walker>{prefix}{i:00}");
        Assert.Equal(
            [
                .. Of("exit", "leave", leaving), "2 enter walker: walker>late", .. Of("stay", "stay", staying),
                .. Of("exit", "moved", moved),
            ],
            log);
    }
}
