using System.Globalization;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds the crafting and furnace panels (beside the long inventory, where the chest panel stands), the
/// recipe tooltip, the drop button, and binds the more button and the eat button to their behaviours.
/// </summary>
public static class CraftingPanels
{
    public const float Slot = InventoryPanels.Slot;
    public const float Gap = InventoryPanels.Gap;
    public const float Pad = InventoryPanels.Pad;
    public const float TitleHeight = InventoryPanels.TitleHeight;

    /// <summary>Six columns keep the tooltip of the last column on a 16:9 screen.</summary>
    public const int Columns = 6;

    /// <summary>The tooltip background at scale 1; one requirement shows it at 0.75, each further one adds 0.625.</summary>
    public const float TooltipBase = 96;

    public const float TooltipCell = 48;

    public const string MoreButtonName = "MoreItemButton";

    private const int PanelLayer = 3;
    private const int TooltipLayer = 16;
    private const float FuelRow = 52;

    public static void Build(Scene scene, GameObject hud, Controller controller)
    {
        var root = Canvas(scene, "CraftingUI", PanelLayer, UiLayout.Play);
        controller.craftingInventory = BuildPanel(scene, root, controller, "craftingInventory", "CRAFTING", RecipePlace.Crafting);
        controller.furnaceInventory = BuildPanel(scene, root, controller, "furnaceInventory", "FURNACE", RecipePlace.Furnace);
        controller.tutorialCraft = BuildTooltip(scene, Recipes.MostRequirements);
        controller.tutorialOver = null;

        BuildDropButton(scene, hud, controller);
        BindMoreButton(controller);
        if (ContextButtons.Entry(controller, ContextButtons.Eat) is { } eat)
        {
            // The valve binding comes first; the eat binding leaves the press to it while a valve is touched.
            Bind<EatButton>(eat, "ButtonEat", b => b.ButtonEat);
        }
    }

    /// <summary>
    /// Child 0 the title, child 1 the body: body child 0 the list's backing, child 1 the recipe list (child k
    /// is recipe k: its child 0 the button with the picture, child 1 the count); in the furnace body child 2
    /// is the fuel display (child 0 the coal picture, child 1 the count).
    /// </summary>
    private static GameObject BuildPanel(Scene scene, GameObject root, Controller controller, string name, string title, RecipePlace place)
    {
        var recipes = Recipes.Of(place);
        var rows = (recipes.Count + Columns - 1) / Columns;
        var gridHeight = (rows * Slot) + ((rows - 1) * Gap);
        var fuel = place == RecipePlace.Furnace ? Gap + FuelRow : 0;
        var size = new Vector2((2 * Pad) + (Columns * Slot) + ((Columns - 1) * Gap), Pad + TitleHeight + gridHeight + fuel + Pad);

        var panel = Panel(scene, root, name, BottomCenter, new Vector2(Gap, -InventoryPanels.AboveShortBar), size);
        panel.GetComponent<UiRect>()!.Pivot = BottomLeft;
        Label(scene, panel, "Title", title, 24, TopLeft, new Vector2(Pad, Pad - 4), new Vector2(260, TitleHeight), TextAlign.Left);

        var body = Rect(scene, panel, "Body", TopLeft, Vector2.Zero, size);
        var backing = Image(scene, body, "Grid", null, new Color(0, 0, 0, 0.25f), TopLeft, new Vector2(Pad - 4, Pad + TitleHeight - 4),
            new Vector2((Columns * Slot) + ((Columns - 1) * Gap) + 8, gridHeight + 8));
        backing.GetComponent<UiImage>()!.PreserveAspect = false;

        var list = Rect(scene, body, "Recipes", TopLeft, new Vector2(Pad, Pad + TitleHeight), new Vector2(size.X - (2 * Pad), gridHeight));
        var view = panel.AddComponent<RecipePanelView>();
        view.List = list;
        var entries = new RecipeEntryView[recipes.Count];
        for (var k = 0; k < recipes.Count; k++)
        {
            entries[k] = BuildEntry(scene, list, k, recipes[k], controller);
        }

        view.Entries = entries;
        if (place == RecipePlace.Furnace)
        {
            BuildFuel(scene, body, controller, new Vector2(Pad, Pad + TitleHeight + gridHeight + Gap), view);
        }

        panel.SetActive(false);
        return panel;
    }

    private static RecipeEntryView BuildEntry(Scene scene, GameObject list, int k, Recipe recipe, Controller controller)
    {
        var at = new Vector2(k % Columns * (Slot + Gap), k / Columns * (Slot + Gap));
        var entry = Image(scene, list, "Recipe" + k, GameArt.Get("ui/slot"), Color.White, TopLeft, at, new Vector2(Slot, Slot));
        entry.GetComponent<UiImage>()!.PreserveAspect = false;

        var icon = Image(scene, entry, recipe.CreateName, SlotPicture.Icon(controller, recipe.CreateIndex), CraftInventoryInfo.Dimmed, Center, Vector2.Zero,
            new Vector2(Slot * 0.78f, Slot * 0.78f), touchTarget: true);
        var info = icon.AddComponent<CraftInventoryInfo>();
        info.requirementsName = (string[])recipe.RequirementsName.Clone();
        info.requirementsValue = (int[])recipe.RequirementsValue.Clone();
        info.requirementsIndex = (int[])recipe.RequirementsIndex.Clone();
        info.createName = recipe.CreateName;
        info.createSize = recipe.CreateSize;
        info.createIndex = recipe.CreateIndex;
        var click = icon.AddComponent<UiButton>();
        if (recipe.Place == RecipePlace.Crafting)
        {
            click.OnClick("CraftButton", info.CraftButton);
        }
        else
        {
            click.OnClick("FurnaceButton", info.FurnaceButton);
        }

        var count = Label(scene, entry, "Count", "", 22, BottomRight, new Vector2(-Slot * 0.13f, -Slot * 0.09f), new Vector2(Slot - 12, 24), TextAlign.Right);
        if (recipe.CreateSize > 1)
        {
            // How many one use makes, small in the top corner.
            Label(scene, entry, "Makes", "x" + recipe.CreateSize.ToString(CultureInfo.InvariantCulture), 16, TopLeft, new Vector2(5, 3),
                new Vector2(Slot - 10, 22), TextAlign.Left, new Color(0.8f, 0.78f, 0.7f));
        }

        return new RecipeEntryView(info, icon.GetComponent<UiImage>()!, count.GetComponent<UiText>()!);
    }

    private static void BuildFuel(Scene scene, GameObject body, Controller controller, Vector2 at, RecipePanelView view)
    {
        var fuel = Rect(scene, body, "Fuel", TopLeft, at, new Vector2(220, FuelRow));
        var picture = Image(scene, fuel, "FuelImage", SlotPicture.Icon(controller, Items.Coal), Color.White, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var count = Label(scene, fuel, "FuelCount", "0", 24, new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(60, 32), TextAlign.Left);
        view.FuelPicture = picture.GetComponent<UiImage>();
        view.FuelCount = count.GetComponent<UiText>();
        Label(scene, fuel, "FuelLabel", "COAL", 18, new Vector2(0, 0.5f), new Vector2(108, 0), new Vector2(110, 28), TextAlign.Left,
            new Color(0.8f, 0.78f, 0.7f));
    }

    /// <summary>Child 0 the background (scaled to the requirements), children 1 and up one cell each: a picture with its count as child 0.</summary>
    private static GameObject BuildTooltip(Scene scene, int cells)
    {
        var layer = Canvas(scene, "TooltipUI", TooltipLayer, UiLayout.Play);
        var width = (((cells - 1) * CraftInventoryInfo.FurtherCellScale) + CraftInventoryInfo.FirstCellScale) * TooltipBase;
        var tip = Rect(scene, layer, "tutorialCraft", TopLeft, Vector2.Zero, new Vector2(width, TooltipBase * CraftInventoryInfo.FirstCellScale));
        var background = Panel(scene, tip, "Background", TopLeft, Vector2.Zero, new Vector2(TooltipBase, TooltipBase), touchTarget: false);
        background.LocalScale = new Vector3(CraftInventoryInfo.FirstCellScale, CraftInventoryInfo.FirstCellScale, 1);

        var margin = ((TooltipBase * CraftInventoryInfo.FirstCellScale) - TooltipCell) / 2;
        var pitch = TooltipBase * CraftInventoryInfo.FurtherCellScale;
        var views = new TooltipCellView[cells];
        for (var k = 0; k < cells; k++)
        {
            var cell = Image(scene, tip, "Cell" + k, null, Color.White, TopLeft, new Vector2(margin + (k * pitch), margin), new Vector2(TooltipCell, TooltipCell));
            var picture = cell.GetComponent<UiImage>()!;
            picture.RaycastTarget = false;
            var count = Label(scene, cell, "Count", "", 20, BottomRight, new Vector2(4, 6), new Vector2(TooltipCell, 22), TextAlign.Right);
            views[k] = new TooltipCellView(cell, picture, count.GetComponent<UiText>()!);
        }

        var view = tip.AddComponent<RecipeTooltipView>();
        view.Background = background;
        view.Cells = views;

        tip.SetActive(false);
        return tip;
    }

    /// <summary>Left of the short bar, at its height.</summary>
    private static void BuildDropButton(Scene scene, GameObject hud, Controller controller)
    {
        var barHalf = LevelScene.ShortBarWidth / 2f;
        var drop = Button(scene, hud, "DropButton", GameArt.Get("ui/drop"), null, BottomCenter, new Vector2(-barHalf - 10, -12), new Vector2(72, 72));
        drop.GetComponent<UiRect>()!.Pivot = BottomRight;
        Bind<DropButton>(drop, "ButtonDrop", b => b.ButtonDrop);
        ControlsHud.AddKeyLabel(scene, drop, "drop");
    }

    /// <summary>The more button is one of the short bar's objects; it gets its behaviour here.</summary>
    private static void BindMoreButton(Controller controller)
    {
        if (controller.ShortBar?.MoreButton is { } more)
        {
            Bind<MoreButton>(more, "ButtonMore", b => b.ButtonMore);
            ControlsHud.AddKeyLabel(more.Scene, more, "more");
        }
    }
}
