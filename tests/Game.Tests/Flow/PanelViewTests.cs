/*
 * Checks that the typed panel views and the numbered child paths lead to the same components.
 * Single parts are listed in a table of paired lookups, and a theory runs one row per part in the
 * scene that holds its panel. Repeated parts, such as slots, recipe entries and tooltip cells, are
 * walked in loops against their child order. The three helpers at the end do the lookup by index
 * for all of these tests.
 */
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>
/// The game reads the built panels through their views, while other rules (and saved scenes' readers) know the
/// panels by child index: each view must name exactly the object found at its index.
/// </summary>
public sealed class PanelViewTests
{
    /// <summary>
    /// Each entry returns the component named by the view beside the one found by walking child
    /// indices. The furnace coal count, for example, is reached through child 1, then its child 2,
    /// then that one's child 1. A missing panel gives null instead of throwing, and the test then
    /// reports it.
    /// </summary>
    private static readonly Dictionary<string, Func<Controller, (Component? View, Component? AtIndex)>> Parts = new()
    {
        ["end panel score"] = c => (c.EndPanel?.Score, Text(c.gameEndUI, 3)),
        ["end panel ending"] = c => (c.EndPanel?.Ending, Text(c.gameEndUI, 4)),
        ["corner day label"] = c => (c.DayText?.Label, Text(c.dayTextUI, 1)),
        ["day panel label"] = c => (c.DayPanel?.Label, Text(c.dayUI, 1)),
        ["notification message"] = c => (c.Notification?.Message, Text(c.errorNotificationUI, 1)),
        ["notification background"] = c => (c.Notification?.Background, Image(c.errorNotificationUI, 0)),
        ["crafting list"] = c => (c.CraftingPanel?.List?.GetComponent<UiRect>(), Rect(c.craftingInventory, 1, 1)),
        ["furnace list"] = c => (c.FurnacePanel?.List?.GetComponent<UiRect>(), Rect(c.furnaceInventory, 1, 1)),
        ["furnace coal picture"] = c => (c.FurnacePanel?.FuelPicture, Image(c.furnaceInventory, 1, 2, 0)),
        ["furnace coal count"] = c => (c.FurnacePanel?.FuelCount, Text(c.furnaceInventory, 1, 2, 1)),
        ["tooltip background"] = c => (c.Tooltip?.Background?.GetComponent<UiImage>(), Image(c.tutorialCraft, 0)),
        ["sound toggle"] = c => (c.SoundToggle?.Picture, Image(c.settingsUI, 4)),
    };

    /// <summary>
    /// The second value must match a key of Parts exactly, or the lookup throws. A new part needs
    /// an entry in both places to be tested.
    /// </summary>
    public static TheoryData<string, string> Rows() => new()
    {
        { "Level", "end panel score" },
        { "Level", "end panel ending" },
        { "Level", "corner day label" },
        { "Level", "day panel label" },
        { "Level", "notification message" },
        { "Level", "notification background" },
        { "Level", "crafting list" },
        { "Level", "furnace list" },
        { "Level", "furnace coal picture" },
        { "Level", "furnace coal count" },
        { "Level", "tooltip background" },
        { "Menu", "sound toggle" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_view_names_the_object_at_its_child_index(string scene, string part)
    {
        var c = GameFixture.Start(scene).Controller!;
        var (view, atIndex) = Parts[part](c);
        // Has to come first, because two nulls would satisfy Assert.Same and hide a missing panel.
        Assert.NotNull(view);
        Assert.Same(atIndex, view);
    }

    [Fact]
    public void Lists_of_parts_follow_the_child_order()
    {
        var c = GameFixture.Start("Level").Controller!;
        foreach (var button in c.invButtons.Concat(c.cheButtons))
        {
            var view = button!.GetComponent<Game.Inventory.SlotButtonView>()!;
            Assert.Same(Image(button, 0), view.Icon);
            Assert.Same(Text(button, 1), view.Count);
        }

        var entries = c.CraftingPanel!.Entries.Concat(c.FurnacePanel!.Entries).ToList();
        // An empty list would let the loop below pass without comparing anything.
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            // The button is a child of its entry, so the picture and the count are looked up from
            // the button's parent.
            var at = entry.Button.GameObject.Parent!;
            Assert.Same(Image(at, 0), entry.Picture);
            Assert.Same(Text(at, 1), entry.Count);
        }

        var tip = c.tutorialCraft!;
        // Child 0 of the tooltip is its background, so there is one cell fewer than children and
        // cell k is child k + 1.
        Assert.Equal(tip.ChildCount - 1, c.Tooltip!.Cells.Length);
        for (var k = 0; k < c.Tooltip.Cells.Length; k++)
        {
            Assert.Same(tip.GetChild(k + 1), c.Tooltip.Cells[k].Cell);
            Assert.Same(Text(tip, k + 1, 0), c.Tooltip.Cells[k].Count);
        }
    }

    [Fact]
    public void The_skin_preview_colours_every_picture_of_child_4_but_its_first()
    {
        var c = GameFixture.Start("Menu").Controller!;
        var preview = c.skinUI!.GetChild(4)!;
        var atIndex = preview.Children.Skip(1).Select(o => o.GetComponent<UiImage>()).ToList();
        // Compares the two sequences element by element, so the order of the pictures counts as
        // well as which ones they are.
        Assert.Equal(atIndex, c.SkinPreview!.Figure);
    }

    /// <summary>
    /// A null root gives null here and in the two helpers below, so a panel absent from the scene
    /// ends as a failed assertion and not as an exception.
    /// </summary>
    private static UiText? Text(GameObject? root, params int[] path) => root?.GetChildAtPath(path)?.GetComponent<UiText>();

    private static UiImage? Image(GameObject? root, params int[] path) => root?.GetChildAtPath(path)?.GetComponent<UiImage>();

    private static UiRect? Rect(GameObject? root, params int[] path) => root?.GetChildAtPath(path)?.GetComponent<UiRect>();
}
