using System.Text;

namespace Blockhouse.Engine.Logging;

/// <summary>
/// Information and error lines. Every line starts with "info: " or "error: ", is kept in memory for the
/// state dump (the latest <see cref="KeptLines"/> of them), goes to standard error and, for a log opened on a
/// folder, to <c>blockhouse.log</c> there. Each run starts a fresh file; the previous run's file is kept as
/// <c>blockhouse.log.1</c>. A second game running at the same time in the same folder takes the next free name
/// (<c>blockhouse-2.log</c>, ...), each holding a lock on its file while it runs. Control characters in a
/// message are shown escaped, so a line from a damaged file cannot act on the terminal.
/// </summary>
public sealed class Log : IDisposable
{
    public const string FileName = "blockhouse.log";
    public const string PreviousFileName = FileName + ".1";

    /// <summary>Lines kept in memory for <see cref="Lines"/>; older ones are dropped (the file keeps them all).</summary>
    public const int KeptLines = 10_000;

    /// <summary>Games at once in one folder that get a log file each; more run without one.</summary>
    public const int MaxFiles = 8;

    private const string InfoPrefix = "info: ";
    private const string ErrorPrefix = "error: ";
    private const string NewSuffix = ".new";

    // Room asked of the disk for a new file before the old one is moved aside: a full disk keeps the old log.
    private const long Reserve = 64 * 1024;

    // The byte locked to say "a running game owns this file", far past anything written, so readers are never stopped.
    private const long LockByte = long.MaxValue - 1;

    // Log files this process holds: the byte lock keeps other processes out, not other logs of this one.
    private static readonly HashSet<string> Held = [];

    // Callbacks from other threads (ads, consent) may log while the main loop does: one lock guards all.
    private readonly Lock gate = new();
    private readonly Queue<string> lines = [];
    private readonly bool writeToStderr;
    private StreamWriter? file;
    private string? heldPath;

    /// <summary>A log kept in memory only (and on standard error unless told otherwise).</summary>
    public Log(bool writeToStderr = true)
    {
        this.writeToStderr = writeToStderr;
    }

    /// <summary>The file this log writes to; null when it has none (in memory, or the folder could not be written).</summary>
    public string? FilePath { get; private set; }

    /// <summary>A copy of the latest lines written in this run (at most <see cref="KeptLines"/>), oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>Lines written in this run that <see cref="Lines"/> no longer holds.</summary>
    public long DroppedLines { get; private set; }

    /// <summary>The log file name for the <paramref name="n"/>th game running at once (1 for the first).</summary>
    public static string FileNameFor(int n) => n == 1 ? FileName : $"blockhouse-{n}.log";

    /// <summary>
    /// Opens a log file in <paramref name="folder"/>, creating the folder when needed: <c>blockhouse.log</c>, or
    /// the next free name while another game holds it. The previous run's file moves to NAME.1 only once the new
    /// one has been made and given room; otherwise the run appends to the old file. A folder that cannot be
    /// written leaves the log without a file, says so in one error line and does not throw.
    /// </summary>
    public static Log Open(string folder, bool writeToStderr = true)
    {
        var log = new Log(writeToStderr);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            for (var n = 1; n <= MaxFiles; n++)
            {
                path = Path.Combine(folder, FileNameFor(n));
                if (!Hold(path))
                {
                    continue;
                }

                var stream = TakeAndRotate(path);
                if (stream is null)
                {
                    Release(path);
                }
                else
                {
                    log.file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
                    {
                        AutoFlush = true,
                        NewLine = "\n",
                    };
                    log.FilePath = path;
                    log.heldPath = path;
                    return log;
                }
            }

            log.Error($"cannot write a log file in '{folder}', logging without it: {MaxFiles} games already hold one each");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"cannot write the log file '{path}', logging without it: {e.Message}");
        }

        return log;
    }

    /// <summary>
    /// The stream of a fresh log at <paramref name="path"/>, locked as this run's; null when a running game holds it.
    /// </summary>
    private static FileStream? TakeAndRotate(string path)
    {
        var old = Share(path, FileMode.OpenOrCreate);
        if (!TryLock(old))
        {
            old.Dispose();
            return null;
        }

        if (old.Length == 0)
        {
            // Nothing of a previous run to keep.
            return old;
        }

        var fresh = path + NewSuffix;
        FileStream? made = null;
        try
        {
            made = Share(fresh, FileMode.Create, Reserve);
            TryLock(made);
            Copy(path, path + ".1");

            // The name always holds a file this run has locked, old or new, so no other game can take it between.
            File.Move(fresh, path, overwrite: true);
            old.Dispose();
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No room for a new file or a copy: keep the old one and go on at its end.
            made?.Dispose();
            TryDelete(fresh);
            old.Seek(0, SeekOrigin.End);
            return old;
        }
    }

    private static bool Hold(string path)
    {
        lock (Held)
        {
            return Held.Add(Path.GetFullPath(path));
        }
    }

    private static void Release(string path)
    {
        lock (Held)
        {
            Held.Remove(Path.GetFullPath(path));
        }
    }

    private static FileStream Share(string path, FileMode mode, long reserve = 0) => new(path, new FileStreamOptions
    {
        Mode = mode,
        Access = FileAccess.Write,
        Share = FileShare.ReadWrite | FileShare.Delete,
        PreallocationSize = reserve,
    });

    private static bool TryLock(FileStream stream)
    {
        if (OperatingSystem.IsMacOS())
        {
            // No byte locks there: each game acts as the only one.
            return true;
        }

        try
        {
            stream.Lock(LockByte, 1);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Copies the old log to NAME.1 through a temporary file, so a failed copy leaves the older NAME.1 whole.</summary>
    private static void Copy(string from, string to)
    {
        var temp = to + NewSuffix;
        try
        {
            File.Copy(from, temp, overwrite: true);
            File.Move(temp, to, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover is replaced by the next start.
        }
    }

    public void Info(string message) => Write(InfoPrefix, message);

    public void Error(string message) => Write(ErrorPrefix, message);

    public void Dispose()
    {
        lock (gate)
        {
            CloseFileQuietly();
        }
    }

    private void Write(string prefix, string message)
    {
        // A message with line breaks becomes several lines, each with the prefix, so every line of the file
        // still says what kind it is.
        var parts = message.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Printable.Escape(parts[i]);
        }

        lock (gate)
        {
            foreach (var part in parts)
            {
                WriteLine(prefix + part);
            }
        }
    }

    private void WriteLine(string line)
    {
        Keep(line);
        if (writeToStderr)
        {
            Console.Error.WriteLine(line);
        }

        if (file is null)
        {
            return;
        }

        try
        {
            // AutoFlush hands each line to the system at once, so a crash right after keeps it.
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Disk full or the file went away: keep the run going without the file.
            CloseFileQuietly();
            var note = $"{ErrorPrefix}stopped writing the log file '{FilePath}': {e.Message}";
            FilePath = null;
            Keep(note);
            if (writeToStderr)
            {
                Console.Error.WriteLine(note);
            }
        }
    }

    private void Keep(string line)
    {
        if (lines.Count == KeptLines)
        {
            lines.Dequeue();
            DroppedLines++;
        }

        lines.Enqueue(line);
    }

    private void CloseFileQuietly()
    {
        if (heldPath is not null)
        {
            Release(heldPath);
            heldPath = null;
        }

        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // The unwritten tail is lost either way; closing must not take the game down.
        }

        file = null;
    }
}
