using System.Reflection;

namespace Blockhouse.Game.Content;

/// <summary>
/// The game's text assets by path ("assets/art/blocks.txt"): the files built into the game assembly,
/// or a set of texts handed in directly.
/// </summary>
public sealed class AssetStore
{
    private readonly SortedDictionary<string, Func<string>> files = new(StringComparer.Ordinal);

    private AssetStore()
    {
    }

    /// <summary>The art and sound files built into the game.</summary>
    public static AssetStore Embedded { get; } = FromAssembly(typeof(AssetStore).Assembly);

    public IEnumerable<string> Paths => files.Keys;

    public static AssetStore FromAssembly(Assembly assembly)
    {
        var store = new AssetStore();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            // Resource names carry the path under assets/, with '\' where the build ran on Windows.
            var path = resource.Replace('\\', '/');
            if (path.StartsWith("assets/", StringComparison.Ordinal))
            {
                store.files[path] = () => ReadResource(assembly, resource);
            }
        }

        return store;
    }

    public static AssetStore FromTexts(IReadOnlyDictionary<string, string> texts)
    {
        var store = new AssetStore();
        foreach (var (path, text) in texts)
        {
            store.files[path] = () => text;
        }

        return store;
    }

    /// <summary>The paths of the files in a folder and its subfolders, in name order.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return files.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    public bool Contains(string path) => files.ContainsKey(path);

    public string ReadText(string path)
    {
        if (!files.TryGetValue(path, out var read))
        {
            throw new FileNotFoundException($"no asset '{path}' is built into the game", path);
        }

        return read();
    }

    private static string ReadResource(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
