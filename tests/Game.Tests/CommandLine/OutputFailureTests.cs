/*
 * Runs the game with its outputs aimed at places that refuse them, and checks the exit code, the
 * error text and what stood there before. Place or the full disk prepares the target, Run builds
 * the command line for one kind of output, and AssertOneLine judges the result. The target has to
 * be filled before the run, since the later checks compare it with the same known text. One test
 * takes the opposite case, where writing succeeds and the earlier file must be replaced.
 */
using Blockhouse.Game.Tests.Desktop;
using Blockhouse.Game.Tests.Soak;

namespace Blockhouse.Game.Tests.Launching;

/// <summary>
/// Every output of a run (<c>--dump</c>, the script's <c>dump</c>, <c>--record</c>, <c>--screenshot</c>) that cannot
/// be written gives one line naming the file and exit code 2, and whatever was at that place before is as it was.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class OutputFailureTests
{
    /// <summary>
    /// Compared as a whole after each run, so a file that was cut short or partly overwritten fails
    /// as well.
    /// </summary>
    private const string Earlier = "the earlier good file\n";

    /// <summary>The outputs, by how the run is asked for them.</summary>
    public static TheoryData<string> Outputs => ["--dump", "dump", "--record"];

    /// <summary>Places no output can be written to, even by root.</summary>
    public static TheoryData<string, string> Places()
    {
        var data = new TheoryData<string, string>();
        foreach (var output in new[] { "--dump", "dump", "--record" })
        {
            // Three outputs by four places make twelve rows. The Linux places stay in the table on
            // other systems, where their rows end early.
            foreach (var place in new[] { "folder", "under a file", "/dev/full", "/proc" })
            {
                data.Add(output, place);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void An_output_that_cannot_be_written_is_one_line_and_exit_2_and_what_was_there_stays(string output, string place)
    {
        using var dir = new TempDir();
        var (path, intact) = Place(dir, place);
        // A null path means that this system lacks the place; the row then counts as passed, not
        // as skipped.
        if (path is null)
        {
            return;
        }

        var result = Run(dir, output, path);

        AssertOneLine(result, path, output);
        intact();
    }

    [PermissionTheory]
    [MemberData(nameof(Outputs))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_its_earlier_file(string output)
    {
        using var dir = new TempDir();
        var folder = dir.File("locked");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "out.txt");
        File.WriteAllText(path, Earlier);
        // Set after the earlier file is written, because without the write bit no entry can be
        // created, renamed or removed in the folder. Read and execute remain, so the test can
        // still read the file back.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var result = Run(dir, output, path);

        AssertOneLine(result, path, output);
        Assert.Equal(Earlier, File.ReadAllText(path));
    }

    [FullDiskTheory]
    [MemberData(nameof(Outputs))]
    public void A_full_disk_keeps_the_earlier_file_whole(string output)
    {
        using var dir = new TempDir();
        string path = "";
        // The folder is known only inside the callback, so the path is captured there and used
        // once Make has returned.
        using var disk = FullDisk.Make(root =>
        {
            path = Path.Combine(root, "out.txt");
            File.WriteAllText(path, Earlier);
        });

        var result = Run(dir, output, path);

        AssertOneLine(result, path, output);
        Assert.Equal(Earlier, File.ReadAllText(path));
        // Sorted because a folder lists its entries in no fixed order. A temporary file left by
        // the failed write would show up as a third name.
        Assert.Equal(["filler", "out.txt"], Directory.EnumerateFileSystemEntries(disk.Path).Select(Path.GetFileName).Order());
    }

    [FullDiskFact]
    public void A_full_disk_keeps_the_last_runs_log_and_the_one_before()
    {
        using var dir = new TempDir();
        using var disk = FullDisk.Make(root =>
        {
            File.WriteAllText(Path.Combine(root, Engine.Logging.Log.FileName), "info: the last run\n");
            File.WriteAllText(Path.Combine(root, Engine.Logging.Log.PreviousFileName), "info: the run before\n");
        });

        // The prefs file is placed on the full disk so that the log belongs there too. No output
        // was asked for, so a log without room must not fail the run: the expected exit code is 0.
        var result = LaunchResult.Of("--headless", "--scene", "Level", "--frames", "2", "--prefs", Path.Combine(disk.Path, "prefs.json"));

        Assert.Equal(0, result.Code);
        // The last run's log may have gained text at its end, but must not have been moved or
        // emptied. The one before it is compared exactly, so it was not replaced by the newer one.
        Assert.StartsWith("info: the last run\n", File.ReadAllText(Path.Combine(disk.Path, Engine.Logging.Log.FileName)));
        Assert.Equal("info: the run before\n", File.ReadAllText(Path.Combine(disk.Path, Engine.Logging.Log.PreviousFileName)));
    }

    [WindowTheory]
    [InlineData("folder")]
    [InlineData("under a file")]
    [InlineData("/dev/full")]
    [InlineData("/proc")]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_exit_2(string place)
    {
        using var dir = new TempDir();
        var (path, intact) = Place(dir, place);
        if (path is null)
        {
            return;
        }

        // Unlike Run, this passes no --headless, since the picture is taken from a window.
        var result = LaunchResult.Of("--scene", "Level", "--frames", "3", "--size", "640x360", "--prefs", dir.File("prefs.json"), "--screenshot", path);

        AssertOneLine(result, path, "--screenshot");
        intact();
    }

    [WindowFact]
    public void A_screenshot_on_a_full_disk_keeps_the_earlier_picture_whole()
    {
        // The attribute on this test covers the window; the full disk is a second need and is
        // checked here.
        if (FullDisk.SkipReason is not null)
        {
            return;
        }

        using var dir = new TempDir();
        var path = "";
        using var disk = FullDisk.Make(root =>
        {
            path = Path.Combine(root, "shot.png");
            File.WriteAllText(path, Earlier);
        });

        var result = LaunchResult.Of("--scene", "Level", "--frames", "3", "--size", "640x360", "--prefs", dir.File("prefs.json"), "--screenshot", path);

        AssertOneLine(result, path, "--screenshot");
        Assert.Equal(Earlier, File.ReadAllText(path));
    }

    [Fact]
    public void A_good_output_replaces_the_earlier_file_and_leaves_no_temporary_file()
    {
        foreach (var output in new[] { "--dump", "dump", "--record" })
        {
            using var dir = new TempDir();
            var path = dir.File("out.txt");
            File.WriteAllText(path, Earlier);

            var result = Run(dir, output, path);

            // Comparing code and error text as a pair makes a failure show both.
            Assert.Equal((0, ""), (result.Code, result.Stderr));
            Assert.NotEqual(Earlier, File.ReadAllText(path));
            Assert.False(File.Exists(path + Engine.Storage.SafeFile.TempSuffix));
        }
    }

    /// <summary>A headless run of a one-line script with the output at <paramref name="path"/>.</summary>
    private static LaunchResult Run(TempDir dir, string output, string path)
    {
        // The script's own dump carries the path inside the script. The other outputs get a script
        // with a key press, and their path goes on the command line.
        var script = dir.Write("run.txt", output == "dump" ? $"wait 2\ndump {path}\nwait 1\n" : "wait 2\nkey down Left\nwait 1\n");
        string[] args = ["--headless", "--scene", "Level", "--seed", "1", "--prefs", dir.File("prefs.json"), "--script", script];
        // The output's name doubles as its option, so "--record" becomes "--record" followed by
        // the path.
        return LaunchResult.Of(output == "dump" ? args : [.. args, output, path]);
    }

    private static void AssertOneLine(LaunchResult result, string path, string output)
    {
        // Written as a condition with a message so that a wrong exit code is reported along with
        // the error text.
        Assert.True(result.Code == 2, $"{output}: exit {result.Code}, stderr: {result.Stderr}");
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains($"'{path}'", line);
        // Stack trace lines begin this way in .NET, so an exception printed raw is caught here.
        Assert.DoesNotContain("   at ", result.Stderr);
    }

    /// <summary>A path that cannot be written, and a check that what stood there is unchanged; no path where the place does not exist here.</summary>
    private static (string? Path, Action Intact) Place(TempDir dir, string place)
    {
        switch (place)
        {
            // A folder stands at the output path itself; the file inside it shows that the folder
            // was not replaced or emptied.
            case "folder":
                var folder = dir.File("a-folder");
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, "inside.txt"), Earlier);
                return (folder, () => Assert.Equal(Earlier, File.ReadAllText(Path.Combine(folder, "inside.txt"))));
            // The path treats a regular file as a folder, so its parent can't be opened or
            // created.
            case "under a file":
                var file = dir.Write("a-file", Earlier);
                return (Path.Combine(file, "out.txt"), () => Assert.Equal(Earlier, File.ReadAllText(file)));
            // If the run had replaced the device by a regular file, the write in the check would
            // succeed and the check would fail.
            case "/dev/full":
                // Still the device afterwards: writing to it still finds no room.
                return OperatingSystem.IsLinux()
                    ? ("/dev/full", () => Assert.Throws<IOException>(() => File.WriteAllText("/dev/full", "x")))
                    : (null, () => { }
                );
            default:
                // A folder of the kernel's, closed to new files even for root.
                return OperatingSystem.IsLinux()
                    ? ("/proc/blockhouse-out.txt", () => Assert.False(File.Exists("/proc/blockhouse-out.txt")))
                    : (null, () => { }
                );
        }
    }
}

/// <summary>
/// A theory about permission bits: root writes whatever they say and Windows has none, so there it is skipped
/// (the /proc rows of the table fail for root too).
/// </summary>
public sealed class PermissionTheoryAttribute : TheoryAttribute
{
    public PermissionTheoryAttribute()
    {
        // A null Skip lets the theory run, while any text skips it and serves as the reason shown.
        Skip = OperatingSystem.IsWindows() ? "Windows has no Unix permission bits"
            : Environment.IsPrivilegedProcess ? "running as root, which writes into a read-only folder" : null;
    }
}
