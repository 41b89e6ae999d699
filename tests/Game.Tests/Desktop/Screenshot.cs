/*
 * Decodes an image file once into a row-by-row array of packed colours, so tests can read pixels
 * after the native image is freed. The private constructor makes Load the way in; At and Rgb then
 * index that array.
 */
using Raylib_cs;

namespace Blockhouse.Game.Tests.Desktop;

/// <summary>A PNG file read back into pixels, for checking what a frame showed.</summary>
internal sealed class Screenshot
{
    private readonly uint[] pixels;

    private Screenshot(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        // Stands before the try, so an unreadable file fails here and never reaches UnloadImage.
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable image");
        try
        {
            var pixels = new uint[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Red goes in the top byte: R=1, G=2, B=3, A=4 packs to 0x01020304, the layout
                    // Rgb shifts apart again.
                    pixels[y * image.Width + x] = ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
                }
            }

            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel as 0xRRGGBBAA.</summary>
    public uint At(int x, int y) => pixels[y * Width + x];

    /// <summary>The red, green and blue of a pixel.</summary>
    public (int R, int G, int B) Rgb(int x, int y)
    {
        var p = At(x, y);
        return ((int)(p >> 24), (int)((p >> 16) & 0xff), (int)((p >> 8) & 0xff));
    }
}
