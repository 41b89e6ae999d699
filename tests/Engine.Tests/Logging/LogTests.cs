/*
 * Checks the Log in its two forms: made with the constructor it keeps lines in memory, and made
 * with Log.Open it also writes them to a file in a folder. Opening moves the file of the last run
 * to a second name and starts an empty one, so a log must be disposed before the same folder is
 * opened again. Each test gets its own temporary folder, as xUnit creates a new instance of the
 * class per test and disposes it afterwards.
 */
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Tests.Preferences;

namespace Blockhouse.Engine.Tests.Logs;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string LogPath => folder.File(Log.FileName);

    private string PreviousPath => folder.File(Log.PreviousFileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_line_starts_with_its_kind()
    {
        var log = new Log(writeToStderr: false);

        log.Info("ads: banner loaded");
        // A message with a line break becomes two entries, each with the prefix, and an empty
        // message still makes one.
        log.Error("consent: form failed\nsecond line");
        log.Info("");

        Assert.Equal(["info: ads: banner loaded", "error: consent: form failed", "error: second line", "info: "], log.Lines);
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_written()
    {
        using var log = Log.Open(folder.Path, writeToStderr: false);
        log.Info("one");
        log.Error("two");

        // Read while the log is still open: nothing may wait in a buffer for a close that a crash never does.
        Assert.Equal("info: one\nerror: two\n", ReadShared(LogPath));
        Assert.Equal(LogPath, log.FilePath);
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_keeps_only_the_previous_one()
    {
        foreach (var run in new[] { "first", "second", "third" })
        {
            // Disposed at the end of each pass, so the next Open finds a closed file to move. By
            // the third pass the file of the first is gone.
            using var log = Log.Open(folder.Path, writeToStderr: false);
            log.Info(run);
            Assert.Equal(["info: " + run], log.Lines);
        }

        Assert.Equal("info: third\n", File.ReadAllText(LogPath));
        Assert.Equal("info: second\n", File.ReadAllText(PreviousPath));
        Assert.Equal([LogPath, PreviousPath], Directory.EnumerateFiles(folder.Path).Order());
    }

    [Fact]
    public void A_run_that_logs_nothing_still_rotates()
    {
        // The block closes the first log before the second is opened.
        using (var first = Log.Open(folder.Path, writeToStderr: false))
        {
            first.Info("first");
        }

        using var second = Log.Open(folder.Path, writeToStderr: false);

        Assert.Equal("", ReadShared(LogPath));
        Assert.Equal("info: first\n", File.ReadAllText(PreviousPath));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_log_without_a_file()
    {
        // An ordinary file stands where a parent folder would be needed, so creating the folder
        // below it must fail. The log reports that as its own first line and keeps working in
        // memory.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");

        using var log = Log.Open(Path.Combine(blocker, "logs"), writeToStderr: false);
        log.Info("still running");

        Assert.Null(log.FilePath);
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("error: cannot write the log file", log.Lines[0]);
        Assert.Equal("info: still running", log.Lines[1]);
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        const int threads = 8;
        const int perThread = 500;
        using (var log = Log.Open(folder.Path, writeToStderr: false))
        {
            Parallel.For(0, threads, t =>
            {
                for (var i = 0; i < perThread; i++)
                {
                    log.Info($"thread {t} line {i}");
                    // Reading while other threads write also tests that taking the lines does not
                    // clash with adding to them.
                    _ = log.Lines.Count;
                }
            });

            Assert.Equal(threads * perThread, log.Lines.Count);
        }

        var fileLines = File.ReadAllLines(LogPath);
        Assert.Equal(threads * perThread, fileLines.Length);
        Assert.All(fileLines, line => Assert.Matches(@"^info: thread \d line \d+$", line));
        for (var t = 0; t < threads; t++)
        {
            var mine = fileLines.Where(l => l.StartsWith($"info: thread {t} ", StringComparison.Ordinal));
            // Lines of different threads may mix in the file, but those of one thread must keep
            // the order in which it wrote them.
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => $"info: thread {t} line {i}"), mine);
        }
    }

    [Fact]
    public void Lines_is_a_copy_that_later_lines_do_not_change()
    {
        var log = new Log(writeToStderr: false);
        log.Info("a");
        var before = log.Lines;

        log.Info("b");

        Assert.Equal(["info: a"], before);
    }

    /// <summary>
    /// The log still has the file open for writing. File.ReadAllText does not share with a writer
    /// and can fail on Windows, so the stream allows it explicitly.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
