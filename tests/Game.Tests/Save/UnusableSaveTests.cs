/*
 * Checks that a save the game cannot use never stops play, and that a save that cannot be written
 * costs the player nothing. The tests play a seeded session into a folder of their own, save
 * through Saves.Save, then spoil the file or block its writing. Where a second session follows, it
 * starts over the same SavedGame, so it sees the files and preferences the first one left. The
 * outcome is read from the log, the files beside the save, the preferences and the player's
 * position. The random tests ask SaveStore.Decode first and continue only from text it accepts.
 */
using System.Text;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.Tests.Save;

/// <summary>
/// Saves the game cannot use: each is set aside whole as <c>save.json.bad</c> with one error line, the title's load
/// button is dimmed and "saveData" empty, the settings stay, and play starts a new game without asking. A disk that
/// refuses a save keeps the one before and says so once.
/// </summary>
public sealed class UnusableSaveTests
{
    /// <summary>
    /// The first string picks the arm of the switch in Damaged, the second is a piece of the error
    /// line that refusal must log. A new row needs an arm of the same name, or Damaged throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "corrupt", "not a whole save" },
        { "truncated", "not a whole save" },
        { "empty", "not a whole save" },
        { "later version", "later version" },
        { "other level", "belongs to the level 'other.txt'" },
        { "changed level", "has changed since" },
        { "wrong slot count", "does not hold 29 slots" },
        { "unknown block", "no block the game has" },
        { "missing part", "not a whole save" },
    };

    /// <summary>A real save of the house, damaged in one way.</summary>
    private static byte[] Damaged(SavedGame saved, string damage)
    {
        // This session writes a good save and leaves it on the disk; only the returned bytes are
        // damaged, so the caller has to write them over it.
        var s = saved.Start(seed: 2);
        s.Step(20);
        Assert.Equal(SaveOutcome.Saved, Saves.Save(s.Scene, SaveReason.Script));
        var bytes = File.ReadAllBytes(saved.SavePath);
        var game = saved.Read();
        // Arms that go through Encode change one field of a decoded save, so the file stays well
        // formed and only the check of that field can refuse it. For example, [..28] leaves the
        // inventory one slot short of the 29 the message names. The other arms spoil the bytes or
        // the text itself.
        return damage switch
        {
            "corrupt" => Encoding.UTF8.GetBytes("{\"Version\": 1, \"Level\": {{{"),
            "truncated" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            "later version" => SaveStore.Encode(game with { Version = SaveGame.CurrentVersion + 1 }),
            "other level" => SaveStore.Encode(game with { Level = game.Level with { Name = "other.txt" } }),
            "changed level" => SaveStore.Encode(game with { Level = game.Level with { Hash = new string('0', 64) } }),
            "wrong slot count" => SaveStore.Encode(game with { Inventory = game.Inventory[..28] }),
            "unknown block" => SaveStore.Encode(game with { Blocks = [.. game.Blocks, game.Blocks[0] with { Index = 5 }] }),
            "missing part" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\"Player\":", "\"Gone\":", StringComparison.Ordinal)),
            _ => throw new ArgumentException(damage),
        };
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_save_that_cannot_be_used_is_set_aside_whole_the_title_dims_continue_and_play_starts_afresh(string damage, string reason)
    {
        using var saved = new SavedGame();
        var bytes = Damaged(saved, damage);
        File.WriteAllBytes(saved.SavePath, bytes);
        // A setting unrelated to the save, read back below to show that refusing the save leaves
        // it alone.
        saved.Prefs.SetInt("globalColor", 2);

        var menu = saved.Start(scene: "Menu");
        menu.Step();
        var errors = menu.Runtime.Log.Lines.Where(l => l.Contains("save.json", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains(reason, errors[0], StringComparison.Ordinal);
        Assert.False(File.Exists(saved.SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(saved.SavePath + SaveStore.BadSuffix));
        // The fallback differs from the expected value, so a missing key fails here as well as a
        // leftover description.
        Assert.Equal("", saved.Prefs.GetString("saveData", "-"));
        Assert.Equal(2, saved.Prefs.GetInt("globalColor", -1));
        Assert.Equal(new Color(1, 1, 1, 0.5f), menu.Find("LoadButton")!.GetComponent<UiImage>()!.Color);

        // Continue does nothing; play asks nothing and starts the house from its start.
        menu.Runtime.EventSystem.Press(menu.Find("LoadButton")!);
        menu.Step();
        Assert.Equal("Menu", menu.Runtime.ActiveSceneName);
        menu.Runtime.EventSystem.Press(menu.Find("PlayButton")!);
        menu.Step();
        Assert.Equal("Level", menu.Runtime.ActiveSceneName);
        Assert.Equal(HouseStarts.Player, menu.Controller!.player!.Position);
        Assert.False(Controller.globalLoaded);
    }

    [Fact]
    public void A_save_that_turns_bad_before_continue_leaves_a_new_game_and_one_log_line()
    {
        using var saved = new SavedGame();
        var bytes = Damaged(saved, "truncated");
        File.WriteAllBytes(saved.SavePath, bytes);
        // Continues directly, without the menu, so the bad file is first met while the level
        // itself is starting.
        var s = saved.Start(continuing: true);
        Assert.Single(s.Runtime.Log.Lines, l => l.Contains("save.json", StringComparison.Ordinal));
        Assert.Equal(HouseStarts.Player, s.Controller!.player!.Position);
        Assert.Equal(bytes, File.ReadAllBytes(saved.SavePath + SaveStore.BadSuffix));
    }

    [Fact]
    public void A_disk_that_refuses_the_save_keeps_the_previous_one_and_says_so_once()
    {
        using var saved = new SavedGame();
        var s = saved.Start(seed: 2);
        s.Step(10);
        Assert.Equal(SaveOutcome.Saved, Saves.Save(s.Scene, SaveReason.Script));
        var before = File.ReadAllBytes(saved.SavePath);
        var description = saved.Prefs.GetString("saveData", "");

        // The temporary file's name taken by a folder: every write of the save now fails.
        Directory.CreateDirectory(saved.SavePath + Engine.Storage.SafeFile.TempSuffix);
        // Play moves on before each refused save, so a write that got through would differ from
        // the bytes kept in "before".
        s.Step(30);
        Assert.Equal(SaveOutcome.Failed, Saves.Save(s.Scene, SaveReason.Button));
        s.Step(30);
        Assert.Equal(SaveOutcome.Failed, Saves.Save(s.Scene, SaveReason.Timer));

        Assert.Equal(before, File.ReadAllBytes(saved.SavePath));
        Assert.Equal(description, saved.Prefs.GetString("saveData", ""));
        Assert.Single(s.Runtime.Log.Lines, l => l.Contains("cannot save the game", StringComparison.Ordinal));
        // Two saves failed, for different reasons (button and timer), yet the player is told once.
        Assert.Equal([Saves.FailedMessage], Controller.NotificationHistory);

        // The save kept is whole and continues.
        var kept = saved.Read().Player.Position;
        var next = saved.Start(continuing: true);
        Assert.Equal(new System.Numerics.Vector2(kept.X, kept.Y), next.Controller!.player!.Position2);
        Assert.DoesNotContain(next.Runtime.Log.Lines, l => l.Contains("not used", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_save_keeps_the_one_before_as_save_json_1()
    {
        using var saved = new SavedGame();
        var s = saved.Start(seed: 2);
        s.Step(10);
        Saves.Save(s.Scene, SaveReason.Script);
        var first = File.ReadAllBytes(saved.SavePath);
        s.Step(10);
        Saves.Save(s.Scene, SaveReason.Script);
        Assert.Equal(first, File.ReadAllBytes(saved.SavePath + SaveStore.BackupSuffix));
        // The two files differ even if nothing in the world moved, since each save holds the
        // moment it was made.
        Assert.NotEqual(first, File.ReadAllBytes(saved.SavePath));
    }
}

/// <summary>Saves with one number or word changed at random: each is refused whole or continues without a fault.</summary>
public sealed class MangledSaveTests
{
    /// <summary>
    /// Pasted into the JSON as they stand: bare NaN breaks the syntax, while the others parse and
    /// test the type and range checks.
    /// </summary>
    private static readonly string[] Wild = ["-1", "1e30", "-1e30", "NaN", "\"Infinity\"", "99999", "0", "null", "\"x\"", "true", "[]", "{}"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_save_with_a_value_changed_is_refused_or_continues_and_never_throws(int seed)
    {
        using var saved = new SavedGame();
        var s = saved.Start(seed: 2);
        s.Step(30);
        Saves.Save(s.Scene, SaveReason.Script);
        var text = File.ReadAllText(saved.SavePath);
        // Takes only values that directly follow a colon, so it relies on the save being written
        // without a space there. In {"Version":1,"Level":{"Name":"x"}} it finds 1 and "x", but not
        // the object; array elements are passed over too.
        var values = System.Text.RegularExpressions.Regex.Matches(text, @"(?<=:)(-?[0-9.eE+]+|true|false|null|""[^""]*"")").ToList();
        var random = new Random(seed);
        var level = Game.Content.LevelFile.House();
        for (var round = 0; round < 12; round++)
        {
            var m = values[random.Next(values.Count)];
            // Cut from the untouched text each round, so changes never add up: "Version":1 may
            // become "Version":null, and the next round starts from 1 again. A value may also be
            // replaced by itself, which leaves a good save.
            var mangled = text[..m.Index] + Wild[random.Next(Wild.Length)] + text[(m.Index + m.Length)..];
            var game = SaveStore.Decode(System.Text.Encoding.UTF8.GetBytes(mangled), level, out var problem);
            if (game is null)
            {
                Assert.NotNull(problem);
                continue;
            }

            File.WriteAllText(saved.SavePath, mangled);
            var next = saved.Start(continuing: true);
            next.Step(10);
            // An exception that escapes Decode, Start or Step fails the test by itself; this looks
            // for one that only reached the log.
            Assert.DoesNotContain(next.Runtime.Log.Lines, l => l.Contains("threw", StringComparison.Ordinal));
        }
    }
}
