using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.Tests.Save;

/// <summary>
/// Sessions of the shipped level whose saved game lives in a folder of their own, and the comparison of two saves:
/// a folder is shared by a game and the one that continues it, as by two runs of the program.
/// </summary>
internal sealed class SavedGame : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("blockhouse-save-");

    public string Folder => folder.FullName;

    public string SavePath => Path.Combine(Folder, SaveStore.FileName);

    public PreferenceStore Prefs { get; } = new();

    public GameSession Start(int seed = 1, bool continuing = false, string scene = "Level", LevelFile? level = null) =>
        GameSession.Start(new SessionOptions
        {
            Scene = scene,
            Seed = seed,
            Prefs = Prefs,
            Log = new Engine.Logging.Log(writeToStderr: false),
            SaveDir = Folder,
            Continue = continuing,
            Level = level,
        });

    /// <summary>The save file as the game would read it, checked against the shipped level.</summary>
    public SaveGame Read() =>
        SaveStore.Decode(File.ReadAllBytes(SavePath), LevelFile.House(), out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>A save as text, without the moment it was made, which two saves of the same game never share.</summary>
    public static string Text(SaveGame game) => System.Text.Encoding.UTF8.GetString(SaveStore.Encode(game with { Made = "" }));

    public static Controller ControllerOf(GameSession s) => s.Controller!;

    /// <summary>The block of kind <paramref name="index"/> standing at a world point, if any.</summary>
    public static GameObject? BlockAt(GameSession s, int index, Vector2 at)
    {
        foreach (var (folder, _) in SaveCapture.BlockFolders(s.Controller!))
        {
            foreach (var obj in folder.Children)
            {
                if (SaveCapture.IsStandingBlock(obj, out var i) && i == index && Vector2.Distance(obj.Position2, at) < 0.01f)
                {
                    return obj;
                }
            }
        }

        return null;
    }

    public void Dispose() => folder.Delete(recursive: true);
}
