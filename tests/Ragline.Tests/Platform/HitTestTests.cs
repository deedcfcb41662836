/*
 * Checks which widget the UI finds under a point. Each test lays out a few overlapping widgets,
 * centred on their positions, and asks HitTest at points chosen to lie in one, both or none of
 * them. The answer is the topmost widget in tree order that can take the pointer, after inactive,
 * disabled, faded and clipped ones have been passed over.
 */
using System.Numerics;
using Ragline.Platform.Ui;

namespace Ragline.Tests.Platform;

public class HitTestTests
{
    [Fact]
    public void Topmost_widget_in_tree_order_wins_and_inactive_ones_are_ignored()
    {
        var f = new UiFixture();
        // This one covers x 300..500 and the next 350..550, so 440 lies in both and 320 only in
        // this one.
        var below = f.Add<Button>("below", new Vector2(400, 300), new Vector2(200, 100));
        var above = f.Add<Button>("above", new Vector2(450, 300), new Vector2(200, 100));
        var p = new Vector2(440, 300);   // inside both
        Assert.Same(above, f.Ui.HitTest(p));
        Assert.Same(below, f.Ui.HitTest(new Vector2(320, 300)));
        above.Node.SetActive(false);
        Assert.Same(below, f.Ui.HitTest(p));
        above.Node.SetActive(true);
        // Disabling the component is a separate case from deactivating its node, and both take the
        // widget out of the test.
        above.Enabled = false;
        Assert.Same(below, f.Ui.HitTest(p));
        above.Enabled = true;
        // Moving the node to the end of its siblings puts it on top, though it was created first.
        below.Node.SetAsLastSibling();
        Assert.Same(below, f.Ui.HitTest(p));
        Assert.Null(f.Ui.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void Labels_do_not_take_the_pointer_but_their_button_does()
    {
        var f = new UiFixture();
        var b = f.Add<Button>("b", new Vector2(400, 300), new Vector2(200, 100));
        // As a child the label comes after its button in tree order, so it would win if labels
        // took hits.
        f.Add<Label>("text", Vector2.Zero, new Vector2(180, 40), b.Node);
        Assert.Same(b, f.Ui.HitTest(new Vector2(400, 300)));
    }

    [Fact]
    public void A_panel_blocks_what_lies_below_and_a_dimming_panel_blocks_everything()
    {
        var f = new UiFixture();
        var b = f.Add<Button>("b", new Vector2(400, 300), new Vector2(200, 100));
        // The panel covers x 350..450 and y 275..325, leaving the button's left part free at 320.
        var panel = f.Add<Panel>("panel", new Vector2(400, 300), new Vector2(100, 50));
        Assert.Same(panel, f.Ui.HitTest(new Vector2(400, 300)));
        Assert.Same(b, f.Ui.HitTest(new Vector2(320, 300)));   // outside the panel
        // Dimming widens what the panel blocks from its own rectangle to the whole screen, even
        // the far corner at (5, 700).
        panel.Dim = true;
        Assert.Same(panel, f.Ui.HitTest(new Vector2(320, 300)));
        Assert.Same(panel, f.Ui.HitTest(new Vector2(5, 700)));
        var onTop = f.Add<Button>("onTop", new Vector2(400, 300), new Vector2(60, 30), panel.Node);
        // Add takes a position relative to the parent, so (400, 300) would land far off the panel.
        // Zero puts the button at its centre.
        onTop.Node.LocalPosition = Vector3.Zero;
        Assert.Same(onTop, f.Ui.HitTest(new Vector2(400, 300)));
        // Alpha 0 switches off the dimming block as well, so the button beneath is reached again.
        panel.Alpha = 0f;   // faded out: no longer in the way
        Assert.Same(b, f.Ui.HitTest(new Vector2(320, 300)));
    }

    [Fact]
    public void Scroll_view_clips_hits_of_its_content()
    {
        var f = new UiFixture();
        var view = f.Add<ScrollView>("view", new Vector2(640, 360), new Vector2(200, 200));
        var inside = f.Add<Button>("row", new Vector2(0, 0), new Vector2(180, 60), view.Content);
        // Its centre falls at 360 + 300 = 660, while the view ends at 460.
        var outside = f.Add<Button>("far", new Vector2(0, 300), new Vector2(180, 60), view.Content);
        Assert.Same(inside, f.Ui.HitTest(new Vector2(640, 360)));
        Assert.Null(f.Ui.HitTest(new Vector2(640, 660)));   // drawn there, but clipped away
        Assert.NotNull(outside);
    }

    [Fact]
    public void Scale_of_a_parent_scales_position_and_size()
    {
        var f = new UiFixture();
        var holder = f.Scene.CreateNode("holder", f.Ui.Root);
        holder.LocalPosition = new Vector3(100, 100, 0);
        holder.LocalScale = new Vector3(2, 2, 1);
        var b = f.Add<Button>("b", new Vector2(50, 0), new Vector2(40, 20), holder);
        // The centre is 100 + 50 * 2 = 200 across and 100 down, and the size doubles to 80 by 40,
        // so the rectangle starts at (160, 80).
        Assert.Equal(new Ragline.Platform.Render.UiRect(160, 80, 80, 40), b.ScreenRect);
        // Inside only because of the scale: at its own size the button would end at (220, 110).
        Assert.Same(b, f.Ui.HitTest(new Vector2(235, 115)));
    }
}
