using Blockhouse.Engine;

namespace Blockhouse.Desktop;

/// <summary>
/// The keys the window keeps for itself: F11 and Alt+Enter toggle full screen. The keys of the chord are
/// hidden from the game until they are released, so the toggle never also confirms a menu.
/// </summary>
internal sealed class WindowKeys
{
    private static readonly Key[] ChordKeys = [Key.F11, Key.Enter, Key.KpEnter];
    private readonly bool[] swallowed = new bool[ChordKeys.Length];
    private bool chordHeld;

    /// <summary>Removes the window's keys from <paramref name="held"/>; true when full screen should toggle now.</summary>
    public bool Filter(HashSet<Key> held)
    {
        var alt = held.Contains(Key.LeftAlt) || held.Contains(Key.RightAlt);
        var chord = held.Contains(Key.F11) || (alt && (held.Contains(Key.Enter) || held.Contains(Key.KpEnter)));
        var toggle = chord && !chordHeld;
        chordHeld = chord;
        for (var i = 0; i < ChordKeys.Length; i++)
        {
            var key = ChordKeys[i];
            var down = held.Contains(key);
            swallowed[i] = down && (swallowed[i] || key == Key.F11 || (toggle && alt));
            if (swallowed[i])
            {
                held.Remove(key);
            }
        }

        return toggle;
    }
}
