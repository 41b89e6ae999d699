/*
 * Rebuilds the numbers in the player's task text from the recipe table and the level file, so a
 * change to either that the text doesn't follow fails here. Takes reads a recipe and Lying counts
 * what lies in a room; the test joins their results into the sentences it expects, without a
 * running session.
 */
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Guidance;

/// <summary>The task list's counts and places, held to the recipe table and the shipped level.</summary>
public sealed class TaskListTests
{
    /// <summary>
    /// Gives 0 when the recipe doesn't use the input, as IndexOf then returns -1, which
    /// ElementAtOrDefault accepts. The var pattern only names the recipe and always matches.
    /// </summary>
    private static int Takes(string product, string input) =>
        Recipes.All.Single(r => r.CreateName == product) is var r ? r.RequirementsValue.ElementAtOrDefault(Array.IndexOf(r.RequirementsName, input)) : 0;

    /// <summary>
    /// Both column bounds are inclusive, and stack counts are summed, not objects.
    /// </summary>
    private static int Lying(string name, int minX, int maxX, int y) =>
        LevelFile.House().All(LevelKinds.Item).Where(o => o.Text("name") == name && o.Cell.X >= minX && o.Cell.X <= maxX && o.Cell.Y == y).Sum(o => o.Whole("count"));

    [Fact]
    public void The_task_list_counts_are_the_recipes_and_the_levels()
    {
        // Line breaks become spaces so that wrapped sentences still match.
        var text = FlowPanels.TaskTextFor(Wording.Default(phone: false)).Replace("\n", " ", StringComparison.Ordinal);
        var bars = Takes("boatEngine", "ironBar") + Takes("piston", "ironBar");
        var stone = Takes("furnace", "stone") + Takes("piston", "stone");
        var sticksMade = Recipes.All.Single(r => r.CreateName == "stick").CreateSize;
        // Sticks come in batches, so crafts are rounded up: 4 sticks at 3 a craft would be (4 + 2)
        // / 3 = 2 crafts.
        var planks = Takes("boat", "wood2") + Takes("piston", "wood2") + ((Takes("boat", "stick") + sticksMade - 1) / sticksMade * Takes("stick", "wood2"));
        Assert.Contains($"BOAT: {bars} iron bars, {stone} stone, {planks} planks.", text);
        var ore = Lying("iron", 17, 20, 0);
        Assert.Contains($"has {ore} iron ore and {Lying("wood", 17, 20, 0)} logs: mine {bars - ore} more ore", text);
        Assert.Contains($"Coal: {Lying("coal", 1, 9, -4)} in the workshop", text);

        var heliBars = Takes("helicopter", "ironBar") + Takes("propeler", "ironBar");
        Assert.Contains($"HELICOPTER: {heliBars} iron bars, {Takes("helicopter", "glassWhite")} glass, {Takes("propeler", "diamond")} diamonds, {Takes("propeler", "stick")} sticks.", text);
        var stored = Lying("ironBar", 2, 11, 9);
        Assert.Contains($"has {Lying("diamond", 2, 11, 9)} diamonds and {stored} bars: smelt {heliBars - stored} more.", text);
        Assert.Contains("Click the sea", text);
        Assert.Contains("Tap the sea", FlowPanels.TaskTextFor(Wording.Default(phone: true)));
        Assert.DoesNotContain("click", FlowPanels.TaskTextFor(Wording.Default(phone: true)), StringComparison.OrdinalIgnoreCase);
    }
}
