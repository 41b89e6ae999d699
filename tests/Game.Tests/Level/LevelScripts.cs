using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Blockhouse.Game.Tests.Level;

/// <summary>Runs a script of the Scripts folder through the launcher, headless, and reads its dump.</summary>
internal static class LevelScripts
{
    /// <summary>The script on the shipped level, or on a level file of the Scripts folder.</summary>
    public static JsonDocument Run(string script, string? level = null, int seed = 3)
    {
        var scripts = ScriptsFolder();
        var temp = Directory.CreateTempSubdirectory("blockhouse-level-");
        try
        {
            var dumpPath = Path.Combine(temp.FullName, "dump.json");
            var args = new List<string>
            {
                "--headless", "--scene", "Level", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                "--script", Path.Combine(scripts, script),
                "--dump", dumpPath,
            };
            if (level is not null)
            {
                args.AddRange(["--level", Path.Combine(scripts, level)]);
            }

            var stderr = new StringWriter();
            var code = Launcher.Run([.. args], new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());
            return JsonDocument.Parse(File.ReadAllText(dumpPath));
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    /// <summary>The Scripts folder beside this file's folder, found from where this file was compiled.</summary>
    public static string ScriptsFolder([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Scripts");
}
