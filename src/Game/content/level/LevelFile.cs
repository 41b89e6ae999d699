using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Blockhouse.Game.Content;

/// <summary>
/// A level: the legend, a grid of blocks, a backdrop drawn behind them and a list of placed objects. The format
/// is described in docs/levels.md; <see cref="Parse"/> checks everything the builder relies on.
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

    /// <summary>A hash of the level's text (SHA-256, hexadecimal): a saved game belongs to the level that gives the same.</summary>
    public string TextHash { get; private set; } = "";

    public IReadOnlyList<LevelBlock> Blocks { get; }

    /// <summary>Pictures of blocks behind the world: no colliders, nothing to break.</summary>
    public IReadOnlyList<LevelBlock> Backdrop { get; }

    public IReadOnlyList<LevelObject> Objects { get; }

    public LevelObject Player => Objects.First(o => o.Kind == LevelKinds.Player);

    public LevelObject? Find(string kind) => Objects.FirstOrDefault(o => o.Kind == kind);

    public IEnumerable<LevelObject> All(string kind) => Objects.Where(o => o.Kind == kind);

    /// <summary>The shipped level, read from the files built into the game.</summary>
    public static LevelFile House() => Parse(AssetStore.Embedded.ReadText(HousePath), HousePath);

    /// <summary>
    /// Reads a level file from disk, never more than <see cref="LevelLimits.MaxFileBytes"/> of it and one byte to
    /// tell a larger file; messages name the file as <paramref name="path"/> gives it.
    /// </summary>
    public static LevelFile Load(string path)
    {
        var buffer = new byte[LevelLimits.MaxFileBytes + 1];
        var read = 0;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            while (read < buffer.Length && stream.Read(buffer, read, buffer.Length - read) is var n and > 0)
            {
                read += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(path, 1, 1, $"cannot read the level: {e.Message}");
        }

        var text = Decode(buffer, Math.Min(read, LevelLimits.MaxFileBytes));
        return read > LevelLimits.MaxFileBytes ? throw TooLarge(path, text) : Parse(text, path);
    }

    /// <summary>Parses and checks level text; <paramref name="fileName"/> is used in the messages.</summary>
    public static LevelFile Parse(string text, string fileName)
    {
        if (text.Length > LevelLimits.MaxFileBytes)
        {
            throw TooLarge(fileName, text[..LevelLimits.MaxFileBytes]);
        }

        var level = new LevelReader(fileName, text).Read();
        level.TextHash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        return level;
    }

    /// <summary>The error for a file larger than the limit, placed just past the last character within it.</summary>
    private static LevelFormatException TooLarge(string fileName, string within)
    {
        var lastLine = within.LastIndexOf('\n');
        var line = within.AsSpan().Count('\n') + 1;
        return new LevelFormatException(fileName, line, within.Length - lastLine, $"the level is larger than {LevelLimits.MaxFileBytes} bytes, the most a level file may hold");
    }

    /// <summary>Text as a whole file is read: UTF-8 unless a byte order mark says otherwise.</summary>
    private static string Decode(byte[] bytes, int count)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, 0, count), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    internal static LevelFile Create(string fileName, List<LevelBlock> blocks, List<LevelBlock> backdrop, List<LevelObject> objects) =>
        new(fileName, blocks, backdrop, objects);
}
