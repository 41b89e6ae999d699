using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>
/// Whether the player's own keys (the arrows, Up, Space, D) and the stick reach the game now. They rest while the
/// game is paused (time scale 0), while a full-screen ad covers it and once an end or win panel shows; the keys of
/// the on-screen controls are kept out by the panels themselves, so Escape still plays on.
/// </summary>
public static class PlayInput
{
    public static bool Reaches(Behaviour reader)
    {
        if (reader.Time.TimeScale == 0 || PlayClock.Covered(reader.Runtime))
        {
            return false;
        }

        return Controller.Of(reader) is not { } c || !PlayOver.Shows(c);
    }
}
