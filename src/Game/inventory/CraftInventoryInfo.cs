using System.Globalization;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// A recipe button of the crafting or the furnace panel: what it takes, what it makes, and the tooltip of
/// its requirements while the pointer rests on it.
/// </summary>
public sealed class CraftInventoryInfo : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public const string NoSpaceMessage = "YOU DON'T HAVE FREE SPACE IN INVENTORY";
    public const int NoSpaceFontSize = 28;

    public const float FirstCellScale = 0.75f;
    public const float FurtherCellScale = 0.625f;

    public static readonly Color Payable = new(1, 1, 1, 1);
    public static readonly Color Dimmed = new(1, 1, 1, 0.3f);

    public string[] requirementsName = [];
    public int[] requirementsValue = [];
    public int[] requirementsIndex = [];
    public string createName = "";
    public int createSize;
    public int createIndex;
    private bool over;

    /// <summary>True while the pointer rests on the button.</summary>
    public bool IsPointerOver => over;

    protected override void OnCloned(Component original)
    {
        requirementsName = (string[])requirementsName.Clone();
        requirementsValue = (int[])requirementsValue.Clone();
        requirementsIndex = (int[])requirementsIndex.Clone();
    }

    /// <summary>Makes the product once at the crafting table, then redraws the crafting list.</summary>
    public void CraftButton() => Make(loadCrafting: true);

    /// <summary>Makes the product once in the furnace, then redraws the furnace list.</summary>
    public void FurnaceButton() => Make(loadCrafting: false);

    private void Make(bool loadCrafting)
    {
        var c = Controller.Of(this);
        var inventory = c?.player?.GetComponent<Inventory>();
        if (c is null || inventory is null)
        {
            return;
        }

        if (inventory.CheckCraftItemsInInventory(requirementsName, requirementsValue) <= 0)
        {
            c.PushNotification(MissingMessage(inventory), NoSpaceFontSize);
            Feedback.Play(c, Feedback.Refused);
            return;
        }

        // The product goes in first: a full inventory refuses it before anything is paid.
        if (!inventory.InputItemInInventory(createName, createSize, createIndex))
        {
            c.PushNotification(NoSpaceMessage, NoSpaceFontSize);
            return;
        }

        inventory.MinusItemsInInventory(requirementsName, requirementsValue, loadCrafting);
        Feedback.Play(c, Feedback.Craft);

        // Paying may have emptied the selected slot; the eat button must follow.
        inventory.SetSelectedForButtonUI();
    }

    /// <summary>What a recipe that cannot be paid lacks, as "YOU NEED 2 MORE PLANKS" (each missing kind, joined by "AND").</summary>
    public string MissingMessage(Inventory inventory)
    {
        var parts = new List<string>();
        for (var k = 0; k < requirementsName.Length; k++)
        {
            var missing = requirementsValue[k] - inventory.CountSingleItem(requirementsName[k]);
            if (missing > 0)
            {
                var name = missing == 1 ? ItemNames.Display(requirementsName[k]) : ItemNames.Plural(requirementsName[k]);
                parts.Add(missing.ToString(CultureInfo.InvariantCulture) + " MORE " + name.ToUpperInvariant());
            }
        }

        return "YOU NEED " + string.Join(" AND ", parts);
    }

    public void OnPointerEnter(PointerEvent e) => ShowTooltip();

    public void OnPointerExit(PointerEvent e) => HideTooltip();

    /// <summary>A panel that closes under the pointer sends no leave; the tooltip must not stay behind.</summary>
    protected override void OnDisable() => HideTooltip();

    /// <summary>Fills the tooltip's cells with the requirements, sizes its background and shows it at the pointer.</summary>
    public void ShowTooltip()
    {
        over = true;
        var c = Controller.Of(this);
        var tip = c?.tutorialCraft;
        var view = c?.Tooltip;
        if (c is null || tip is null || view is null)
        {
            return;
        }

        var n = requirementsName.Length;
        for (var k = 0; k < view.Cells.Length; k++)
        {
            var cell = view.Cells[k];
            if (k >= n)
            {
                cell.Cell.SetActive(false);
                continue;
            }

            cell.Cell.SetActive(true);
            cell.Picture.Sprite = RequirementIcon(c, requirementsIndex[k]);
            cell.Count.Text = CountText.Of(requirementsValue[k]);
        }

        view.Background?.LocalScale = new Vector3(((n - 1) * FurtherCellScale) + FirstCellScale, FirstCellScale, 1);
        tip.SetActive(true);
        c.tutorialOver = GameObject;
    }

    public void HideTooltip()
    {
        var wasOver = over;
        over = false;
        var c = Controller.Of(this);
        if (c is null || !wasOver)
        {
            return;
        }

        c.tutorialCraft?.SetActive(false);
        c.tutorialOver = null;
    }

    /// <summary>
    /// The block's picture where the kind has one, else the item's icon. Never for coal: its block shows the ore
    /// in stone, so recipes show its lump.
    /// </summary>
    public static Sprite? RequirementIcon(Controller c, int index)
    {
        var blockSprite = c.BlockTemplate(index)?.GetComponent<SpriteRenderer>()?.Sprite;
        return blockSprite is not null && index != Items.Coal ? blockSprite : SlotPicture.Icon(c, index);
    }

    /// <summary>Redraws the crafting panel's recipe list for the player's items.</summary>
    public static void LoadCraftingItems(Inventory player)
    {
        LoadList(player, Controller.Of(player)?.CraftingPanel);
    }

    /// <summary>Redraws the furnace panel's recipe list and its coal count.</summary>
    public static void LoadFurnaceItems(Inventory player)
    {
        var panel = Controller.Of(player)?.FurnacePanel;
        LoadList(player, panel);
        panel?.FuelPicture?.Color = Payable;
        panel?.FuelCount?.Text = CountText.Of(player.CountSingleItem("coal"));
    }

    /// <summary>The recipe list of a panel: child k is recipe k.</summary>
    public static GameObject? RecipeList(GameObject? panel) => panel?.GetComponent<RecipePanelView>()?.List;

    /// <summary>Each entry shows how many times it can be made now; those that cannot be paid are dimmed.</summary>
    private static void LoadList(Inventory player, RecipePanelView? panel)
    {
        if (panel is null)
        {
            return;
        }

        foreach (var entry in panel.Entries)
        {
            var button = entry.Button;
            var times = player.CheckCraftItemsInInventory(button.requirementsName, button.requirementsValue);
            entry.Picture.Color = times > 0 ? Payable : Dimmed;
            entry.Count.Text = times > 0 ? CountText.Of(times) : "";
        }
    }
}
