namespace Blockhouse.Game.Tests.Soak;

/// <summary>A fresh folder for one test's files, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("blockhouse-soak-");

    public string Path => dir.FullName;

    public string File(string name) => System.IO.Path.Combine(dir.FullName, name);

    /// <summary>Writes a file in the folder and returns its path.</summary>
    public string Write(string name, string text)
    {
        var path = File(name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        // Give back any permissions a test took away, so the folder can go.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var entry in dir.EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Prepend(dir))
            {
                entry.UnixFileMode |= UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            }
        }

        dir.Delete(recursive: true);
    }
}

/// <summary>One run of the program through <see cref="Launcher.Run(IReadOnlyList{string}, TextWriter, TextWriter)"/>.</summary>
internal sealed record LaunchResult(int Code, string Stdout, string Stderr)
{
    public static LaunchResult Of(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Launcher.Run(args, stdout, stderr);
        return new LaunchResult(code, stdout.ToString(), stderr.ToString());
    }

    public string[] ErrorLines => Stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
