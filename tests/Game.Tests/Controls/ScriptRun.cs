using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>Runs a script of the Scripts folder on a level of the same folder through the launcher, headless, and reads its dump.</summary>
internal static class ScriptRun
{
    public static JsonDocument Run(string level, string script, int seed, params string[] extra)
    {
        var temp = Directory.CreateTempSubdirectory("blockhouse-run-");
        try
        {
            var dumpPath = Path.Combine(temp.FullName, "dump.json");
            var stderr = new StringWriter();
            string[] args =
            [
                "--headless", "--scene", "Level", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                "--level", File(level),
                "--script", File(script),
                .. extra,
                "--dump", dumpPath,
            ];
            var code = Launcher.Run(args, new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());
            return JsonDocument.Parse(System.IO.File.ReadAllText(dumpPath));
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    /// <summary>A file of the Scripts folder beside this file's folder.</summary>
    public static string File(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Scripts", name);

    /// <summary>The frames on which a clip started playing.</summary>
    public static List<long> Plays(JsonElement root, string clip) =>
        root.GetProperty("sounds").EnumerateArray()
            .Where(s => s.GetProperty("clip").GetString() == clip)
            .Select(s => s.GetProperty("frame").GetInt64())
            .ToList();
}
