/*
 * Runs the Menu scene and then Level for five steps each, then requires that neither GameArt nor
 * GameSounds has recorded a missing name.
 */
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Content;

public sealed class SceneArtTests
{
    [Fact]
    public void Both_scenes_find_every_picture_and_sound_they_ask_for()
    {
        var s = GameFixture.Start("Menu");
        s.Step(5);
        s.Runtime.LoadScene("Level");
        s.Step(5);
        Assert.Empty(GameArt.MissingNames);
        Assert.Empty(GameSounds.MissingNames);
    }
}
