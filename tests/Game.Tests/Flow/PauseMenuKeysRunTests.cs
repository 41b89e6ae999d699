using System.Globalization;
using Blockhouse.Game.Tests.Controls;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>The pause panel as a player works it with the keys alone: Scripts/pause-menu-keys.txt.</summary>
public sealed class PauseMenuKeysRunTests
{
    /// <summary>After the focus came back up to RESUME, before Enter.</summary>
    private const int OnResume = 42;

    /// <summary>After Enter on MAIN MENU, while the question is up.</summary>
    private const int Asked = 85;

    [Fact]
    public void The_keys_open_the_pause_move_the_focus_press_resume_and_back_out_of_leaving()
    {
        using var onResume = Run(OnResume);
        using var asked = Run(Asked);
        using var end = Run(null);
        var a = onResume.RootElement;
        var q = asked.RootElement;
        var b = end.RootElement;

        Assert.True(a.GetProperty("panels").GetProperty("pauseUI").GetBoolean());
        Assert.Equal(0, a.GetProperty("timeScale").GetSingle());
        Assert.Equal("ResumeButton", a.GetProperty("focus").GetString());

        // MAIN MENU asked before leaving; the focus is on the question's first answer.
        Assert.Equal("Level", q.GetProperty("scene").GetString());
        Assert.Equal("ConfirmYesButton", q.GetProperty("focus").GetString());
        Assert.Equal(0, q.GetProperty("timeScale").GetSingle());

        // Escape said no, then played on: the same game, running, nothing focused.
        Assert.Equal("Level", b.GetProperty("scene").GetString());
        Assert.False(b.GetProperty("panels").GetProperty("pauseUI").GetBoolean());
        Assert.Equal(1, b.GetProperty("timeScale").GetSingle());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, b.GetProperty("focus").ValueKind);
        Assert.True(b.GetProperty("gameTime").GetDouble() > q.GetProperty("gameTime").GetDouble());

        // RESUME by Enter played on between the two pauses. RESUME, MAIN MENU and the NO that Escape pressed each
        // answered with the click; pausing and playing on from the dimmed screen are no panel buttons.
        Assert.True(q.GetProperty("gameTime").GetDouble() > a.GetProperty("gameTime").GetDouble());
        Assert.Equal(3, ScriptRun.Plays(b, "click").Count);
    }

    private static System.Text.Json.JsonDocument Run(int? frames) => frames is { } n
        ? ScriptRun.Run("paused-keys.level.txt", "pause-menu-keys.txt", 1, "--frames", n.ToString(CultureInfo.InvariantCulture))
        : ScriptRun.Run("paused-keys.level.txt", "pause-menu-keys.txt", 1);
}
