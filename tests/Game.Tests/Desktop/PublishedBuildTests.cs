using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Blockhouse.Game.Tests.Desktop;

/// <summary>
/// The linux-x64 release build, published as its profile says into a folder of its own (with its own build
/// folders, so the tree's builds are left alone), starts headless and ends cleanly. Publishing takes a few
/// seconds once the runtime pack is in the package cache.
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhouse-publish-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [PublishFact]
    public void The_linux_x64_release_starts_headless_beside_its_raylib_library_and_exits_0()
    {
        var publish = Path.Combine(folder, "publish");
        var project = Path.Combine(RepositoryRoot(), "src", "Blockhouse", "Blockhouse.csproj");
        var (code, output) = Run(DotnetHost(), ["publish", project, "-p:PublishProfile=linux-x64", "--artifacts-path", Path.Combine(folder, "artifacts"), "-o", publish, "-nologo"], TimeSpan.FromMinutes(5));
        Assert.True(code == 0, "dotnet publish failed:\n" + output);

        // Self-contained: the runtime and the native library are in the folder.
        Assert.True(File.Exists(Path.Combine(publish, "Blockhouse")));
        Assert.True(File.Exists(Path.Combine(publish, "libraylib.so")));
        Assert.True(File.Exists(Path.Combine(publish, "libcoreclr.so")));
        Assert.True(File.Exists(Path.Combine(publish, "assets", "levels", "house.txt")));

        var prefs = Path.Combine(folder, "config", "prefs.json");
        (code, output) = Run(Path.Combine(publish, "Blockhouse"), ["--headless", "--frames", "30", "--scene", "Level", "--prefs", prefs, "--stats"], TimeSpan.FromMinutes(1));
        Assert.True(code == 0, "the published game failed:\n" + output);
        Assert.StartsWith("frames=30 ", output.Trim());

        // The figures follow a warm-up of their own, and the line says how long it was.
        Assert.Matches(@" warmup_frames=[1-9][0-9]*$", output.Trim());
    }

    private static (int Code, string Output) Run(string file, IReadOnlyList<string> args, TimeSpan limit)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // The test host's own settings would leak into the child's build or run.
        start.Environment.Remove("MSBuildExtensionsPath");
        start.Environment.Remove("MSBUILD_EXE_PATH");
        start.Environment.Remove("MSBuildSDKsPath");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"did not finish within {limit}");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Blockhouse.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the test does not run inside the repository");
    }
}

/// <summary>Skipped where a linux-x64 build cannot run (another system), or when BLOCKHOUSE_SKIP_PUBLISH is set (offline machines).</summary>
public sealed class PublishFactAttribute : FactAttribute
{
    public PublishFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            Skip = "the linux-x64 release runs only on linux-x64";
        }
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("BLOCKHOUSE_SKIP_PUBLISH")))
        {
            Skip = "BLOCKHOUSE_SKIP_PUBLISH is set";
        }
    }
}
