/*
 * Checks how raw Raylib input becomes the game's input: the key and pad button tables, the
 * full-screen shortcut and the phases of touches. The table tests compare against the Key enum, so
 * a key added there without a table entry fails here. WindowKeys and TouchTracker remember earlier
 * frames, so their tests feed one instance a sequence of frames in order.
 */
using System.Numerics;
using Blockhouse.Desktop;
using Blockhouse.Engine;

namespace Blockhouse.Game.Tests.Desktop;

public sealed class InputMappingTests
{
    [Fact]
    public void Every_key_is_read_from_the_raylib_key_of_the_same_name_once()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None && !KeyNames.IsGamepad(k)).ToList();

        // Sorted lists are compared rather than sets, so a key listed twice fails as surely as a
        // missing one.
        Assert.Equal(keys.Order(), KeyTable.Pairs.Select(p => p.Key).Order());
        Assert.Equal(KeyTable.Pairs.Length, KeyTable.Pairs.Select(p => p.Raylib).Distinct().Count());
        Assert.All(KeyTable.Pairs, p => Assert.Equal(p.Key.ToString(), p.Raylib.ToString()));
    }

    [Fact]
    public void Every_pad_button_is_read_from_one_raylib_button()
    {
        var pad = Enum.GetValues<Key>().Where(KeyNames.IsGamepad).ToList();

        Assert.Equal(pad.Order(), GamepadTable.Buttons.Select(b => b.Key).Order());
        Assert.Equal(GamepadTable.Buttons.Length, GamepadTable.Buttons.Select(b => b.Raylib).Distinct().Count());
        Assert.DoesNotContain(GamepadTable.Buttons, b => b.Raylib.ToString().StartsWith("LeftFace", StringComparison.Ordinal));
    }

    /// <summary>Frames are separated by ';', held keys by '+'; each frame shows "T" when full screen toggles.</summary>
    [Theory]
    [InlineData("F11;F11;;F11", "T--T", ";;;")]
    [InlineData("LeftShift+F11", "T", "LeftShift")]
    [InlineData("LeftAlt;LeftAlt+Enter;LeftAlt+Enter;Enter;", "-T---", "LeftAlt;LeftAlt;LeftAlt;;")]
    [InlineData("Enter;Enter+LeftAlt;Enter", "-T-", "Enter;LeftAlt;")]
    [InlineData("RightAlt+KpEnter;RightAlt;RightAlt+KpEnter", "T-T", "RightAlt;RightAlt;RightAlt")]
    [InlineData("Enter;;Enter+LeftShift", "---", "Enter;;Enter+LeftShift")]
    public void Full_screen_keys_toggle_once_per_press_and_stay_hidden_from_the_game(string frames, string toggles, string visible)
    {
        var windowKeys = new WindowKeys();
        var seen = new List<string>();
        var toggled = "";
        foreach (var keys in frames.Split(';'))
        {
            var held = Parse(keys);
            // Filter also removes hidden keys from the set it is given, so the set is read only
            // afterwards. In the row "Enter;Enter+LeftAlt;Enter" the second frame toggles and
            // leaves LeftAlt, and the third shows nothing: Enter stays hidden until it is
            // released, even with Alt gone.
            toggled += windowKeys.Filter(held) ? "T" : "-";
            seen.Add(string.Join("+", held.Order()));
        }

        Assert.Equal(toggles, toggled);
        Assert.Equal(visible.Split(';').Select(v => string.Join("+", Parse(v).Order())), seen);
    }

    [Fact]
    public void Touches_begin_move_rest_and_end_once()
    {
        var tracker = new TouchTracker();
        var touches = new List<Touch>();

        // Each frame reports the fingers that are down with See, then Finish replaces the list's
        // contents with that frame's touches.
        tracker.See(3, new Vector2(10, 10));
        tracker.Finish(touches);
        Assert.Equal([new Touch(3, new Vector2(10, 10), TouchPhase.Began)], touches);

        tracker.See(3, new Vector2(12, 10));
        tracker.See(5, Vector2.Zero);
        tracker.Finish(touches);
        Assert.Equal([new Touch(3, new Vector2(12, 10), TouchPhase.Moved), new Touch(5, Vector2.Zero, TouchPhase.Began)], touches.OrderBy(t => t.FingerId));

        // Finger 3 is not reported this time, so it ends at its last known place, (12, 10), and is
        // gone from the frame after.
        tracker.See(5, Vector2.Zero);
        tracker.Finish(touches);
        Assert.Equal([new Touch(3, new Vector2(12, 10), TouchPhase.Ended), new Touch(5, Vector2.Zero, TouchPhase.Stationary)], touches.OrderBy(t => t.FingerId));

        tracker.Finish(touches);
        Assert.Equal([new Touch(5, Vector2.Zero, TouchPhase.Ended)], touches);

        tracker.Finish(touches);
        Assert.Empty(touches);
    }

    /// <summary>
    /// An empty frame needs its own case, because splitting it would give one empty name that
    /// Enum.Parse rejects.
    /// </summary>
    private static HashSet<Key> Parse(string keys) =>
        keys.Length == 0 ? [] : keys.Split('+').Select(Enum.Parse<Key>).ToHashSet();
}
