/*
 * Takes levels through the layers above the parser: Launcher.Run with command line arguments, and
 * GameSession.Start with a level already parsed. The launcher tests catch the output in
 * StringWriters and expect an unusable level to end as one line on stderr and exit code 2. The
 * session test expects the scene to be built from the given level, and from the same level again
 * after a reload.
 */
using System.Numerics;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Level;

public sealed class LevelLaunchTests
{
    /// <summary>
    /// Row y=0 is air and row y=−1 is five grass blocks, from x=−2 to 2.
    /// </summary>
    private const string Good = "legend\nG grass\nend\ngrid -2 0\n.....\nGGGGG\nend\nobjects\nplayer x=1 y=0.41u\nchicken x=-1 y=0\nend\n";

    [Theory]
    [InlineData("legend\nG grass\nend\ngrid -2 0\n..Q..\nGGGGG\nend\nobjects\nplayer x=0 y=0.41u\nend\n", ":5:3: 'Q' is not in the legend")]
    [InlineData("legend\nG grass\nend\ngrid -2 0\nGGGGG\nend\nobjects\nplayer x=0 y=0.41u\nend\n", ":8:1: the player start is inside the block 'G' at cell (0, 0)")]
    public void A_bad_level_file_gives_one_error_line_and_exit_code_2(string text, string place)
    {
        // The level and the prefs path both lie in here, so the delete in finally clears them even
        // when an assertion fails.
        var temp = Directory.CreateTempSubdirectory("blockhouse-level-");
        try
        {
            var path = Path.Combine(temp.FullName, "bad.txt");
            File.WriteAllText(path, text);
            var stdout = new StringWriter();
            var stderr = new StringWriter();

            var code = Launcher.Run(["--headless", "--scene", "Level", "--level", path, "--prefs", Path.Combine(temp.FullName, "prefs.json")], stdout, stderr);

            Assert.Equal(2, code);
            Assert.Equal(path + place + Environment.NewLine, stderr.ToString());
            Assert.Equal("", stdout.ToString());
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_missing_level_file_is_one_error_line_too()
    {
        var stderr = new StringWriter();

        var code = Launcher.Run(["--headless", "--level", "/nonexistent/level.txt"], new StringWriter(), stderr);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("/nonexistent/level.txt:1:1: cannot read the level: ", line);
    }

    [Fact]
    public void A_session_given_a_level_builds_it_instead_of_the_house()
    {
        var level = LevelFile.Parse(Good, "good.txt");
        var s = GameSession.Start(new SessionOptions
        {
            Scene = "Level",
            Prefs = new PreferenceStore(),
            Log = new Engine.Logging.Log(writeToStderr: false),
            Level = level,
        });

        var c = s.Controller!;
        // One cell to the right is 1.6 units; the height was given in units and comes through
        // unchanged.
        Assert.Equal(new Vector2(1.6f, 0.41f), c.player!.Position2);
        Assert.Equal(5, c.blocksCreated!.Children.Count(b => b.Name == "grass(Clone)"));
        Assert.Equal(2, c.animalsFolder!.ChildCount);
        Assert.Null(c.boat);

        // A new "Level" of the same session builds the same file again.
        s.Runtime.LoadScene("Level");
        // The controller is read from the session again, since c belongs to the scene before the
        // load. Five children and not ten show that nothing of the first build is carried over.
        s.Step();
        Assert.Equal(5, s.Controller!.blocksCreated!.ChildCount);
    }
}
