using Blockhouse.Game.Content;

namespace Blockhouse.Game.Flow;

/// <summary>The short sounds that answer an act of the player: something crafted, a menu click, an act refused.</summary>
public static class Feedback
{
    public const string Craft = "craft";
    public const string Click = "click";
    public const string Refused = "refused";

    /// <summary>The controller's source these play on (the chest's source: a panel is open whenever they play).</summary>
    public const int Source = 2;

    /// <summary>Plays a clip of the sound definitions by name on the controller, when sound is on.</summary>
    public static void Play(Controller c, string clip)
    {
        if (!Controller.globalSound || c.Source(Source) is not { } source)
        {
            return;
        }

        source.Clip = GameSounds.Get(clip);
        source.Play();
    }

    /// <summary>
    /// A menu or panel button's click (see <see cref="MenuFocus"/>), on a voice of its own so that a button which
    /// loads another scene is still heard.
    /// </summary>
    public static void PlayClick(Controller? c)
    {
        if (!Controller.globalSound || c?.Source(Source) is not { } source)
        {
            return;
        }

        source.PlayDetached(GameSounds.Get(Click));
    }
}
