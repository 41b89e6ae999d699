using System.Globalization;

namespace Blockhouse.Desktop;

/// <summary>
/// Where screenshots go: the user's pictures folder by the platform's custom, and a file name by date and
/// time (<c>blockhouse-2026-12-22_19-30-05.png</c>).
/// </summary>
public static class PicturesFolder
{
    public const string Prefix = "blockhouse-";

    /// <summary>
    /// Linux and the BSDs: XDG_PICTURES_DIR from <c>user-dirs.dirs</c> in the configuration folder, else
    /// <c>~/Pictures</c>; Windows: the My Pictures folder; macOS: <c>~/Pictures</c>.
    /// </summary>
    public static string Find()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return string.IsNullOrEmpty(pictures) ? Path.Combine(home, "Pictures") : pictures;
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Pictures");
        }

        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(home, ".config");
        }

        var dirs = Path.Combine(config, "user-dirs.dirs");
        string? text = null;
        try
        {
            text = File.Exists(dirs) ? File.ReadAllText(dirs) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is as good as none.
        }

        return FromUserDirs(text, home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// XDG_PICTURES_DIR from the text of a <c>user-dirs.dirs</c> file: a line <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>,
    /// the path either absolute or starting with $HOME. Null when the file does not set it, or sets it to the home
    /// folder itself (which the format uses for "no such folder").
    /// </summary>
    public static string? FromUserDirs(string? text, string home)
    {
        if (text is null)
        {
            return null;
        }

        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            const string name = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(name, StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[name.Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            {
                value = value[1..^1];
            }

            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value[5..];
            }
            else if (!value.StartsWith('/'))
            {
                continue;
            }

            // The last line that sets it wins, as when the shell reads the file.
            found = value;
        }

        if (found is null)
        {
            return null;
        }

        var trimmed = found.TrimEnd('/');
        return trimmed.Length == 0 || trimmed == home.TrimEnd('/') ? null : trimmed;
    }

    /// <summary>The screenshot's name for a moment of local time.</summary>
    public static string ScreenshotName(DateTime localTime) =>
        Prefix + localTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>A path in <paramref name="folder"/> for a screenshot taken now; a second one in the same second gets "-2", and so on.</summary>
    public static string NextScreenshotPath(string folder, DateTime localTime)
    {
        var name = ScreenshotName(localTime);
        var path = Path.Combine(folder, name);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        }

        return path;
    }
}
