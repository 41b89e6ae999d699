using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>The sound toggle's picture (child 4 of <c>settingsUI</c>), on the settings panel's root.</summary>
public sealed class SoundToggleView : Component
{
    public UiImage? Picture { get; set; }
}
