using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The template of a kind: child N of the roster's "itemsOri" is kind N's item template (the loose pick-up), child
/// N of "blocksOri" its block template. Everything that makes an object of a kind finds its template here.
/// </summary>
public static class TemplateFolders
{
    /// <summary>Kind <paramref name="kind"/>'s template in a folder; null for no folder or no such kind.</summary>
    public static GameObject? OfKind(GameObject? folder, int kind) => folder?.GetChild(kind);

    public static GameObject? ItemTemplate(this Controller? controller, int kind) => OfKind(controller?.itemsOri, kind);

    public static GameObject? BlockTemplate(this Controller? controller, int kind) => OfKind(controller?.blocksOri, kind);
}
