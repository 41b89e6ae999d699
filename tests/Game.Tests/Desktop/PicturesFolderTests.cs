/*
 * Covers finding the pictures folder in the text of the user-dirs file and choosing screenshot
 * names that are still free. The first part works on strings alone, with a fixed home path. The
 * second writes files into a temporary folder that belongs to one test instance and is removed by
 * Dispose; xUnit makes a new instance for each case, so the folder often does not exist by then.
 */
using Blockhouse.Desktop;

namespace Blockhouse.Game.Tests.Desktop;

public sealed class PicturesFolderTests : IDisposable
{
    private const string Home = "/home/ann";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhouse-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows also settle the details: quotes are optional, a closing slash is dropped, the last
    /// of two settings wins, and spaces or a carriage return around the line do not matter.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\"", "/home/ann/Pictures")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/data/photos/\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=$HOME/Images", "/home/ann/Images")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/A\"\nXDG_PICTURES_DIR=\"$HOME/B\"", "/home/ann/B")]
    [InlineData("  XDG_PICTURES_DIR=\"$HOME/Pictures\"  \r\n", "/home/ann/Pictures")]
    public void The_pictures_folder_comes_from_the_user_dirs_file(string text, string expected) =>
        Assert.Equal(expected, PicturesFolder.FromUserDirs(text, Home));

    /// <summary>
    /// Home itself, a relative path and a commented-out line all count as no setting.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"")]
    [InlineData("XDG_PICTURES_DIR=\"Pictures\"")]
    [InlineData("#XDG_PICTURES_DIR=\"$HOME/Pictures\"")]
    public void No_usable_setting_leaves_the_default_to_the_caller(string? text) =>
        Assert.Null(PicturesFolder.FromUserDirs(text, Home));

    [Fact]
    public void Screenshots_are_named_by_local_date_and_time_and_never_overwrite_one_another()
    {
        var at = new DateTime(2026, 12, 22, 19, 30, 5, DateTimeKind.Local);
        Assert.Equal("blockhouse-2026-12-22_19-30-05.png", PicturesFolder.ScreenshotName(at));

        Directory.CreateDirectory(folder);
        var first = PicturesFolder.NextScreenshotPath(folder, at);
        Assert.Equal(Path.Combine(folder, "blockhouse-2026-12-22_19-30-05.png"), first);
        // The name is taken only once a file exists, so an empty one is written before asking
        // again; the numbering starts at 2.
        File.WriteAllText(first, "");
        var second = PicturesFolder.NextScreenshotPath(folder, at);
        Assert.Equal(Path.Combine(folder, "blockhouse-2026-12-22_19-30-05-2.png"), second);
        File.WriteAllText(second, "");
        Assert.Equal(Path.Combine(folder, "blockhouse-2026-12-22_19-30-05-3.png"), PicturesFolder.NextScreenshotPath(folder, at));
    }
}
