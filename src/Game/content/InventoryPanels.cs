using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds the inventory interface: the long inventory above the short bar, the chest panel beside it, the
/// carried-stack icon, the block cursor and the touch dispatcher, and the pad's cursor and panel focus.
/// </summary>
public static class InventoryPanels
{
    public const float Slot = 58;
    public const float Gap = 6;
    public const float Pad = 14;
    public const float TitleHeight = 30;
    public const int Columns = 8;

    /// <summary>The panels stand this far above the bottom edge: just over the short bar.</summary>
    public const float AboveShortBar = 96;

    public static readonly Vector2 PanelSize = new(
        2 * Pad + Columns * Slot + (Columns - 1) * Gap,
        Pad + TitleHeight + 3 * Slot + 2 * Gap + Pad);

    public static void Build(Scene scene, GameObject hud, Controller controller)
    {
        _ = hud;
        BuildingTemplates.SetCropPictures(controller);

        // Panels on their own layer above the on-screen controls, so an open panel takes the touches.
        var root = Canvas(scene, "InventoryUI", 3, UiLayout.Play);
        controller.longInventory = BuildLongInventory(scene, root, controller);
        controller.chestInventory = BuildChestPanel(scene, root, controller);
        controller.moverInventory = BuildCarriedIcon(scene);
        controller.blockCursor = BuildBlockCursor(scene);
        scene.CreateObject("TouchControl").AddComponent<TouchControl>();
        PadCursor.Build(scene);
        PanelFocus.Build(scene);
    }

    /// <summary>
    /// Children 0 to 2 are the title, the hint and the slot grid's backing; children 3 to 23 show slots 7 to 27.
    /// Slots 6 and 28 follow as children 24 and 25, so every slot a pick-up may fill can be seen and dragged.
    /// </summary>
    private static GameObject BuildLongInventory(Scene scene, GameObject root, Controller controller)
    {
        var panel = SidePanel(scene, root, "longInventory", new Vector2(-Gap, -AboveShortBar), BottomRight);
        Label(scene, panel, "Title", "INVENTORY", 24, TopLeft, new Vector2(Pad, Pad - 4), new Vector2(260, TitleHeight), TextAlign.Left);
        Label(scene, panel, "Hint", "DRAG TO MOVE", 16, TopRight, new Vector2(-Pad, Pad + 2), new Vector2(220, TitleHeight - 6), TextAlign.Right,
            colour: new Color(0.8f, 0.78f, 0.7f));
        GridBacking(scene, panel);

        var slots = new List<int>();
        for (var slot = Inventory.Inventory.FirstLongSlot; slot <= Inventory.Inventory.LastLongSlot; slot++)
        {
            slots.Add(slot);
        }

        slots.Add(6);
        slots.Add(28);
        foreach (var slot in slots)
        {
            // Laid out in slot order, 6 to 28, whatever the child order.
            var button = LevelScene.SlotButton(scene, panel, "InvButton" + slot, CellPosition(slot - 6), Slot, slot, shortInv: false, controller);
            controller.invButtons[slot] = button;
        }

        panel.SetActive(false);
        return panel;
    }

    /// <summary>Children 0 to 21 show chest slots 0 to 21; the last child, the title, is no slot.</summary>
    private static GameObject BuildChestPanel(Scene scene, GameObject root, Controller controller)
    {
        var panel = SidePanel(scene, root, "chestInventory", new Vector2(Gap, -AboveShortBar), BottomLeft);
        var buttons = new GameObject?[Chest.SlotCount];
        for (var k = 0; k < Chest.SlotCount; k++)
        {
            buttons[k] = ChestSlotButton(scene, panel, k, controller);
        }

        Label(scene, panel, "Title", "CHEST", 24, TopLeft, new Vector2(Pad, Pad - 4), new Vector2(260, TitleHeight), TextAlign.Left);
        controller.cheButtons = buttons;
        panel.SetActive(false);
        return panel;
    }

    private static GameObject ChestSlotButton(Scene scene, GameObject panel, int k, Controller controller)
    {
        var button = Image(scene, panel, "CheButton" + k, GameArt.Get("ui/slot"), Color.White, TopLeft, CellPosition(k), new Vector2(Slot, Slot), touchTarget: true);
        button.GetComponent<UiImage>()!.PreserveAspect = false;
        button.Tag = "cheButton";
        button.AddComponent<ChestInventoryButton>().index = k;
        LevelScene.AddSlotFace(scene, button, Slot, controller);
        return button;
    }

    /// <summary>A panel over the bottom centre; its pivot corner decides on which side of the centre it stands.</summary>
    private static GameObject SidePanel(Scene scene, GameObject root, string name, Vector2 position, Vector2 pivot)
    {
        var panel = Panel(scene, root, name, BottomCenter, position, PanelSize);
        panel.GetComponent<UiRect>()!.Pivot = pivot;
        return panel;
    }

    private static void GridBacking(Scene scene, GameObject panel)
    {
        var size = new Vector2(Columns * Slot + (Columns - 1) * Gap + 8, 3 * Slot + 2 * Gap + 8);
        var backing = Image(scene, panel, "Grid", null, new Color(0, 0, 0, 0.25f), TopLeft, new Vector2(Pad - 4, Pad + TitleHeight - 4), size);
        backing.GetComponent<UiImage>()!.PreserveAspect = false;
    }

    private static Vector2 CellPosition(int cell) =>
        new(Pad + cell % Columns * (Slot + Gap), Pad + TitleHeight + cell / Columns * (Slot + Gap));

    /// <summary>The carried stack's icon: an image on the layer above the panels, centred under the pointer.</summary>
    private static GameObject BuildCarriedIcon(Scene scene)
    {
        var layer = Canvas(scene, "CarryUI", 15, UiLayout.Play);
        var icon = Image(scene, layer, "moverInventory", null, Color.White.WithAlpha(0), TopLeft, Vector2.Zero, new Vector2(44, 44), pivot: Center);
        icon.AddComponent<MoverInventory>();
        icon.SetActive(false);
        return icon;
    }

    /// <summary>The marker over the cell under the pointer, drawn in front of the blocks; hidden until a touch near the player.</summary>
    private static GameObject BuildBlockCursor(Scene scene)
    {
        var cursor = scene.CreateObject("blockCursor");
        var sprite = cursor.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("ui/cursor");
        sprite.Size = new Vector2(Grid.Cell, Grid.Cell);
        sprite.SortingLayer = "Front";
        sprite.Visible = false;
        cursor.AddComponent<BlockCursor>();
        return cursor;
    }
}
