using System.Text;

namespace Blockhouse.Engine.Logging;

/// <summary>
/// Information and error lines. Every line starts with "info: " or "error: ", is kept in memory for the
/// state dump, goes to standard error and, for a log opened on a folder, to <c>blockhouse.log</c> there.
/// Each run starts a fresh file; the previous run's file is kept as <c>blockhouse.log.1</c>.
/// </summary>
public sealed class Log : IDisposable
{
    public const string FileName = "blockhouse.log";
    public const string PreviousFileName = FileName + ".1";

    private const string InfoPrefix = "info: ";
    private const string ErrorPrefix = "error: ";

    // Callbacks from other threads (ads, consent) may log while the main loop does: one lock guards all.
    private readonly Lock gate = new();
    private readonly List<string> lines = [];
    private readonly bool writeToStderr;
    private StreamWriter? file;

    /// <summary>A log kept in memory only (and on standard error unless told otherwise).</summary>
    public Log(bool writeToStderr = true)
    {
        this.writeToStderr = writeToStderr;
    }

    /// <summary>The file this log writes to; null when it has none (in memory, or the folder could not be written).</summary>
    public string? FilePath { get; private set; }

    /// <summary>A copy of every line written in this run, oldest first.</summary>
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

    /// <summary>
    /// Opens <c>blockhouse.log</c> in <paramref name="folder"/>, creating the folder when needed and
    /// moving the previous run's file to <c>blockhouse.log.1</c>. A folder that cannot be written leaves
    /// the log without a file, says so in one error line and does not throw.
    /// </summary>
    public static Log Open(string folder, bool writeToStderr = true)
    {
        var log = new Log(writeToStderr);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            log.file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
            {
                AutoFlush = true,
                NewLine = "\n",
            };
            log.FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"cannot write the log file '{path}', logging without it: {e.Message}");
        }

        return log;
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
        lines.Add(line);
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
            lines.Add(note);
            if (writeToStderr)
            {
                Console.Error.WriteLine(note);
            }
        }
    }

    private void CloseFileQuietly()
    {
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
