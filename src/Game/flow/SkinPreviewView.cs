using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The skin panel's colour preview (child 4 of <c>skinUI</c>), on the panel's root: the figure's pictures, which
/// take the chosen colour; the preview's first child, its background, is not among them.
/// </summary>
public sealed class SkinPreviewView : Component
{
    public UiImage[] Figure { get; set; } = [];
}
