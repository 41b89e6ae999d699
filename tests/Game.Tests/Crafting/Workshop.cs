using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Crafting;

/// <summary>
/// The test patch of <see cref="TestWorld"/> with a crafting table, a furnace or a chest placed beside the
/// player, and the ways a player works the panels: the more button and the recipe buttons.
/// </summary>
internal sealed class Workshop
{
    private Workshop(TestWorld world)
    {
        W = world;
    }

    public TestWorld W { get; }

    public GameSession S => W.S;

    public Game.Flow.Controller C => W.C;

    public Blockhouse.Game.Inventory.Inventory Inv => W.Inv;

    public Blockhouse.Game.Player.Player P => W.P;

    public GameObject More => C.shortInvFrame!.Parent!.Children.Single(o => o.Name == CraftingPanels.MoreButtonName);

    /// <summary>
    /// The patch with a block on each side of the player (crafting table 10, furnace 19, chest 9; −1 for none),
    /// the player standing against the right one.
    /// </summary>
    public static Workshop Start(int right, int left = -1)
    {
        var w = new Workshop(TestWorld.Start());
        if (right >= 0)
        {
            w.W.Place(right, 1, 0);
        }

        if (left >= 0)
        {
            w.W.Place(left, -1, 0);
        }

        w.StandRight();
        return w;
    }

    public GameObject? Right => W.BlockAt(1, 0);

    public GameObject? Left => W.BlockAt(-1, 0);

    /// <summary>Against the right block's side; the player's contacts see it after a few frames.</summary>
    public void StandRight() => StandAt(0.28f);

    public void StandLeft() => StandAt(-0.28f);

    /// <summary>Far from both blocks.</summary>
    public void StandAway() => StandAt(6);

    private void StandAt(float col)
    {
        W.MovePlayer(TestWorld.Origin + new System.Numerics.Vector2(col * Grid.Cell, 0.41f));
        S.Step(3);
    }

    public void Press(GameObject control) => S.Runtime.EventSystem.Press(control);

    public void PressMore() => Press(More);

    /// <summary>The recipe button that makes <paramref name="product"/> in a panel (its object bears the product's name).</summary>
    public static GameObject RecipeButton(GameObject panel, string product)
    {
        var list = CraftInventoryInfo.RecipeList(panel)!;
        return list.Children.Select(e => e.GetChild(0)!).Single(b => b.GetComponent<CraftInventoryInfo>()!.createName == product);
    }

    public GameObject Crafting(string product) => RecipeButton(C.craftingInventory!, product);

    public GameObject Furnace(string product) => RecipeButton(C.furnaceInventory!, product);

    /// <summary>The count text beside a recipe button.</summary>
    public static string CountOf(GameObject button) => button.Parent!.GetChild(1)!.GetComponent<UiText>()!.Text;

    public static Color ColourOf(GameObject button) => button.GetComponent<UiImage>()!.Color;

    public void Give(string name, int count) => W.Give(name, count);

    public int Count(string name) => Inv.CountSingleItem(name);
}
