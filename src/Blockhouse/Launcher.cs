namespace Blockhouse;

/// <summary>Starts the game from the command line, windowed or headless.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}
