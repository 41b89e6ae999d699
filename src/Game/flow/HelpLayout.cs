using System.Numerics;

namespace Blockhouse.Game.Flow;

/// <summary>
/// Where the help's rows stand, worked out from how many there are, so that no row is ever cut: under the column
/// titles at the full pitch while they fit above the frame's bottom, and closer together past that, with the font
/// shrunk to match. Each side of the frame, keyboard and mouse on the left and the gamepad on the right, is one column of rows: keys, then what they
/// do. Places are measured from the frame's centre in interface units; the screen is always 720 of them high, so
/// the layout is the same at any window size.
/// </summary>
public readonly record struct HelpLayout(float Pitch)
{
    public static readonly Vector2 FrameSize = new(940, 680);

    public const float KeysWidth = 215;
    public const float WhatWidth = 230;

    /// <summary>Between the keys and what they do, between the two sides, and from a side to the frame's edge.</summary>
    public const float Gap = 10;

    public const float SideWidth = KeysWidth + Gap + WhatWidth;

    public const float ColumnTitleHeight = 34;

    /// <summary>The full pitch holds twenty rows; the full font stays at one multiple of the pixel font in a 600-pixel-high window.</summary>
    public const float FullPitch = 27;

    public const float FullFont = 17;

    private const float BottomMargin = 24;

    public static float KeyboardLeft => (-FrameSize.X / 2) + Gap;

    public static float PadLeft => Gap / 2;

    public static float ColumnTitleY => (-FrameSize.Y / 2) + 80;

    private static float RowsTop => ColumnTitleY + (ColumnTitleHeight / 2) + 2;

    /// <summary>The height the rows may fill, plus the one unit each row keeps free below it.</summary>
    private static float RowsSpan => (FrameSize.Y / 2) - BottomMargin - RowsTop + 1;

    public float FontSize => FullFont * Pitch / FullPitch;

    public static HelpLayout For(int rows) => new(MathF.Min(FullPitch, RowsSpan / Math.Max(rows, 1)));

    /// <summary>The centre and size of row <paramref name="row"/>'s keys, on the side whose left edge is <paramref name="side"/>.</summary>
    public (Vector2 Centre, Vector2 Size) Keys(int row, float side) => Cell(row, side, KeysWidth);

    /// <summary>The centre and size of what row <paramref name="row"/>'s keys do, right of the keys.</summary>
    public (Vector2 Centre, Vector2 Size) What(int row, float side) => Cell(row, side + KeysWidth + Gap, WhatWidth);

    private (Vector2, Vector2) Cell(int row, float left, float width)
    {
        var height = Pitch - 1;
        var top = RowsTop + (row * Pitch);
        return (new Vector2(left + (width / 2), top + (height / 2)), new Vector2(width, height));
    }
}
