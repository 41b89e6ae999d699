using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>The end panel's two labels (children 3 and 4 of <c>gameEndUI</c>), on the panel's root, set by its builder.</summary>
public sealed class EndPanelView : Component
{
    /// <summary>"SCORE: n".</summary>
    public UiText? Score { get; set; }

    /// <summary>How the game ended, above the score.</summary>
    public UiText? Ending { get; set; }
}
