/*
 * Each row damages a freshly started level in one way, and the test expects Invariants to report
 * it at the very next check. A clean check comes first, which shows that the breach reported
 * afterwards comes from the row's own change.
 */
using System.Numerics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Soak;

/// <summary>The monkey's checks catch each kind of breach they stand for, in the frame it happens.</summary>
public sealed class InvariantTests
{
    /// <summary>
    /// The slot rows rely on slots 2, 4 and 9 being empty at the start, since the expected text
    /// shows all three values of the slot.
    /// </summary>
    public static TheoryData<string, Action<GameSession>, string> Breaches => new()
    {
        { "an error line", s => s.Runtime.Log.Error("something broke"), "the log has an error: error: something broke" },
        { "a count without a name", s => s.Inventory!.invSize[4] = 3, "player slot 4 is (\"\", 3, 0)" },
        { "an index without a name", s => s.Inventory!.invIndex[9] = 12, "player slot 9 is (\"\", 0, 12)" },
        { "a name without a count", s => s.Inventory!.invName[2] = "dirt", "player slot 2 is (\"dirt\", 0, 0)" },
        { "a selection off the bar", _ => Controller.globalInvSelect = 6, "globalInvSelect is 6" },
        { "a negative chest count", s => s.Scene.FindComponent<Game.Inventory.Chest>()!.invSize[5] = -1, "chest" },
        { "the player below the world", s => s.Controller!.player!.Position = new Vector3(0, -500, 0), "outside the world" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void A_breach_is_caught_in_the_frame_it_happens(string what, Action<GameSession> breach, string expected)
    {
        var s = GameFixture.Start("Level");
        var invariants = new Invariants(s);
        s.Step(5);
        invariants.Check();
        Assert.True(invariants.Breach is null, invariants.Breach);

        // No frame is stepped in between, so the game cannot alter the damage before it is
        // checked.
        breach(s);
        invariants.Check();

        Assert.True(invariants.Breach?.Contains(expected, StringComparison.Ordinal) == true, $"{what}: {invariants.Breach}");
        // The selection is static and outlives the session, so a 6 left here would breach the
        // first check of a later row.
        Controller.globalInvSelect = 0;
    }
}
