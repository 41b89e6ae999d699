using System.Numerics;
using Blockhouse.Engine.Automation;

namespace Blockhouse;

/// <summary>
/// The script commands this game adds to the engine's input commands: <c>give</c> and <c>teleport</c>, which
/// set up a test or a benchmark quickly and are no input a player could give, and <c>save</c> and <c>load</c>, which
/// save the game and continue the saved one at that point.
/// </summary>
public static class GameScript
{
    /// <summary>The most items one <c>give</c> adds.</summary>
    public const int MaxGive = 1_000_000;

    /// <summary>The highest item index <c>give</c> takes.</summary>
    public const int MaxItemIndex = 9_999;

    /// <summary>The engine's commands with the game's.</summary>
    public static ScriptSyntax Syntax { get; } = ScriptSyntax.Engine
        .With("give", "give NAME COUNT [INDEX]", Give)
        .With("teleport", "teleport WX WY", static l => new TeleportCommand(l.Number, l.WorldPoint(1, "WX", "WY")))
        .With("save", "save", static l => new SaveCommand(l.Number))
        .With("load", "load", static l => new LoadCommand(l.Number));

    /// <summary>Reads a script file with the game's commands.</summary>
    public static IReadOnlyList<ScriptCommand> Load(string path) => Script.Load(path, Syntax);

    /// <summary>Parses script text with the game's commands.</summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string fileName) => Script.Parse(text, fileName, Syntax);

    private static ScriptCommand Give(ScriptLine line)
    {
        var name = line.Arg(1, "NAME").Text;
        var countWord = line.Arg(2, "COUNT");
        const string needCount = "'give' needs a whole number of at least 1 for COUNT";
        var count = line.WholeNumber(countWord, needCount, MaxGive);
        if (count < 1)
        {
            throw line.Fail(countWord, $"{needCount}, got '{countWord.Text}'");
        }

        int? index = line.Count > 3 ? line.WholeNumber(line.Arg(3, "INDEX"), "'give' needs a whole number for INDEX", MaxItemIndex) : null;
        return new GiveCommand(line.Number, name, count, index);
    }
}

/// <summary><c>give NAME COUNT [INDEX]</c>: put COUNT items of this inventory name (and item index) into the inventory.</summary>
public sealed record GiveCommand(int Line, string Name, int Count, int? Index) : ScriptCommand(Line), IWritableCommand
{
    public string Format() =>
        $"give {ScriptWriter.Word(Name)} {ScriptWriter.WholeNumber(Count, 1, GameScript.MaxGive)}"
        + (Index is { } i ? $" {ScriptWriter.WholeNumber(i, 0, GameScript.MaxItemIndex)}" : "");
}

/// <summary><c>teleport WX WY</c>: move the player to this world point.</summary>
public sealed record TeleportCommand(int Line, Vector2 WorldPosition) : ScriptCommand(Line), IWritableCommand
{
    public string Format() => $"teleport {ScriptWriter.WorldPoint(WorldPosition)}";
}

/// <summary><c>save</c>: save the game now, as the pause panel's SAVE button does.</summary>
public sealed record SaveCommand(int Line) : ScriptCommand(Line), IWritableCommand
{
    public string Format() => "save";
}

/// <summary><c>load</c>: continue the saved game, as the title's CONTINUE does; the level is built again at the end of the next frame.</summary>
public sealed record LoadCommand(int Line) : ScriptCommand(Line), IWritableCommand
{
    public string Format() => "load";
}
