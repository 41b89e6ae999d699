using System.Globalization;
using System.Text;

namespace Blockhouse.Engine.Logging;

/// <summary>
/// Makes text from a file or an argument safe to print on one line of a terminal or a log: control bytes,
/// escape sequences, direction marks and broken surrogates are shown as <c>\xNN</c> or <c>\uNNNN</c> instead
/// of acting on the terminal. Every error line goes through here.
/// </summary>
public static class Printable
{
    public static string Escape(string text)
    {
        var i = 0;
        while (i < text.Length && IsPlain(text, i))
        {
            i++;
        }

        if (i == text.Length)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (IsPlain(text, i))
            {
                result.Append(c);
                if (char.IsHighSurrogate(c))
                {
                    result.Append(text[++i]);
                }
            }
            else if (c <= 0xff)
            {
                result.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}");
            }
            else
            {
                result.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
        }

        return result.ToString();
    }

    // A character that prints as itself: not a control or format character, and a surrogate only as a whole pair.
    private static bool IsPlain(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c))
        {
            return i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
        }

        if (char.IsLowSurrogate(c))
        {
            return i > 0 && char.IsHighSurrogate(text[i - 1]);
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }
}
