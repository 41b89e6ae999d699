using Blockhouse.Engine;

namespace Blockhouse.Engine.Tests;

/// <summary>A runtime with one small scene built by the test.</summary>
internal sealed class Fixture
{
    private readonly InputFrame input = new();

    public Fixture(Action<Scene> build, int seed = 1)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = new Logging.Log() });
        Runtime.RegisterScene("Test", build);
        Scene = Runtime.StartScene("Test");
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public void Frames(int count, float dt = 1 / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(dt, input);
        }
    }
}
