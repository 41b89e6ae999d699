using Blockhouse.Engine;
using Blockhouse.Engine.Storage;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Blockhouse.Game.Tests;

/// <summary>
/// Starts the real game headless. The game globals are static, as in the game itself, so these tests
/// run one at a time.
/// </summary>
internal static class GameFixture
{
    public static GameSession Start(string scene = "Level", PreferenceStore? prefs = null, int seed = 1, Platform platform = Platform.Desktop) =>
        GameSession.Start(new SessionOptions
        {
            Scene = scene,
            Seed = seed,
            Prefs = prefs ?? new PreferenceStore(),
            Log = new Engine.Logging.Log(writeToStderr: false),
            Platform = platform,
        });
}
