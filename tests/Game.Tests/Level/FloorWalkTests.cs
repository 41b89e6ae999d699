using System.Globalization;
using Blockhouse.Engine;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Level;

/// <summary>
/// Each floor of the shipped level is walked end to end with the keys alone, the ladders climbed on the way: the
/// player's feet stay on the floor all along (no fall into a ladder shaft, no hop over furniture) and he gets to
/// both ends. Dezira is set aside: these walks are about the floors, not about being caught.
/// </summary>
public sealed class FloorWalkTests
{
    private const float Cell = Templates.Cell;

    /// <summary>
    /// A route is steps separated by ';': "ladder X" walks to the ladder in column X and stops there, "up ROW"
    /// and "down ROW" climb it to the floor whose walkers stand in that row, "walk X" walks to world x X (a far end), "hop X" walks there over a step the
    /// level means, with one jump. The floor is the row
    /// the player stands in; from the first walk after the last climb his height is checked every frame.
    /// </summary>
    [Theory]
    [InlineData("ground floor, west: over the cellar hatch and through the kitchen", 0, "walk -21.0")]
    [InlineData("ground floor, east: the hall and the living room", 0, "walk 17.9")]
    [InlineData("the fields: over the back door's step, through the pen's gates and the chickens to the bridge", 0, "walk -21.0; hop -25.0; walk -61.0")]
    [InlineData("upstairs: the library to the lever, then over the hatch to the bedroom's end", 5, "ladder 0; up 5; walk 3.5; walk -24.0")]
    [InlineData("upstairs: the bathroom to the bath and back over its hatch", 5, "ladder 8; up 5; walk 14.7; walk 12.5")]
    [InlineData("attic: to the blue door, then over its hatch to the far end", 9, "ladder 0; up 5; ladder -2; up 9; walk 0.3; walk -16.2")]
    [InlineData("cellar: the wine cellar, then the landing to the gold door", -4, "ladder -3; down -4; walk -14.6; walk 0.3")]
    public void Each_floor_is_crossed_end_to_end_without_a_fall_or_a_hop(string floor, int row, string route)
    {
        var s = GameFixture.Start();
        s.Scene.FindWithTag("dezira")!.SetActive(false);
        s.Scene.FindWithTag("deziraCollider")!.SetActive(false);
        s.Step(30);
        var man = s.Controller!.player!;
        var standing = Standing(row);
        var steps = route.Split(';', StringSplitOptions.TrimEntries);
        var lastClimb = Array.FindLastIndex(steps, st => st.Split(' ')[0] is "up" or "down" or "hop");
        var checking = false;
        var trace = new List<string>();

        // One frame of a step: its trace, and once checked, the feet on the floor.
        void Frame()
        {
            s.Step();
            var p = man.Position2;
            if (trace.Count < 400)
            {
                trace.Add($"{p.X:0.0},{p.Y:0.00}");
            }

            if (checking)
            {
                Assert.True(MathF.Abs(p.Y - standing) < Tolerance, $"{floor}: the player left the floor at x {p.X:0.00}, y {p.Y:0.00} (floor {standing:0.00}): {string.Join(" ", trace)}");
            }
        }

        for (var i = 0; i < steps.Length; i++)
        {
            var words = steps[i].Split(' ');
            switch (words[0])
            {
                case "ladder":
                    WalkTo(s, float.Parse(words[1], CultureInfo.InvariantCulture) * Cell, atLadder: true, Frame);
                    break;
                case "up" or "down":
                    Climb(s, words[0] == "up" ? Key.Up : Key.Down, Standing(int.Parse(words[1], CultureInfo.InvariantCulture)), Frame);
                    break;
                case "hop":
                    s.Host.KeyDown(Key.Up);
                    s.Step();
                    s.Host.KeyUp(Key.Up);
                    WalkTo(s, float.Parse(words[1], CultureInfo.InvariantCulture), atLadder: false, Frame);
                    break;
                case "walk":
                    if (i > lastClimb && !checking)
                    {
                        Settle(s, standing);
                        checking = true;
                    }

                    WalkTo(s, float.Parse(words[1], CultureInfo.InvariantCulture), atLadder: false, Frame);
                    break;
            }
        }

        Assert.False(s.Player!.ladderClimb);
    }

    /// <summary>The player's height standing in a row: on the block below it, his feet a hair above.</summary>
    private static float Standing(int row) => (row * Cell) - (Cell / 2) + PlayerFigure.HalfHeight + 0.01f;

    /// <summary>How far the feet may be off the floor's level: a stick underfoot lifts them a little; a fall into a
    /// shaft or a hop over furniture is a cell or more.</summary>
    private const float Tolerance = 0.2f;

    /// <summary>Holds the arrow towards <paramref name="x"/> until the player gets there (or, at a ladder, touches it).</summary>
    private static void WalkTo(GameSession s, float x, bool atLadder, Action frame)
    {
        var man = s.Controller!.player!;
        var key = x < man.Position2.X ? Key.Left : Key.Right;
        s.Host.KeyDown(key);
        bool There() => atLadder
            ? s.Player!.ladderCol is { IsDestroyed: false } ladder && MathF.Abs(ladder.Position.X - x) < 0.01f
            : key == Key.Left ? man.Position2.X <= x : man.Position2.X >= x;
        for (var f = 0; f < 600 && !There(); f++)
        {
            frame();
        }

        s.Host.KeyUp(key);
        Assert.True(There(), $"the player never got to x {x:0.00}{(atLadder ? "'s ladder" : "")}: he stands at {man.Position2}");
        frame();
    }

    /// <summary>Holds Up or Down on the ladder until the player is at standing height on the floor he climbs to.</summary>
    private static void Climb(GameSession s, Key key, float standing, Action frame)
    {
        var man = s.Controller!.player!;
        s.Host.KeyDown(key);
        bool There() => key == Key.Up ? man.Position2.Y >= standing + 0.2f : man.Position2.Y <= standing + 0.02f;
        for (var f = 0; f < 600 && !There(); f++)
        {
            frame();
        }

        s.Host.KeyUp(key);
        Assert.True(There(), $"the climb never got to y {standing:0.00}: he is at {man.Position2}");
        frame();
    }

    /// <summary>Gives a player hanging at a ladder's top a moment: the next walk steps off onto the floor.</summary>
    private static void Settle(GameSession s, float standing)
    {
        var man = s.Controller!.player!;
        if (MathF.Abs(man.Position2.Y - standing) < Tolerance)
        {
            return;
        }

        // Off the ladder's top with one step aside, he drops onto the floor; that short drop is the climb's end.
        var key = Key.Left;
        s.Host.KeyDown(key);
        s.Step(3);
        s.Host.KeyUp(key);
        for (var f = 0; f < 120 && MathF.Abs(man.Position2.Y - standing) >= Tolerance; f++)
        {
            s.Step();
        }

        s.Step(10);
        Assert.InRange(man.Position2.Y, standing - Tolerance, standing + Tolerance);
    }

    /// <summary>
    /// The cellar ladder through the launcher, keys and waits only: Down from its hatch, let go half way (he holds on
    /// in the shaft), or held to the cellar floor and walked on to the end of the wine cellar.
    /// </summary>
    [Theory]
    [InlineData("house-ladder-hold.txt", true)]
    [InlineData("house-cellar.txt", false)]
    public void The_cellar_ladder_is_climbed_down_with_the_down_key(string script, bool heldHalfWay)
    {
        using var dump = LevelScripts.Run(script);
        var player = dump.RootElement.GetProperty("player");
        var (x, y) = (player.GetProperty("x").GetSingle(), player.GetProperty("y").GetSingle());
        if (heldHalfWay)
        {
            Assert.Equal(-3 * Cell, x, 2);
            Assert.InRange(y, Standing(-4) + 1, Standing(0) - 1.6f);
            Assert.True(player.GetProperty("ladderClimb").GetBoolean());
            Assert.Equal(0, player.GetProperty("vy").GetSingle(), 2);
        }
        else
        {
            Assert.InRange(x, -15f, -14f);
            Assert.InRange(y, Standing(-4) - Tolerance, Standing(-4) + Tolerance);
            Assert.False(player.GetProperty("ladderClimb").GetBoolean());
        }
    }
}
