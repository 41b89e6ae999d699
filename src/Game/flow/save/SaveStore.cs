using System.Buffers;
using System.Text;
using System.Text.Json;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Flow.Save;

/// <summary>
/// Where the saved game lives: <c>save.json</c> in a folder (beside <c>prefs.json</c> unless told otherwise), or in
/// memory for a session without files. A write goes through <see cref="SafeFile"/> (temporary file, flush, rename)
/// after the save it replaces has been copied to <c>save.json.1</c>, so a crash or a full disk never leaves half a
/// save. A read checks the whole file before anything uses it; a file that fails is moved aside to
/// <c>save.json.bad</c> with one error line in the log, and the game starts anew.
/// </summary>
public sealed class SaveStore
{
    public const string FileName = "save.json";
    public const string BackupSuffix = ".1";
    public const string BadSuffix = ".bad";

    /// <summary>A save is far smaller than this; a larger file is damaged or no save at all.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private readonly Log log;

    // A save is written every two minutes: its bytes go into the same buffer each time, not a new one.
    private readonly ArrayBufferWriter<byte> buffer = new(512 * 1024);
    private Utf8JsonWriter? writer;
    private byte[]? memory;
    private bool writeFailureLogged;

    private SaveStore(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The save file; null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The copy of the save before the latest one.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + BackupSuffix;

    /// <summary>Where a save that could not be read is moved.</summary>
    public string? BadPath => FilePath is null ? null : FilePath + BadSuffix;

    public static SaveStore InMemory(Log log) => new(null, log);

    /// <summary>The store of <c>save.json</c> in <paramref name="folder"/> (made at the first save when missing).</summary>
    public static SaveStore InFolder(string folder, Log log) => new(Path.Combine(Path.GetFullPath(folder), FileName), log);

    /// <summary>Whether a save file is there (it is not read).</summary>
    public bool Exists => FilePath is null ? memory is not null : File.Exists(FilePath);

    /// <summary>
    /// Writes and reads a small save in memory once, so the code of both is compiled while a level loads and not in
    /// the middle of play, where the first autosave would otherwise stall a frame for tens of milliseconds.
    /// </summary>
    public static void WarmUp()
    {
        var empty = new SavedVector(0, 0);
        var game = new SaveGame
        {
            Level = new SavedLevel("", ""),
            Made = "",
            Clock = new SavedClock(1, 12, 1, Due.None, 0, 0, Due.None),
            Random = new SavedRandom(0, 0),
            Player = new SavedPlayer { Position = empty, Velocity = empty, HiddenAt = empty },
            Dezira = new SavedDezira { Position = empty, Velocity = empty },
            Inventory = [new SavedSlot("", 0, 0)],
            Blocks = [new SavedBlock { Door = new SavedDoor(false, false, ""), Chest = new SavedChest(0, []), Crop = new SavedCrop(false, false, 0), GrowLeft = 0, AppleLeft = 0, FuseLeft = 0 }],
            Items = [new SavedItem { Position = empty, Velocity = empty }],
            Chickens = [new SavedChicken { Position = empty, Velocity = empty }],
            World = new SavedWorld { Boat = new SavedBoat(false, false, empty), Helicopter = new SavedHelicopter(false, false), Stick = empty },
        };
        _ = JsonSerializer.Deserialize(Encode(game), SaveJson.Default.SaveGame);
    }

    /// <summary>The save's bytes as they are written.</summary>
    public static byte[] Encode(SaveGame game) => JsonSerializer.SerializeToUtf8Bytes(game, SaveJson.Default.SaveGame);

    /// <summary>
    /// Writes the save; the one before it becomes <c>save.json.1</c>. A disk that refuses leaves the previous save
    /// whole and gives false; the first refusal of a run goes to the log (<paramref name="firstFailure"/> tells the
    /// caller it is the first, to say so once on screen too).
    /// </summary>
    public bool Write(SaveGame game, out bool firstFailure)
    {
        buffer.ResetWrittenCount();
        if (writer is null)
        {
            writer = new Utf8JsonWriter(buffer);
        }
        else
        {
            writer.Reset(buffer);
        }

        JsonSerializer.Serialize(writer, game, SaveJson.Default.SaveGame);
        writer.Flush();
        return Write(buffer.WrittenSpan, out firstFailure);
    }

    public bool Write(ReadOnlySpan<byte> bytes, out bool firstFailure)
    {
        firstFailure = false;
        if (FilePath is null)
        {
            memory = bytes.ToArray();
            return true;
        }

        try
        {
            KeepPrevious();
            SafeFile.Write(FilePath, bytes, createFolder: true);
            return true;
        }
        catch (SafeFileException e)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                firstFailure = true;
                log.Error($"cannot save the game to '{FilePath}', the previous save is kept: {e.Problem}");
            }

            return false;
        }
    }

    // The save about to be replaced is copied first (to a temporary file renamed over the copy before, so the copy
    // too is whole or not there): a later write that goes wrong still leaves the one before.
    private void KeepPrevious()
    {
        var temp = BackupPath + SafeFile.TempSuffix;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            File.Copy(FilePath!, temp, overwrite: true);
            File.Move(temp, BackupPath!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SafeFileException(FilePath!, $"the previous save cannot be kept as '{BackupPath}' ({e.Message})");
        }
    }

    /// <summary>Removes the save (and its previous copy): the game it held has ended.</summary>
    public void Delete()
    {
        memory = null;
        if (FilePath is null)
        {
            return;
        }

        foreach (var path in (string[])[FilePath, BackupPath!])
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"cannot remove the save '{path}': {e.Message}");
            }
        }
    }

    /// <summary>
    /// The save, checked whole against <paramref name="level"/>; null when there is none. A save that cannot be used
    /// is moved aside with one error line, and <paramref name="problem"/> says why (for a notice on screen).
    /// </summary>
    public SaveGame? Read(LevelFile level, out string? problem)
    {
        problem = null;
        byte[]? bytes;
        try
        {
            bytes = FilePath is null ? memory : ReadFile(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            SetAside(problem);
            return null;
        }

        if (bytes is null)
        {
            return null;
        }

        var game = Decode(bytes, level, out problem);
        if (game is null)
        {
            SetAside(problem!);
        }

        return game;
    }

    private static byte[]? ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            throw new IOException($"it is larger than {MaxFileBytes} bytes");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The save in <paramref name="bytes"/> when every part of it is sound and it belongs to <paramref name="level"/>.</summary>
    public static SaveGame? Decode(byte[] bytes, LevelFile level, out string? problem)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith(Encoding.UTF8.Preamble))
        {
            json = json[Encoding.UTF8.Preamble.Length..];
        }

        SaveGame? game;
        try
        {
            game = JsonSerializer.Deserialize(json, SaveJson.Default.SaveGame);
        }
        catch (JsonException e)
        {
            problem = $"it is not a whole save (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {e.Message})";
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = $"it is not a save ({e.Message})";
            return null;
        }

        problem = game is null ? "it holds no save" : SaveChecks.Problem(game, level);
        return problem is null ? game : null;
    }

    private void SetAside(string reason)
    {
        if (FilePath is null)
        {
            memory = null;
            log.Error($"the saved game is not used: {reason}");
            return;
        }

        try
        {
            File.Move(FilePath, BadPath!, overwrite: true);
            log.Error($"saved game '{FilePath}' is not used: {reason}; moved it to '{BadPath}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"saved game '{FilePath}' is not used: {reason}; could not move it aside ({e.Message})");
        }
    }
}
