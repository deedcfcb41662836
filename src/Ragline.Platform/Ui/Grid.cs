using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

public enum GridArrangement
{
    /// <summary>Left to right, then the next row.</summary>
    Horizontal,
    /// <summary>Top to bottom, then the next column.</summary>
    Vertical,
}

/// <summary>
/// Lays out its active children in cells: the first at the grid's pivot, the rest a cell apart, wrapping
/// after <see cref="MaxPerLine"/> (0 = one line). Runs once on its first frame and on <see cref="Reposition"/>.
/// </summary>
public class Grid : Widget
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;
    public int MaxPerLine { get; set; }
    /// <summary>Inactive children take no cell.</summary>
    public bool HideInactive { get; set; } = true;
    /// <summary>Centre the block of cells on the grid's position instead of starting there.</summary>
    public bool Centered { get; set; }

    protected override void Start() => Reposition();

    /// <summary>Places the children now.</summary>
    public void Reposition()
    {
        int count = 0;
        for (int i = 0; i < Node.ChildCount; i++) if (Counts(Node.GetChild(i))) count++;
        if (count == 0) return;
        int perLine = MaxPerLine > 0 ? MaxPerLine : count;
        int lines = (count + perLine - 1) / perLine;
        int along = Math.Min(count, perLine);
        int cols = Arrangement == GridArrangement.Horizontal ? along : lines;
        int rows = Arrangement == GridArrangement.Horizontal ? lines : along;
        var origin = Centered ? new Vector2(-(cols - 1) * CellSize.X * 0.5f, -(rows - 1) * CellSize.Y * 0.5f) : Vector2.Zero;

        int index = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!Counts(child)) continue;
            int a = index % perLine, b = index / perLine;
            int col = Arrangement == GridArrangement.Horizontal ? a : b;
            int row = Arrangement == GridArrangement.Horizontal ? b : a;
            var z = child.LocalPosition.Z;
            child.LocalPosition = new System.Numerics.Vector3(origin.X + col * CellSize.X, origin.Y + row * CellSize.Y, z);
            index++;
        }
    }

    bool Counts(Node child) => !HideInactive || child.ActiveSelf;

    protected internal override void Draw(IUiCanvas canvas, UiRect rect, float alpha) { }
}
