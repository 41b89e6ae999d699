using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Automation;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Level;

namespace Blockhouse.Game.Tests.Endings;

/// <summary>
/// Each way out of the shipped house won from a fresh start as a player wins it: the scripts hold keys, mouse
/// clicks (on the interface, and on world points turned into screen points through the camera), drags and waits,
/// and nothing that hands the player an item, moves him or presses a control by name.
/// </summary>
public sealed class RealEscapeRunTests
{
    public const string Boat = "escape-boat-real.txt";
    public const string Helicopter = "escape-helicopter-real.txt";

    /// <summary>The end panel says how the game ended; the win panel has its own title.</summary>
    [Theory]
    [InlineData(Boat, "gameEndUI", "gameWinUI", "boat", GameEnding.SailedAway)]
    [InlineData(Helicopter, "gameWinUI", "gameEndUI", "helicopter", null)]
    public void The_escape_is_won_from_a_fresh_start(string script, string shown, string hidden, string vehicle, GameEnding? ending)
    {
        using var dump = LevelScripts.Run(script, seed: 1);
        var root = dump.RootElement;
        var panels = root.GetProperty("panels");
        Assert.True(panels.GetProperty(shown).GetBoolean(), panels.ToString());
        Assert.False(panels.GetProperty(hidden).GetBoolean());
        Assert.True(root.GetProperty("globals").GetProperty("globalFinish").GetBoolean());

        // The game is over: the goal line and the prompts have nothing more to say.
        var guidance = root.GetProperty("guidance");
        Assert.Equal("", guidance.GetProperty("goal").GetString());
        Assert.Equal("", guidance.GetProperty("prompt").GetString());

        // Both parts of the vehicle were made and used up on the way.
        var parts = vehicle == "boat" ? GoalLine.BoatParts : GoalLine.HelicopterParts;
        var held = root.GetProperty("inventory").EnumerateArray().Select(s => s.GetProperty("name").GetString()).ToList();
        Assert.All(parts, p => Assert.DoesNotContain(p, held));

        if (ending is { } how)
        {
            var shownTexts = root.GetProperty("objects").EnumerateArray()
                .Where(o => o.GetProperty("active").GetBoolean() && o.TryGetProperty("text", out _))
                .Select(o => o.GetProperty("text").GetString());
            Assert.Contains(GameEndings.Text(how), shownTexts);
        }
    }

    /// <summary>What a player can do: keys, the mouse (clicks at screen points or world points seen through the camera), waits.</summary>
    [Theory]
    [InlineData(Boat)]
    [InlineData(Helicopter)]
    public void The_script_holds_only_real_input(string script)
    {
        var path = Path.Combine(LevelScripts.ScriptsFolder(), script);
        var commands = Blockhouse.GameScript.Load(path);
        var foreign = commands
            .Where(c => c is not (WaitCommand or KeyCommand or MouseCommand or TapCommand or TapWorldCommand or DumpCommand))
            .Select(c => $"line {c.Line}: {c.GetType().Name}");
        Assert.Empty(foreign);

        // Read as text too: not a give, teleport or press line, not even one a later reader would take differently.
        var words = File.ReadAllLines(path).Select(l => l.Split('#')[0].Trim().Split(' ')[0]);
        Assert.DoesNotContain(words, w => w is "give" or "teleport" or "press" or "joystick" or "touch");
    }

    /// <summary>
    /// The interface points the scripts click, each with what it is meant to hit: when a panel's layout moves, this
    /// names the click that now misses instead of leaving a run that fails thousands of frames later.
    /// </summary>
    private static readonly (float X, float Y, string Panel, string Target)[] Clicks =
    [
        (406, 672, "bar", "0"), (484, 672, "bar", "1"), (562, 672, "bar", "2"), (718, 672, "bar", "4"),
        (689, 453, "chest", "0"),
        (689, 459, "furnace", "ironBar"),
        (689, 325, "crafting", "wood2"), (753, 325, "crafting", "stick"), (881, 453, "crafting", "piston"),
        (689, 581, "crafting", "boatEngine"), (1009, 517, "crafting", "boat"),
        (753, 581, "crafting", "helicopter"), (817, 581, "crafting", "propeler"),
    ];

    [Theory]
    [InlineData(Boat)]
    [InlineData(Helicopter)]
    public void Every_click_on_the_interface_lands_on_the_slot_or_recipe_it_is_meant_for(string script)
    {
        var s = GameFixture.Start(seed: 1);
        s.Step(30);
        var c = s.Controller!;
        foreach (var command in Blockhouse.GameScript.Load(Path.Combine(LevelScripts.ScriptsFolder(), script)))
        {
            var point = command switch
            {
                TapCommand t => t.Position,
                MouseCommand { Action: not MouseAction.Move } m => m.Position,
                _ => (Vector2?)null,
            };
            if (point is not { } p)
            {
                continue;
            }

            var click = Clicks.FirstOrDefault(k => k.X == p.X && k.Y == p.Y);
            Assert.True(click.Panel is not null, $"line {command.Line}: ({p.X}, {p.Y}) is no click this test knows");
            var target = Target(c, click.Panel, click.Target);
            Assert.True(target.GetComponent<UiRect>()!.Contains(p), $"line {command.Line}: ({p.X}, {p.Y}) misses {click.Panel} {click.Target}");
        }
    }

    private static GameObject Target(Controller c, string panel, string target) => panel switch
    {
        "bar" => c.invButtons[int.Parse(target, System.Globalization.CultureInfo.InvariantCulture)]!,
        "chest" => c.cheButtons[int.Parse(target, System.Globalization.CultureInfo.InvariantCulture)]!,
        _ => Recipe(panel == "furnace" ? c.furnaceInventory! : c.craftingInventory!, target),
    };

    /// <summary>The recipe button making <paramref name="name"/>, its panel shown so that it is laid out as the player sees it.</summary>
    private static GameObject Recipe(GameObject panel, string name)
    {
        panel.SetActive(true);
        return panel.GetComponent<RecipePanelView>()!.Entries.Single(e => e.Button.createName == name).Button.GameObject;
    }
}
