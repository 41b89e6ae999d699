namespace Blockhouse.Engine.Graphics;

/// <summary>
/// The drawing layers, back to front, named by the game and set on the <see cref="Runtime"/> before its scenes are
/// built. Within a layer the sorting order decides, then the depth (z, larger is further back). A name not in the
/// list draws on "Default", which every list has (added at the back when the game leaves it out).
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    private readonly string[] names;
    private readonly int defaultIndex;

    public SortingLayers(IEnumerable<string> names)
    {
        this.names = [.. names];
        defaultIndex = Array.IndexOf(this.names, DefaultName);
        if (defaultIndex < 0)
        {
            defaultIndex = this.names.Length;
            this.names = [.. this.names, DefaultName];
        }
    }

    /// <summary>Only "Default".</summary>
    public static SortingLayers Plain { get; } = new([DefaultName]);

    public IReadOnlyList<string> All => names;

    public int IndexOf(string name)
    {
        var i = Array.IndexOf(names, name);
        return i < 0 ? defaultIndex : i;
    }
}
