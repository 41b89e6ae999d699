using System.Globalization;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The digits of a stack count, made once per count: slot labels change with every pick-up and placement, and
/// formatting each time would leave a string behind.
/// </summary>
public static class CountText
{
    /// <summary>Counts from 0 up to this are kept; larger ones are formatted each time.</summary>
    public const int Cached = 9999;

    private static readonly string?[] Texts = new string?[Cached + 1];

    public static string Of(int count)
    {
        if (count < 0 || count > Cached)
        {
            return count.ToString(CultureInfo.InvariantCulture);
        }

        return Texts[count] ??= count.ToString(CultureInfo.InvariantCulture);
    }
}
