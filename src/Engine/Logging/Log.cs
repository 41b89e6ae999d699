namespace Blockhouse.Engine.Logging;

/// <summary>Information and error lines, kept in memory for the state dump and written to standard error.</summary>
public sealed class Log
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;

    public void Info(string message) => Write("info: " + message);

    public void Error(string message) => Write("error: " + message);

    private void Write(string line)
    {
        lines.Add(line);
        Console.Error.WriteLine(line);
    }
}
