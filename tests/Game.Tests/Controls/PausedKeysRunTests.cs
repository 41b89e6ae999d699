namespace Blockhouse.Game.Tests.Controls;

/// <summary>The paused keys as a player presses them: Scripts/paused-keys.txt on its own small level.</summary>
public sealed class PausedKeysRunTests
{
    /// <summary>The frame after the script's pause, before the keys pressed under it.</summary>
    private const int Paused = 85;

    [Fact]
    public void Keys_and_the_stick_under_the_pause_panel_leave_the_player_and_his_dirt_where_they_were()
    {
        using var atPause = ScriptRun.Run("paused-keys.level.txt", "paused-keys.txt", 1, "--frames", Paused.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var end = ScriptRun.Run("paused-keys.level.txt", "paused-keys.txt", 1);
        var a = atPause.RootElement;
        var b = end.RootElement;

        // The pause was up at the cut, and Escape played on at the end.
        Assert.Equal(0, a.GetProperty("timeScale").GetSingle());
        Assert.True(a.GetProperty("panels").GetProperty("pauseUI").GetBoolean());
        Assert.Equal(1, b.GetProperty("timeScale").GetSingle());
        Assert.False(b.GetProperty("panels").GetProperty("pauseUI").GetBoolean());

        // He had walked onto the dirt and taken it before the pause; D threw nothing out under it.
        foreach (var root in new[] { a, b })
        {
            var slot = root.GetProperty("inventory")[0];
            Assert.Equal(("dirt", 1), (slot.GetProperty("name").GetString(), slot.GetProperty("size").GetInt32()));
            Assert.DoesNotContain(root.GetProperty("objects").EnumerateArray(), o => o.GetProperty("name").GetString() == "dirtItem(Clone)");
        }

        // Neither Left, Space nor the stick moved him: he stands where the pause found him, not walking.
        var before = a.GetProperty("player");
        var after = b.GetProperty("player");
        Assert.Equal(before.GetProperty("x").GetSingle(), after.GetProperty("x").GetSingle(), 0.001f);
        Assert.Equal(before.GetProperty("y").GetSingle(), after.GetProperty("y").GetSingle(), 0.001f);
        Assert.True(before.GetProperty("x").GetSingle() > 2.5f);
        Assert.False(after.GetProperty("move").GetBoolean());
        Assert.False(after.GetProperty("left").GetBoolean());
        Assert.Equal(0, after.GetProperty("vy").GetSingle(), 0.001f);
    }
}
