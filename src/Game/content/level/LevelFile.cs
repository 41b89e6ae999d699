using System.Numerics;

namespace Blockhouse.Game.Content;

/// <summary>
/// A level: the legend, a grid of blocks, a backdrop drawn behind them and a list of placed objects. The format
/// is described in the README under "Level files"; <see cref="Parse"/> checks everything the builder relies on.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The level the game ships with.</summary>
    public const string HousePath = "assets/levels/house.txt";

    /// <summary>The box a standing figure fills, centred on its start point: it must not reach into a block.</summary>
    public static readonly Vector2 FigureSize = new(0.7f, 2.4f);

    private LevelFile(string fileName, List<LevelBlock> blocks, List<LevelBlock> backdrop, List<LevelObject> objects)
    {
        FileName = fileName;
        Blocks = blocks;
        Backdrop = backdrop;
        Objects = objects;
    }

    public string FileName { get; }

    public IReadOnlyList<LevelBlock> Blocks { get; }

    /// <summary>Pictures of blocks behind the world: no colliders, nothing to break.</summary>
    public IReadOnlyList<LevelBlock> Backdrop { get; }

    public IReadOnlyList<LevelObject> Objects { get; }

    public LevelObject Player => Objects.First(o => o.Kind == LevelKinds.Player);

    public LevelObject? Find(string kind) => Objects.FirstOrDefault(o => o.Kind == kind);

    public IEnumerable<LevelObject> All(string kind) => Objects.Where(o => o.Kind == kind);

    /// <summary>The shipped level, read from the files built into the game.</summary>
    public static LevelFile House() => Parse(AssetStore.Embedded.ReadText(HousePath), HousePath);

    /// <summary>Reads a level file from disk; messages name the file as <paramref name="path"/> gives it.</summary>
    public static LevelFile Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(path, 1, 1, $"cannot read the level: {e.Message}");
        }

        return Parse(text, path);
    }

    /// <summary>Parses and checks level text; <paramref name="fileName"/> is used in the messages.</summary>
    public static LevelFile Parse(string text, string fileName) => new LevelReader(fileName, text).Read();

    internal static LevelFile Create(string fileName, List<LevelBlock> blocks, List<LevelBlock> backdrop, List<LevelObject> objects) =>
        new(fileName, blocks, backdrop, objects);
}
