using System.Numerics;
using System.Text.Json;
using Blockhouse.Engine;

namespace Blockhouse.Game.Tests.Desktop;

/// <summary>
/// A windowed script that points at something leaves it pointed at after the script ends, until the player acts
/// at the window: the hover name of a slot stays in the picture taken after the script.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class ScriptHandoverTests
{
    [WindowFact]
    public void A_slot_name_a_windowed_script_pointed_at_still_shows_after_the_script_ends()
    {
        var folder = Directory.CreateTempSubdirectory("blockhouse-handover-");
        try
        {
            var script = Path.Combine(folder.FullName, "hover.txt");
            var dump = Path.Combine(folder.FullName, "dump.json");

            // The first slot of the short bar at 1280x720: the bar is centred at the bottom, 12 up, slots 72 wide.
            File.WriteAllText(script, "wait 10\ngive boatEngine 1\nwait 5\nmouse move 406 672\nwait 30\n");
            var stderr = new StringWriter();
            var code = Launcher.Run(
                ["--scene", "Level", "--seed", "1", "--size", "1280x720", "--frames", "120", "--script", script, "--dump", dump,
                 "--prefs", Path.Combine(folder.FullName, "prefs.json")], new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());

            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var hover = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "HoverName");
            Assert.True(hover.GetProperty("active").GetBoolean(), "the hover name is shown 74 frames after the script");
            Assert.Equal("boat engine", hover.GetProperty("text").GetString());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("moved", false)]
    [InlineData("button", false)]
    [InlineData("key", false)]
    public void The_scripts_pointer_stands_until_the_player_acts(string act, bool scriptPointer)
    {
        var scripted = new InputFrame { MousePosition = new Vector2(406, 672) };
        var handover = new ScriptHandover();
        for (var frame = 0; frame < 3; frame++)
        {
            var device = new InputFrame { MousePosition = new Vector2(640, 360) };
            if (frame == 1)
            {
                switch (act)
                {
                    case "moved":
                        device.MousePosition = new Vector2(641, 360);
                        break;
                    case "button":
                        device.MouseHeld = true;
                        break;
                    case "key":
                        device.HeldKeys.Add(Key.A);
                        break;
                }
            }

            handover.Apply(device, scripted);
            var expected = frame == 0 || scriptPointer ? scripted.MousePosition : device.MousePosition;
            Assert.Equal(expected, device.MousePosition);
        }
    }
}
