using System.Numerics;

namespace Blockhouse.Game.Flow;

/// <summary>
/// Where the settings panel's parts stand, worked out from the room the screen gives (in interface units, fewer of
/// them at a larger interface size) and from how many rows a tab has: the frame as large as its usual size or the
/// screen allows, the tabs along its top, then as many rows in one or two columns as fit above the BACK line, and
/// the rest on further pages. Places are measured from the frame's centre.
/// </summary>
public readonly record struct SettingsLayout(Vector2 Frame, int Columns, int RowsPerColumn, int Pages, bool Header, float ColumnWidth)
{
    public static readonly Vector2 FullFrame = new(940, 640);

    /// <summary>A binding's row: what it does, its keys, its pad buttons.</summary>
    public const float BindingWidth = 465;

    /// <summary>A row of arrows, in a larger type: the label, the arrows and the value between them.</summary>
    public const float ChoiceWidth = 580;

    public const float ColumnGap = 4;
    public const float Pitch = 42;
    public const float RowHeight = 36;
    public const float TabHeight = 44;
    public const float BackHeight = 56;

    /// <summary>Kept free between the frame and the screen's edge.</summary>
    public const float ScreenMargin = 8;

    public const float PageButtonSize = 48;

    public float Top => -Frame.Y / 2;

    public float TitleY => Top + 40;

    public float TabsY => Top + 96;

    public float HeaderY => Top + 150;

    public float BackY => (Frame.Y / 2) - 50;

    public int RowsPerPage => Columns * RowsPerColumn;

    private float FirstRowY => Header ? HeaderY + Pitch + 4 : HeaderY;

    public static SettingsLayout For(Vector2 room, int rows, bool header, float columnWidth = BindingWidth)
    {
        var frame = Vector2.Min(FullFrame, room - new Vector2(2 * ScreenMargin));
        var fitColumns = frame.X >= (2 * columnWidth) + ColumnGap + 6 ? 2 : 1;
        var probe = new SettingsLayout(frame, 1, 1, 1, header, columnWidth);

        // A row's bottom stays above the BACK button's top, with a little room between.
        var lowest = probe.BackY - (BackHeight / 2) - 4 - (RowHeight / 2);
        var capacity = Math.Max(1, (int)MathF.Floor((lowest - probe.FirstRowY) / Pitch) + 1);
        var count = Math.Max(rows, 1);
        var columns = Math.Min(fitColumns, (count + capacity - 1) / capacity);
        var perColumn = Math.Min(capacity, (count + columns - 1) / columns);
        var pages = (count + (columns * perColumn) - 1) / (columns * perColumn);
        return new SettingsLayout(frame, columns, perColumn, pages, header, columnWidth);
    }

    /// <summary>The page a row is on.</summary>
    public int PageOf(int row) => row / RowsPerPage;

    /// <summary>The left edge of a row's column and the centre line of the row.</summary>
    public Vector2 RowOrigin(int row)
    {
        var onPage = row % RowsPerPage;
        var column = onPage / RowsPerColumn;
        var width = (Columns * ColumnWidth) + ((Columns - 1) * ColumnGap);
        var left = (-width / 2) + (column * (ColumnWidth + ColumnGap));
        return new Vector2(left, FirstRowY + (onPage % RowsPerColumn * Pitch));
    }

    /// <summary>The width of each tab button, three along the top.</summary>
    public float TabWidth(int tabs) => MathF.Min(200, ((Frame.X - 40) / tabs) - 10);
}
