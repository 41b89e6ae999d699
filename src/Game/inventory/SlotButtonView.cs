using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Inventory;

/// <summary>What a slot button (player or chest) shows, on the button: child 0 the icon, child 1 the count.</summary>
public sealed class SlotButtonView : Component
{
    public UiImage? Icon { get; set; }

    public UiText? Count { get; set; }
}
