namespace Blockhouse.Desktop;

/// <summary>
/// No window could be opened, usually because there is no display. The message is one line meant for the
/// player, so the program can print it and stop, or fall back to a headless run.
/// </summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
