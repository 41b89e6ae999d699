using System.Diagnostics;

namespace Blockhouse.Game.Tests.Launching;

/// <summary>
/// A small memory file system mounted for one test and filled to the last byte, so writes fail as on a full disk.
/// Only root on Linux may mount one, and not in every container: <see cref="SkipReason"/> says when it cannot be made.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private static readonly Lazy<string?> CannotMount = new(Probe);

    private FullDisk(string path)
    {
        Path = path;
    }

    public static string? SkipReason => CannotMount.Value;

    /// <summary>The mounted folder.</summary>
    public string Path { get; }

    /// <summary>Mounts a disk, lets <paramref name="before"/> put files on it, then fills what room is left.</summary>
    public static FullDisk Make(Action<string> before)
    {
        var path = Directory.CreateTempSubdirectory("blockhouse-full-").FullName;
        if (!Mount(path))
        {
            throw new InvalidOperationException("mounting the small disk failed after the probe had worked");
        }

        var disk = new FullDisk(path);
        before(path);
        disk.Fill();
        return disk;
    }

    public void Dispose()
    {
        Run("umount", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return "a full disk is made by mounting a small memory disk, which needs root on Linux";
        }

        var path = Directory.CreateTempSubdirectory("blockhouse-full-probe-").FullName;
        try
        {
            if (!Mount(path))
            {
                return "this machine does not let the tests mount a small memory disk";
            }

            Run("umount", path);
            return null;
        }
        finally
        {
            Directory.Delete(path, recursive: true);
        }
    }

    private static bool Mount(string path) => Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", path);

    private void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }

        // The last part block too, byte by byte.
        try
        {
            while (true)
            {
                filler.WriteByte(0);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full to the byte.
        }
    }

    private static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A theory that needs <see cref="FullDisk"/>; skipped, saying why, where one cannot be made.</summary>
public sealed class FullDiskTheoryAttribute : TheoryAttribute
{
    public FullDiskTheoryAttribute()
    {
        Skip = FullDisk.SkipReason;
    }
}

/// <summary>A fact that needs <see cref="FullDisk"/>; skipped, saying why, where one cannot be made.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        Skip = FullDisk.SkipReason;
    }
}
