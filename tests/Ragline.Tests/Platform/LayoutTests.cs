/*
 * Checks the arithmetic that places the UI: the letterbox that fits the reference layout into a
 * window, the grid that sets its children in cells, and alpha passed down the tree. The letterbox
 * tests map points to the window and back. The grid tests set the options, call Reposition and
 * read the children's local positions; nothing moves until that call.
 */
using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Tests.Platform;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 600, 0.78125f, 0f, 18.75f)]
    [InlineData(1280, 500, 0.694444f, 195.5556f, 0f)]
    [InlineData(700, 700, 0.546875f, 0f, 153.125f)]
    public void Letterbox_fits_and_centres_the_layout(int w, int h, float scale, float ox, float oy)
    {
        // The scale is the smaller of w / 1280 and h / 720, and what is left over is split evenly.
        // For 1000 by 600 that is 0.78125, giving a height of 562.5 and (600 - 562.5) / 2 = 18.75
        // above and below.
        var lb = Letterbox.For(w, h);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX, 3);
        Assert.Equal(oy, lb.OffsetY, 3);
        // the reference corners land on the viewport, and the mapping round-trips
        var corner = lb.ToWindow(Vector2.Zero);
        Assert.Equal(ox, corner.X, 3);
        Assert.Equal(oy, corner.Y, 3);
        var p = new Vector2(100, 100);
        var back = lb.ToReference(lb.ToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // The viewport and its two side bars together fill the window's width.
        Assert.Equal(w, lb.Viewport.Width + 2 * ox, 2);
    }

    [Fact]
    public void Letterbox_of_a_degenerate_window_is_the_identity()
    {
        // A window of no size would give a scale of 0, and mapping back would divide by it.
        Assert.Equal(Letterbox.Identity, Letterbox.For(0, 0));
    }

    /// <summary>
    /// The expected numbers are x, y pairs in sibling order. With three cells per line the fourth
    /// child wraps to (0, 50); vertical fills downward first. A limit of 0 means a single line, and
    /// five cells of 100 centred on the grid run from -200 to 200.
    /// </summary>
    [Theory]
    [InlineData(GridArrangement.Horizontal, 3, false, new float[] { 0, 0, 100, 0, 200, 0, 0, 50, 100, 50 })]
    [InlineData(GridArrangement.Vertical, 2, false, new float[] { 0, 0, 0, 50, 100, 0, 100, 50, 200, 0 })]
    [InlineData(GridArrangement.Horizontal, 0, true, new float[] { -200, 0, -100, 0, 0, 0, 100, 0, 200, 0 })]
    public void Grid_places_active_children_in_cells(GridArrangement arrangement, int perLine, bool centered, float[] expected)
    {
        var f = new UiFixture();
        var grid = f.Add<Grid>("grid", new Vector2(100, 100), Vector2.Zero);
        grid.CellSize = new Vector2(100, 50);
        grid.Arrangement = arrangement;
        grid.MaxPerLine = perLine;
        grid.Centered = centered;
        var hidden = f.Scene.CreateNode("hidden", grid.Node);
        // Comes first among the siblings at this point, so it would shift the rest by a cell if it
        // were counted. Its odd position shows whether the grid touched it.
        hidden.SetActive(false);
        hidden.LocalPosition = new Vector3(-7, -7, 0);
        var kids = new List<Ragline.Platform.Node>();
        for (int i = 0; i < 5; i++) kids.Add(f.Scene.CreateNode("c" + i, grid.Node));
        kids[2].SetAsFirstSibling();   // layout follows sibling order, not creation order
        // Brings the list into the order of the siblings, c2, c0, c1, c3, c4, so that it lines up
        // with the expected pairs.
        kids.Remove(kids[2]); kids.Insert(0, f.Scene.Find("c2")!);
        grid.Reposition();
        var got = kids.SelectMany(k => new[] { k.LocalPosition.X, k.LocalPosition.Y }).ToArray();
        Assert.Equal(expected, got);
        Assert.Equal(new Vector3(-7, -7, 0), hidden.LocalPosition);

        if (centered) return;   // a centred block moves as a whole when it shrinks
        kids[0].SetActive(false);
        grid.Reposition();
        // With the first child hidden, the second moves up into its cell: a hidden child leaves no
        // gap.
        Assert.Equal(expected[0], kids[1].LocalPosition.X, 3);
        Assert.Equal(expected[1], kids[1].LocalPosition.Y, 3);
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree()
    {
        var f = new UiFixture();
        var panel = f.Add<Panel>("p", new Vector2(640, 360), new Vector2(400, 300));
        var label = f.Add<Label>("l", Vector2.Zero, Vector2.Zero, panel.Node);
        panel.Alpha = 0.5f;
        label.Alpha = 0.5f;
        // 0.5 of the panel times 0.5 of the label.
        Assert.Equal(0.25f, label.FinalAlpha, 4);
        // A child at zero sits at its parent's centre, not at a corner.
        Assert.Equal(new Vector2(640, 360), label.ScreenPosition);
    }
}
