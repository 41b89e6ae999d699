using Blockhouse.Engine;

namespace Blockhouse.Engine.Tests;

/// <summary>A runtime with one small scene built by the test.</summary>
internal sealed class Fixture
{
    private readonly InputFrame input = new();

    public Fixture(Action<Scene> build, int seed = 1, Platform platform = Platform.Desktop)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Platform = platform, Log = new Engine.Logging.Log(writeToStderr: false) });
        Runtime.RegisterScene("Test", build);
        Scene = Runtime.StartScene("Test");
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    /// <summary>One frame with the mouse at a window point, held or not.</summary>
    public void Mouse(System.Numerics.Vector2 position, bool held)
    {
        input.MousePosition = position;
        input.MouseHeld = held;
        Frames(1);
    }

    public void Frames(int count, float dt = 1 / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(dt, input);
        }
    }
}
