namespace Blockhouse.Engine;

/// <summary>A word of a line of one of our text formats, with its 1-based column for error messages.</summary>
public readonly record struct TextWord(string Text, int Column)
{
    /// <summary>
    /// The words of a line, separated by white space. With <paramref name="hashStartsComment"/> a '#' ends the
    /// line's words (scripts, levels); picture files keep it, since their colours are written "#rrggbb".
    /// </summary>
    public static List<TextWord> Split(string line, bool hashStartsComment = true)
    {
        var end = hashStartsComment && line.IndexOf('#') is var hash and >= 0 ? hash : line.Length;
        var words = new List<TextWord>();
        var i = 0;
        while (i < end)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }

            var start = i;
            while (i < end && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            words.Add(new TextWord(line[start..i], start + 1));
        }

        return words;
    }
}
