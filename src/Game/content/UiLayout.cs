using System.Numerics;

namespace Blockhouse.Game.Content;

/// <summary>
/// How much of the screen, in reference pixels, each group of the interface needs. A root's scale is the
/// player's UI scale but never more than lets its group fit the window (see <c>UiRect.ScaleFor</c>), so a panel
/// is shrunk on a small or narrow window instead of running off it. Roots that stand against each other (the short
/// bar and the panels over it, the goal line and the notification under it) share one need and so one scale.
/// </summary>
public static class UiLayout
{
    /// <summary>Margin kept between a group and the window's edges.</summary>
    public const float Margin = 8;

    /// <summary>
    /// The play screen: the long inventory beside the chest (the widest pair) over the short bar, under the
    /// top row and the goal line. It is the play screen's interface that a larger UI scale grows.
    /// </summary>
    public static readonly Vector2 Play = new(
        (2 * InventoryPanels.PanelSize.X) + (3 * InventoryPanels.Gap) + (2 * Margin),
        GuidanceHud.GoalTop + GuidanceHud.GoalHeight + InventoryPanels.AboveShortBar + InventoryPanels.PanelSize.Y + (4 * Margin));

    /// <summary>The task list, under the corner buttons at the top right.</summary>
    public static readonly Vector2 Task = new(FlowPanels.TaskSize.X + 20 + (2 * Margin), FlowPanels.TaskTop + FlowPanels.TaskSize.Y + Margin);

    /// <summary>The catch, win, end and sleep panels.</summary>
    public static readonly Vector2 Modal = FlowPanels.ModalSize + new Vector2(2 * Margin, 2 * Margin);

    /// <summary>A frame of <paramref name="size"/> centred on the screen, with the margin round it.</summary>
    public static Vector2 Centred(Vector2 size) => size + new Vector2(2 * Margin, 2 * Margin);
}
