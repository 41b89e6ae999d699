namespace Blockhouse.Game.Inventory;

/// <summary>
/// A behaviour on an item template that wants to know when the player threw it out of a slot: the egg
/// sets its <c>dropped</c> flag here, since only a thrown egg may hatch.
/// </summary>
public interface IThrownItem
{
    void MarkDropped();
}
