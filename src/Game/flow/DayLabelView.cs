using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>The "DAY n" label (child 1) of the corner day text and of the day panel, on each one's root.</summary>
public sealed class DayLabelView : Component
{
    public UiText? Label { get; set; }
}
