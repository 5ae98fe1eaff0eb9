/*
 * Checks where a grid puts its cells, by rows and by columns, and how it resizes itself when
 * fitted. The Grid helper builds a panel with its cells, applies the setup of the test and lays it
 * out once, so most results can be read without running a frame. With cells of 100 by 100 and
 * spacing of 20 by 10, neighbours lie 120 apart across and 110 apart down.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

public class GridLayoutTests : IDisposable
{
    private readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Children go in before the layout and take cells in that order. They start at 10 by 10, so a
    /// size of 100 proves that the grid resized them.
    /// </summary>
    private static (GameObject Grid, List<UiRect> Cells) Grid(int count, Action<GridLayout> setup)
    {
        // 620 wide, 420 high, its top-left corner at (-310, 210).
        var o = UiStage.Rect("grid", 0, 0, 620, 420);
        var cells = new List<UiRect>();
        for (var i = 0; i < count; i++)
            cells.Add(UiStage.Rect("cell" + i, 0, 0, 10, 10, o).GetComponent<UiRect>()!);
        var grid = o.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(20, 10);
        grid.Padding = 10;
        setup(grid);
        grid.Layout();
        return (o, cells);
    }

    /// <summary>
    /// CanvasRect gives the lower-left corner and y points up, so the top edge is the minimum plus
    /// the height.
    /// </summary>
    private static Vector2 TopLeft(UiRect r)
    {
        var (min, size) = r.CanvasRect;
        return new Vector2(min.X, min.Y + size.Y);
    }

    [Fact]
    public void By_rows_it_fits_as_many_columns_as_the_width_holds_and_grows_down_when_fitted()
    {
        var (grid, cells) = Grid(7, g => g.Fit = true);
        // (620 - 20 + 20) / 120 = 5 to a row.
        Assert.Equal(5, grid.GetComponent<GridLayout>()!.PerLine);
        Assert.Equal(new Vector2(-300, 200), TopLeft(cells[0]));
        Assert.Equal(new Vector2(180, 200), TopLeft(cells[4]));
        // The seventh cell is second in the second row: -300 + 120 across and 200 - 110 down.
        Assert.Equal(new Vector2(-180, 90), TopLeft(cells[6]));
        Assert.Equal(new Vector2(100, 100), cells[6].Size);
        var (min, size) = grid.GetComponent<UiRect>()!.CanvasRect;
        // The height is 2 * 100 + 10 between the rows + 2 * 10 padding = 230.
        Assert.Equal((210f, 230f), (min.Y + size.Y, size.Y)); // top edge kept; two rows, padding and spacing
    }

    [Fact]
    public void By_columns_it_fills_downwards_first_and_grows_to_the_right_when_fitted()
    {
        var (grid, cells) = Grid(5, g => { g.ByColumns = true; g.Rows = 2; g.Fit = true; });
        Assert.Equal(new Vector2(-300, 90), TopLeft(cells[1]));
        Assert.Equal(new Vector2(-180, 200), TopLeft(cells[2]));
        Assert.Equal(new Vector2(-60, 200), TopLeft(cells[4]));
        var (min, size) = grid.GetComponent<UiRect>()!.CanvasRect;
        // The width is 3 * 100 + 2 * 20 + 2 * 10 = 360, and the left edge stays where it was.
        Assert.Equal((-310f, 360f), (min.X, size.X)); // three columns
    }

    [Fact]
    public void Inactive_children_take_no_cell_and_the_layout_follows_every_frame()
    {
        var (grid, cells) = Grid(3, g => g.Columns = 2);
        cells[0].GameObject.SetActive(false);
        // No direct call to Layout here: the step has to lay the grid out again. If the inactive
        // cell kept its place, the last one would be at (-300, 90).
        _ui.Host.Step();
        Assert.Equal(new Vector2(-300, 200), TopLeft(cells[1]));
        Assert.Equal(new Vector2(-180, 200), TopLeft(cells[2]));
    }
}
