namespace Blockhouse.Game.Content;

/// <summary>A level file that cannot be used. The message reads <c>FILE:LINE:COLUMN: what is wrong</c>.</summary>
public sealed class LevelFormatException(string file, int line, int column, string problem)
    : Exception($"{file}:{line}:{column}: {problem}")
{
    public string File { get; } = file;

    /// <summary>1-based line number.</summary>
    public int Line { get; } = line;

    /// <summary>1-based column of the character or word at fault, or just past the last word when one is missing.</summary>
    public int Column { get; } = column;

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; } = problem;
}
