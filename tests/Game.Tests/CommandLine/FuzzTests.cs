/*
 * Starts the game as a separate process on bad scripts, command lines and level files, and judges
 * how it ends. A test writes its input into a TempDir, GameProcessRun.Of runs the program with
 * that folder as its working folder, and Fault() returns null or says what went wrong. Named rows
 * start one process each. The seeded tests of both classes go through FuzzTests.RunAll, which
 * builds a case from its seed, runs several at once and gathers the faults, so one failing seed
 * does not hide the others.
 */
using System.Collections.Concurrent;
using Blockhouse.Game.Tests.Soak;

namespace Blockhouse.Game.Tests.Launching;

/// <summary>
/// Damaged and hostile inputs through the built program: every run ends by itself within the time limit and
/// under the heap cap, with exit 0, or exit 2 and exactly one line saying what is wrong. The cases the fuzzing
/// round found are rows by name; the rest are seeded mutations of the shipped scripts. The level file's cases
/// are in <see cref="LevelLimitFuzzTests"/>.
/// </summary>
public sealed class FuzzTests
{
    /// <summary>Script lines a fuzzer or a careless hand might write; a mutation puts one in now and then.</summary>
    internal static readonly string[] HostileScriptLines =
    [
        "tap 1e12 0", "mouse down 1e12 0", "teleport 6.88e9 0", "tapworld 1e10 0", "wait 2147483647",
        "give dirt 2147483647", "give dirt 1000000 2147483647", "touch begin 2147483647 1 1", "dump ../../made-up/state.json",
        "dump /dev/full", "dump .", "dump state.json", "joystick 1 1", "press ButtonEat", "key down F12", "mouse move -1e5 1e5",
        "tapworld -1e6 1e6", "teleport 1e6 -1e6", "teleport -17.52 9.2", "give dirt 1000000", "key down Escape", "touch end 0 1 1",
    ];

    /// <summary>
    /// Seeds run from 0 to 159, so raising this adds cases and keeps the old ones. Each case is a
    /// process of its own: with four at a time and a limit of 30 s, the worst case is 160 / 4 * 30
    /// s, or 20 minutes.
    /// </summary>
    private const int ScriptCases = 160;

    /// <summary>The hangs and floods of the fuzzing round, each by name, with the script that showed it.</summary>
    public static TheoryData<string, string> NamedScripts => new()
    {
        { "a tap far outside the window", "wait 2\ntap 1e12 0\n" },
        { "a mouse press far outside the window", "wait 2\nmouse down 1e12 0\nwait 2\n" },
        { "a teleport past the static grid's cells", "wait 2\nteleport 6.88e9 0\nwait 2\n" },
        { "a tap on a world point past the grid", "wait 2\ntapworld 1e10 0\nwait 2\n" },
        { "a wait longer than the limit", "wait 100000001\n" },
        { "a give of the largest count, twice", "give dirt 2147483647\ngive dirt 2147483647\n" },
        { "a finger number past the limit", "touch begin 2147483647 1 1\n" },
        { "a dump into a made-up folder", "wait 2\ndump made-up/state.json\n" },
        { "a dump onto a device", "wait 2\ndump /dev/full\n" },
        { "a dump onto a folder", "wait 2\ndump .\n" },
        { "control bytes and an escape sequence", "wait 2\nkey down \u001b[31mA\u001e\n" },
        { "a teleport to the far side of the largest world", "wait 2\nteleport -1000000 1000000\nwait 30\n" },
        { "a tap at the far corner of the largest window", "wait 2\ntap 100000 -100000\nwait 2\n" },
    };

    [Theory]
    [MemberData(nameof(NamedScripts))]
    public void A_named_hostile_script_ends_in_time_with_exit_0_or_one_line(string name, string script)
    {
        using var dir = new TempDir();
        var path = dir.Write("run.txt", script);

        // The fixed seed and frame count keep the script as the only thing that varies between
        // rows. Preferences go into the temporary folder, so a run does not use the player's own,
        // and relative dump paths in a script land there as well.
        var run = GameProcessRun.Of(["--headless", "--scene", "Level", "--seed", "1", "--frames", "120", "--script", path, "--prefs", dir.File("prefs.json")], dir.Path);

        Assert.True(run.Fault() is null, $"{name}: {run.Fault()}");
        // Checked for each row, though only the made-up folder row tries it: Fault() looks at the
        // exit code and error lines and would not notice a folder left behind.
        Assert.False(Directory.Exists(dir.File("made-up")), "a script's dump makes no folder");
    }

    /// <summary>
    /// These are added after --headless and --prefs, so a row must not contain either of them. The
    /// parser refuses a repeated option with one line, and the row would then pass without reaching
    /// what it is meant to test.
    /// </summary>
    public static TheoryData<string, string[]> NamedCommandLines => new()
    {
        { "a script that never ends", ["--script", "/dev/zero"] },
        { "a seed beyond int", ["--seed", "99999999999"] },
        { "frames beyond int", ["--frames", "1e12"] },
        { "the largest window", ["--size", "2147483647x2147483647", "--frames", "3"] },
        { "the fastest frame rate", ["--fps", "1000", "--frames", "3"] },
        { "a script that is a folder", ["--script", "."] },
        { "a dump onto a device", ["--frames", "2", "--dump", "/dev/full"] },
        { "a recording onto a folder", ["--frames", "2", "--record", "."] },
        { "an argument with an escape sequence", ["--scene", "\u001b[2J"] },
    };

    [Theory]
    [MemberData(nameof(NamedCommandLines))]
    public void A_named_hostile_command_line_ends_in_time_with_exit_0_or_one_line(string name, string[] args)
    {
        using var dir = new TempDir();

        var run = GameProcessRun.Of(["--headless", "--prefs", dir.File("prefs.json"), .. args], dir.Path);

        Assert.True(run.Fault() is null, $"{name}: {run.Fault()}");
    }

    [Fact]
    public void A_script_larger_than_the_limit_is_one_line()
    {
        using var dir = new TempDir();
        var path = dir.File("big.txt");
        // The block closes the writer before the game starts; otherwise the end of the text could
        // still be in its buffer.
        using (var file = new StreamWriter(path))
        {
            // A line is 40 bytes, so the file comes to 44,000,000 bytes, about 42 MiB and well
            // past the limit of 16 MiB.
            for (var i = 0; i < 1_100_000; i++)
            {
                file.Write("wait 1 # and some words to make it long\n");
            }
        }

        var run = GameProcessRun.Of(["--headless", "--script", path, "--prefs", dir.File("prefs.json")], dir.Path);

        Assert.Equal(2, run.Code);
        // Assert.Single both demands exactly one error line and returns it for the comparison.
        Assert.Equal($"{path}:1:1: cannot read the script: it is larger than 16 MiB", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void Seeded_mutations_of_the_shipped_scripts_end_in_time_with_exit_0_or_one_line()
    {
        var scripts = Path.Combine(GameProcessRun.RepositoryFolder(), "tests", "Game.Tests", "Scripts");
        // The ".level.txt" files are levels that belong to a script, not scripts, so they are left
        // out. Sorting matters because GetFiles promises no order and a seed picks its script by
        // index. Adding or removing a script changes which one a seed gets.
        var bases = Directory.GetFiles(scripts, "*.txt").Where(p => !p.EndsWith(".level.txt", StringComparison.Ordinal)).Order().ToArray();
        // With no scripts, the remainder by bases.Length below would divide by zero.
        Assert.NotEmpty(bases);

        var faults = RunAll(ScriptCases, seed =>
        {
            var source = bases[seed % bases.Length];
            // For "walk.txt" this gives "walk.level.txt" in the same folder; it is passed on below
            // only if it exists.
            var level = source[..^".txt".Length] + ".level.txt";
            var text = new Mutator(seed, HostileScriptLines).Mutate(File.ReadAllText(source));
            // The text is returned for the fault report, and the arguments as a function, because
            // the folder the script is written to exists only once RunAll has made it.
            return (text, dir =>
            {
                var script = dir.Write("run.txt", text);
                List<string> args = ["--headless", "--scene", "Level", "--seed", "1", "--frames", "240", "--script", script, "--prefs", dir.File("prefs.json")];
                if (File.Exists(level))
                {
                    args.AddRange(["--level", level]);
                }

                return args;
            }
            );
        });

        // The dictionary has no order of its own, so the faults are sorted by seed to make reports
        // comparable.
        Assert.True(faults.IsEmpty, string.Join("\n\n", faults.OrderBy(f => f.Key).Select(f => $"seed {f.Key}: {f.Value}")));
    }

    /// <summary>Runs the cases a few at a time; returns each fault by seed, with the input that gave it.</summary>
    internal static ConcurrentDictionary<int, string> RunAll(int cases, Func<int, (string Input, Func<TempDir, List<string>> Args)> make)
    {
        var faults = new ConcurrentDictionary<int, string>();
        // Four at a time also bounds memory: each process may use a managed heap of up to 512 MiB,
        // so together they stay within 2 GiB. The body, including make, runs on several threads at
        // once, so make must not change shared state.
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, seed =>
        {
            // A folder for each case keeps parallel runs apart, as they use the same file names.
            using var dir = new TempDir();
            var (input, args) = make(seed);
            var run = GameProcessRun.Of(args(dir), dir.Path);
            if (run.Fault() is { } fault)
            {
                // Only the first 2000 characters of the input are shown; the seed is the key to
                // building the whole of it again.
                faults[seed] = $"{fault}\ninput:\n{(input.Length > 2000 ? input[..2000] + "..." : input)}";
            }
        });
        return faults;
    }
}

/// <summary>
/// The level file's hostile cases: these need the level format's limits (world size, object sizes, counts, the
/// file's size, numbers beyond int) and pass once those are in.
/// </summary>
public sealed class LevelLimitFuzzTests
{
    /// <summary>
    /// Seeds 0 to 119, each a process run on a mutated copy of the shipped house level.
    /// </summary>
    private const int LevelCases = 120;

    /// <summary>
    /// A small level without its objects section, which Objects adds. Rows built on it differ only
    /// in the one line under test.
    /// </summary>
    private const string Ground = "legend\nG grass\nd dirt\nend\ngrid -10 -1\nGGGGGGGGGGGGGGGGGGGGG\nddddddddddddddddddddd\nend\n";

    internal static readonly string[] HostileLevelLines =
    [
        "ladder x=3 y=5 height=2000000000", "item x=4 y=0 name=coal count=1000000", "water x=0 y=-30 w=2000000 h=2000000",
        "door x=1 y=99999999999", "item x=4000000000u y=0 name=coal", "player x=99999999999 y=0", "chest x=2147483647 y=0 index=0",
        "waterEnd x=0 y=5 w=2147483647 h=2147483647", "grid 2147483646 0", "GGGG",
    ];

    /// <summary>
    /// Most rows put one line into the small level through Objects. The last three are written
    /// whole because they need their own grid or player, and Objects already places a player. In
    /// the row across int's end, four cells start at 2147483646, so the second is at int.MaxValue
    /// and the third is past it.
    /// </summary>
    public static TheoryData<string, string> NamedLevels => new()
    {
        { "a ladder two thousand million cells high", Objects("ladder x=3 y=5 height=2000000000") },
        { "a million items in one line", Objects("item x=4 y=0 name=coal count=1000000") },
        { "a huge water", Objects("water x=0 y=-30 w=2000000 h=2000000") },
        { "a door beyond int", Objects("door x=1 y=99999999999") },
        { "an item beyond int in world units", Objects("item x=4000000000u y=0 name=coal") },
        { "a player beyond int", "legend\nG grass\nend\ngrid -10 -1\nGGGGG\nend\nobjects\nplayer x=99999999999 y=0\nend\n" },
        { "a grid row across int's end", "legend\nG grass\nend\ngrid 2147483646 0\nGGGG\nend\nobjects\nplayer x=2147483646 y=1\nend\n" },
        { "a grid of a thousand by a thousand", "legend\nG grass\nend\ngrid 0 0\n" + string.Concat(Enumerable.Repeat(new string('G', 1000) + "\n", 1000)) + "end\nobjects\nplayer x=0 y=1\nend\n" },
    };

    [Theory]
    [MemberData(nameof(NamedLevels))]
    public void A_named_hostile_level_ends_in_time_with_exit_0_or_one_line(string name, string level)
    {
        using var dir = new TempDir();
        var path = dir.Write("level.txt", level);

        var run = GameProcessRun.Of(["--headless", "--scene", "Level", "--frames", "30", "--level", path, "--prefs", dir.File("prefs.json")], dir.Path);

        Assert.True(run.Fault() is null, $"{name}: {run.Fault()}");
    }

    [Fact]
    public void A_level_that_never_ends_is_one_line()
    {
        using var dir = new TempDir();

        // No --frames is given, as the run should end while reading the level and not get as far
        // as playing it.
        var run = GameProcessRun.Of(["--headless", "--scene", "Level", "--level", "/dev/zero", "--prefs", dir.File("prefs.json")], dir.Path);

        Assert.True(run.Fault() is null, run.Fault());
        // Fault() accepts exit 0 as well, so the refusal is checked on its own. Exit 2 with no
        // fault means exactly one error line.
        Assert.Equal(2, run.Code);
    }

    [Fact]
    public void Seeded_mutations_of_the_shipped_level_end_in_time_with_exit_0_or_one_line()
    {
        var house = File.ReadAllText(Path.Combine(GameProcessRun.RepositoryFolder(), "assets", "levels", "house.txt"));

        var faults = FuzzTests.RunAll(LevelCases, seed =>
        {
            // The offset keeps these mutator seeds apart from those of the scripts. The report
            // shows the seed without it, so reported seed 7 means new Mutator(10_007,
            // HostileLevelLines).
            var text = new Mutator(10_000 + seed, HostileLevelLines).Mutate(house);
            return (text, dir => ["--headless", "--scene", "Level", "--seed", "1", "--frames", "30", "--level", dir.Write("level.txt", text), "--prefs", dir.File("prefs.json")]);
        });

        Assert.True(faults.IsEmpty, string.Join("\n\n", faults.OrderBy(f => f.Key).Select(f => $"seed {f.Key}: {f.Value}")));
    }

    /// <summary>
    /// The line goes in after a player, so the level has one whatever the line says.
    /// </summary>
    private static string Objects(string line) => Ground + $"objects\nplayer x=0 y=0.41u\n{line}\nend\n";
}
