/*
 * Tests Log, which keeps recent lines in memory and, when opened on a folder, writes them to a
 * file there as well. Tests of the line format alone use the constructor, which takes no folder;
 * the rest use Log.Open and compare the files with Lines. Opening moves the last run's file to the
 * previous name, so the order of opening and closing logs matters in these tests. A file whose log
 * is still open is read through ReadShared.
 */
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Tests.Preferences;

namespace Blockhouse.Engine.Tests.Logs;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so each
    /// test has a folder of its own, let go after the logs the test itself closes.
    /// </summary>
    private readonly TempFolder folder = new();

    private string LogPath => folder.File(Log.FileName);

    private string PreviousPath => folder.File(Log.PreviousFileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_line_starts_with_its_kind()
    {
        var log = new Log(writeToStderr: false);

        log.Info("ads: banner loaded");
        log.Error("consent: form failed\nsecond line");
        log.Info("");

        // Each part of a message with a line break gets the prefix again, and an empty message
        // still makes a line, with the space after the colon.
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
            // Disposed at the end of each turn of the loop, so the next run finds the file closed
            // and can move it away.
            using var log = Log.Open(folder.Path, writeToStderr: false);
            log.Info(run);
            Assert.Equal(["info: " + run], log.Lines);
        }

        Assert.Equal("info: third\n", File.ReadAllText(LogPath));
        Assert.Equal("info: second\n", File.ReadAllText(PreviousPath));
        // Exactly two files remain: the third run pushed out the first.
        Assert.Equal([LogPath, PreviousPath], Directory.EnumerateFiles(folder.Path).Order());
    }

    [Fact]
    public void A_run_that_logs_nothing_still_rotates()
    {
        using (var first = Log.Open(folder.Path, writeToStderr: false))
        {
            first.Info("first");
        }

        using var second = Log.Open(folder.Path, writeToStderr: false);

        // The empty file is already there, so opening does the moving and does not wait for a
        // first line.
        Assert.Equal("", ReadShared(LogPath));
        Assert.Equal("info: first\n", File.ReadAllText(PreviousPath));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_log_without_a_file()
    {
        // A plain file stands where the parent folder would have to be, so creating a folder
        // beneath it must fail.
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
                    // Reads the lines while other threads write, so that copying them is tested
                    // against adding as well.
                    _ = log.Lines.Count;
                }
            });

            // This needs Log.KeptLines to be at least 8 * 500 = 4000; with a lower limit memory
            // would have dropped some.
            Assert.Equal(threads * perThread, log.Lines.Count);
        }

        var fileLines = File.ReadAllLines(LogPath);
        Assert.Equal(threads * perThread, fileLines.Length);
        Assert.All(fileLines, line => Assert.Matches(@"^info: thread \d line \d+$", line));
        for (var t = 0; t < threads; t++)
        {
            // Lines of different threads may mix, but those of one thread must keep their order.
            var mine = fileLines.Where(l => l.StartsWith($"info: thread {t} ", StringComparison.Ordinal));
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

    [Fact]
    public void Games_running_at_once_in_one_folder_each_get_a_log_and_none_takes_anothers()
    {
        // Stands for the file of an earlier run, which the first Open below must move to the
        // previous name.
        File.WriteAllText(LogPath, "info: the last run\n");
        var logs = new List<Log>();
        try
        {
            for (var n = 1; n <= Log.MaxFiles; n++)
            {
                // Not closed in the loop: each log has to hold its name so that the next one must
                // take another.
                var log = Log.Open(folder.Path, writeToStderr: false);
                logs.Add(log);
                log.Info($"game {n}");
                Assert.Equal(folder.File(Log.FileNameFor(n)), log.FilePath);
            }

            // One more than there are names runs without a file, saying so, and does not fail.
            using var extra = Log.Open(folder.Path, writeToStderr: false);
            Assert.Null(extra.FilePath);
            Assert.StartsWith("error: cannot write a log file in ", Assert.Single(extra.Lines));

            for (var n = 1; n <= Log.MaxFiles; n++)
            {
                Assert.Equal($"info: game {n}\n", ReadShared(folder.File(Log.FileNameFor(n))));
            }

            // The later logs did not rotate again: the file kept from the earlier run is still
            // there.
            Assert.Equal("info: the last run\n", File.ReadAllText(PreviousPath));
        }
        finally
        {
            logs.ForEach(l => l.Dispose());
        }

        // Closed, the first name is free again and rotates as usual.
        using var next = Log.Open(folder.Path, writeToStderr: false);
        Assert.Equal(LogPath, next.FilePath);
        // The first game's file has now taken the place of the earlier run's.
        Assert.Equal("info: game 1\n", File.ReadAllText(PreviousPath));
    }

    [Fact]
    public void Logs_opened_at_once_from_many_threads_never_share_a_file_or_fail()
    {
        var logs = new Log[6];
        Parallel.For(0, logs.Length, i => logs[i] = Log.Open(folder.Path, writeToStderr: false));
        try
        {
            Assert.All(logs, l => Assert.NotNull(l.FilePath));
            Assert.Equal(logs.Length, logs.Select(l => l.FilePath).Distinct().Count());
            // No log noted an error while it looked for a free name.
            Assert.All(logs, l => Assert.Empty(l.Lines));
        }
        finally
        {
            Array.ForEach(logs, l => l.Dispose());
        }
    }

    [Fact]
    public void Control_characters_and_escape_sequences_are_written_escaped()
    {
        using var log = Log.Open(folder.Path, writeToStderr: false);

        log.Error("bad name '\u001b[31mred\u001e' \u202e\ud800 é 日本 😀");

        const string shown = "error: bad name '\\x1b[31mred\\x1e' \\u202e\\ud800 é 日本 😀";
        Assert.Equal([shown], log.Lines);
        Assert.Equal(shown + "\n", ReadShared(LogPath));
    }

    [Fact]
    public void Memory_keeps_the_latest_lines_and_the_file_keeps_them_all()
    {
        using var log = Log.Open(folder.Path, writeToStderr: false);
        for (var i = 0; i < Log.KeptLines + 5; i++)
        {
            log.Info($"line {i}");
        }

        Assert.Equal(Log.KeptLines, log.Lines.Count);
        Assert.Equal("info: line 5", log.Lines[0]);
        Assert.Equal($"info: line {Log.KeptLines + 4}", log.Lines[^1]);
        Assert.Equal(5, log.DroppedLines);
        Assert.Equal(Log.KeptLines + 5, ReadShared(LogPath).Count(c => c == '\n'));
    }

    /// <summary>
    /// Allows other handles to write while it reads. On Windows, File.ReadAllText does not, and
    /// would fail on a file that a log still has open.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
