/*
 * Plays a scripted input file against the "Level" scene and checks the state it leaves behind. The
 * runner acts before each host step, for at most 220 frames, and the assertions then read the
 * player's contact, the open panels and the tooltip's recipe.
 */
using System.Runtime.CompilerServices;
using Blockhouse.Engine.Automation;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Tests.Crafting;

/// <summary>The scripted look at the crafting panel in the real house, as the screenshot is taken.</summary>
public sealed class CraftingScriptTests
{
    [Fact]
    public void At_the_kitchen_table_the_script_opens_the_crafting_panel_with_the_piston_s_tooltip()
    {
        var s = GameFixture.Start("Level");
        var path = Path.Combine(Folder(), "crafting-tooltip.txt");
        var runner = new ScriptRunner(s, GameScript.Load(path), path);
        // The cap ends a script that never finishes; the assertions below then judge whatever
        // state was reached.
        for (var frame = 0; frame < 220 && !runner.Finished; frame++)
        {
            runner.BeforeFrame();
            s.Host.Step();
        }

        var c = s.Controller!;
        Assert.NotNull(s.Player!.craftingCol);
        Assert.True(c.longInventory!.ActiveSelf);
        Assert.True(c.craftingInventory!.ActiveSelf);
        Assert.True(c.tutorialCraft!.ActiveSelf);
        Assert.Equal("piston", c.tutorialOver!.GetComponent<CraftInventoryInfo>()!.createName);
        Assert.Equal("1", Workshop.CountOf(c.tutorialOver));
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the script is read from beside the source.
    /// </summary>
    private static string Folder([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;
}
