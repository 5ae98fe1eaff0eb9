using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// Lays out its object's active children in a grid of cells <see cref="CellSize"/> large (each child's rectangle is
/// given that size), <see cref="Spacing"/> apart, inside <see cref="Padding"/>, from the top-left corner. By rows
/// (the default): <see cref="Columns"/> to a row (0: as many as fit the width), row after row downwards, and with
/// <see cref="Fit"/> the own height follows the rows, its top edge staying put (the content of a vertical scroll
/// view). <see cref="ByColumns"/>: <see cref="Rows"/> to a column (0: as many as fit the height), column after
/// column to the right, and <see cref="Fit"/> makes the width follow, its left edge staying put (a horizontal one).
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    /// <summary>Scene data: the size of a cell in canvas units.</summary>
    public Vector2 CellSize = new(200f, 200f);

    /// <summary>Scene data: canvas units between cells, across and down.</summary>
    public Vector2 Spacing;

    /// <summary>Scene data: canvas units kept free inside each edge.</summary>
    public float Padding;

    /// <summary>Scene data: cells to a row; 0 fits as many as the width holds.</summary>
    public int Columns;

    /// <summary>Scene data: fill columns top to bottom, then the next column to the right.</summary>
    public bool ByColumns;

    /// <summary>Scene data: cells to a column when <see cref="ByColumns"/>; 0 fits as many as the height holds.</summary>
    public int Rows;

    /// <summary>Scene data: the own rectangle grows along the way the grid fills (height by rows, width by columns).</summary>
    public bool Fit;

    private readonly List<UiRect> _children = new();

    /// <summary>How many cells go to a line (a row, or a column when by columns) for the rectangle as it is now.</summary>
    public int PerLine
    {
        get
        {
            var fixedCount = ByColumns ? Rows : Columns;
            if (fixedCount > 0)
                return fixedCount;
            var own = GetComponent<UiRect>();
            if (own == null)
                return 1;
            var axis = ByColumns ? 1 : 0;
            var room = own.EffectiveSize[axis] - 2f * Padding + Spacing[axis];
            var step = CellSize[axis] + Spacing[axis];
            return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor(room / step + 1e-4f));
        }
    }

    public override void Layout()
    {
        var own = GetComponent<UiRect>();
        if (own == null)
            return;
        LaidOut(_children);
        var perLine = PerLine;
        var lines = (_children.Count + perLine - 1) / perLine;
        if (Fit)
        {
            var scale = own.Transform.LossyScale;
            if (ByColumns)
                FitWidthTo(own, (2f * Padding + lines * CellSize.X + Math.Max(0, lines - 1) * Spacing.X) * scale.X);
            else
                FitHeightTo(own, (2f * Padding + lines * CellSize.Y + Math.Max(0, lines - 1) * Spacing.Y) * scale.Y);
        }
        var (min, size) = own.CanvasRect;
        var s = own.Transform.LossyScale;
        var left = min.X + Padding * s.X;
        var top = min.Y + size.Y - Padding * s.Y;
        for (var i = 0; i < _children.Count; i++)
        {
            var rect = _children[i];
            if (rect.AnchorMin == rect.AnchorMax && rect.Size != CellSize)
                rect.Size = CellSize;
            var (column, row) = ByColumns ? (i / perLine, i % perLine) : (i % perLine, i / perLine);
            var (_, cell) = rect.CanvasRect;
            var x = left + column * (CellSize.X + Spacing.X) * s.X + rect.Pivot.X * cell.X;
            var y = top - row * (CellSize.Y + Spacing.Y) * s.Y - cell.Y + rect.Pivot.Y * cell.Y;
            var p = rect.Transform.Position;
            if (p.X != x || p.Y != y)
                rect.Transform.Position = new Vector3(x, y, p.Z);
        }
    }

    /// <summary>Sets a rectangle's height to <paramref name="height"/> canvas units, keeping its top edge where it is.</summary>
    internal static void FitHeightTo(UiRect own, float height)
    {
        var scaleY = own.Transform.LossyScale.Y;
        if (scaleY == 0f)
            return;
        var (min, size) = own.CanvasRect;
        var topEdge = min.Y + size.Y;
        own.Size = new Vector2(own.Size.X, height / scaleY);
        var p = own.Transform.Position;
        var y = topEdge - height + own.Pivot.Y * height;
        if (p.Y != y)
            own.Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Sets a rectangle's width to <paramref name="width"/> canvas units, keeping its left edge where it is.</summary>
    internal static void FitWidthTo(UiRect own, float width)
    {
        var scaleX = own.Transform.LossyScale.X;
        if (scaleX == 0f)
            return;
        var (min, _) = own.CanvasRect;
        own.Size = new Vector2(width / scaleX, own.Size.Y);
        var p = own.Transform.Position;
        var x = min.X + own.Pivot.X * width;
        if (p.X != x)
            own.Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
