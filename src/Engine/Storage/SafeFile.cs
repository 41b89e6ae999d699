using System.Runtime.InteropServices;
using System.Text;

namespace Blockhouse.Engine.Storage;

/// <summary>
/// Writes a whole file so that a failure never damages what was there: the bytes go to a temporary file beside
/// it, are flushed to the disk, and the temporary file is renamed over the old one. A crash, a full disk or a
/// refused folder leaves either the old file or the new one, never half of one. Every file the game writes
/// (preferences, settings, dumps, recordings, screenshots) goes through here.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the file at <paramref name="path"/> (through a link, to the file it
    /// names). With <paramref name="createFolder"/> the folder is made when missing; without it a missing folder
    /// is a failure. Throws <see cref="SafeFileException"/> naming the file; the old file is then untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool createFolder = false)
    {
        var target = Target(path);
        var temp = target + TempSuffix;
        try
        {
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
            {
                if (createFolder)
                {
                    Directory.CreateDirectory(folder);
                }
                else if (!Directory.Exists(folder))
                {
                    throw new SafeFileException(path, "its folder does not exist");
                }
            }

            if (Directory.Exists(target))
            {
                throw new SafeFileException(path, "it is a folder");
            }

            if (IsSpecial(target))
            {
                // Renaming over a device or a pipe would replace it with a plain file.
                throw new SafeFileException(path, "it is not a plain file");
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temp);
            throw e as SafeFileException ?? new SafeFileException(path, e.Message);
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark.</summary>
    public static void WriteText(string path, string text, bool createFolder = false) =>
        Write(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text), createFolder);

    // The file a link points to, so the rename replaces the file and not the link.
    private static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            // A link that cannot be followed (a loop): writing it fails below with the system's words.
            return full;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next write replaces it.
        }
    }

    /// <summary>True for a device, pipe or socket; false for a plain file, a missing one, or where that cannot be told.</summary>
    private static bool IsSpecial(string path)
    {
        if (!File.Exists(path) || OperatingSystem.IsWindows())
        {
            return false;
        }

        var offset = ModeOffset();
        if (offset < 0)
        {
            return false;
        }

        // .NET tells only files from folders; the kind of file is in stat's st_mode.
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0)
            {
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        const int typeMask = 0xF000;
        const int plainFile = 0x8000;
        var mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buffer, offset) : (int)BitConverter.ToUInt32(buffer, offset);
        return (mode & typeMask) != plainFile;
    }

    // Where st_mode lies in struct stat on the systems the game runs on; -1 where it is not known.
    private static int ModeOffset() => (OperatingSystem.IsLinux(), OperatingSystem.IsMacOS(), RuntimeInformation.ProcessArchitecture) switch
    {
        (true, _, Architecture.X64) => 24,
        (true, _, Architecture.Arm64) => 16,
        (_, true, _) => 4,
        _ => -1,
    };

    [DllImport("libc", EntryPoint = "stat", SetLastError = false)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
}

/// <summary>A file that could not be written. The message reads <c>cannot write 'PATH': what is wrong</c>.</summary>
public sealed class SafeFileException(string path, string problem)
    : IOException($"cannot write '{path}': {problem}")
{
    public string FilePath { get; } = path;

    public string Problem { get; } = problem;
}
