namespace Blockhouse.Engine.Graphics;

/// <summary>The drawing layers, back to front. Within a layer the sorting order decides, then the depth (z, larger is further back).</summary>
public static class SortingLayers
{
    private static readonly string[] Names = ["Sky", "Background", "Default", "Blocks", "Items", "Player", "Front", "Effects"];

    public static IReadOnlyList<string> All => Names;

    public static int IndexOf(string name)
    {
        var i = Array.IndexOf(Names, name);
        return i < 0 ? Array.IndexOf(Names, "Default") : i;
    }
}
