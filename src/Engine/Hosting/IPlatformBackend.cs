using System.Numerics;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Hosting;

/// <summary>
/// A window with its input devices, renderer and sound: what the desktop backend supplies.
/// Headless runs use none.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>The window's drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>True once the user closed the window.</summary>
    bool CloseRequested { get; }

    IRenderer Renderer { get; }

    IAudioDevice Audio { get; }

    /// <summary>Reads the devices into <paramref name="frame"/>; the window's own keys (full screen) are handled here.</summary>
    void PollInput(InputFrame frame);

    /// <summary>Real seconds since the last call, after waiting for the target frame rate.</summary>
    float WaitForNextFrame(int targetFrameRate);

    /// <summary>Saves what the last frame showed as a PNG file.</summary>
    void SaveScreenshot(string path);

    /// <summary>True while the window is minimised.</summary>
    bool IsMinimized { get; }
}
