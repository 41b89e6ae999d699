/*
 * Starts a real game process in a temporary folder, then opens two logs in the same folder from
 * the test itself and checks which file name each one gets. The order matters: the old log is
 * written before the process starts, the second log is opened while the process lives, and the
 * third after it was killed.
 */
using System.Diagnostics;
using Blockhouse.Engine.Logging;
using Blockhouse.Game.Tests.Soak;

namespace Blockhouse.Game.Tests.Launching;

public sealed class LogSharingTests
{
    [Fact]
    public void A_second_game_in_the_same_folder_gets_a_log_of_its_own_and_leaves_the_first_ones_alone()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(Log.FileName), "info: the run before\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The huge frame count keeps the process running until it is killed, and the prefs path
        // brings its log into the temporary folder.
        foreach (var a in new[] { typeof(Launcher).Assembly.Location, "--headless", "--scene", "Menu", "--frames", "2000000000", "--prefs", dir.File("prefs.json") })
        {
            start.ArgumentList.Add(a);
        }

        using var first = Process.Start(start)!;
        try
        {
            // The first game has its log once the previous run's has moved aside.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(dir.File(Log.PreviousFileName)) && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(20);
            }

            Assert.True(File.Exists(dir.File(Log.PreviousFileName)), "the first game did not start its log");

            using var second = Log.Open(dir.Path, writeToStderr: false);
            second.Info("the second game");

            Assert.Equal(dir.File(Log.FileNameFor(2)), second.FilePath);
            Assert.DoesNotContain(second.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
            Assert.Equal("info: the run before\n", File.ReadAllText(dir.File(Log.PreviousFileName)));
            Assert.False(first.HasExited, "the first game is still running");
        }
        finally
        {
            // Sits in the finally block so that a failed assertion leaves no game running.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // Once the first game has gone its name is free again.
        using var third = Log.Open(dir.Path, writeToStderr: false);
        Assert.Equal(dir.File(Log.FileName), third.FilePath);
    }
}
