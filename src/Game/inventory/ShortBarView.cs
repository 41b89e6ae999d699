using Blockhouse.Engine;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The short bar, on its root: slots 0 to 5 (the roster's first <c>invButtons</c>), then the more button and the
/// selection frame (the roster's <c>shortInvFrame</c>, through which the bar is found).
/// </summary>
public sealed class ShortBarView : Component
{
    public GameObject? MoreButton { get; set; }
}
