/*
 * Drives buttons and scroll views through a simulated pointer and checks the events and offsets
 * that come out. UiFixture holds the UI and the pointer; a test places widgets, moves, presses and
 * releases, and reads the result after the frames have run. Button events are gathered as words in
 * one list, so their order is checked along with their number. The scroll tests work in the 1280
 * by 720 layout, with child positions relative to the view's centre.
 */
using System.Numerics;
using Ragline.Platform.Ui;

namespace Ragline.Tests.Platform;

public class ButtonTests
{
    /// <summary>
    /// The button is centred on its position, so it covers x 430..850 and y 306..414. Points such
    /// as (100, 100) lie well outside.
    /// </summary>
    static (UiFixture f, Button b, List<string> events) Make()
    {
        var f = new UiFixture();
        var b = f.Add<Button>("bt_play", new Vector2(640, 360), new Vector2(420, 108));
        var events = new List<string>();
        b.OnPress += () => events.Add("press");
        b.OnRelease += () => events.Add("release");
        b.OnClick += () => events.Add("click");
        // One frame runs before any input, so the button is live in the UI when the pointer first
        // moves.
        f.Frames(1);
        return (f, b, events);
    }

    [Fact]
    public void Press_then_release_over_it_clicks_once()
    {
        var (f, b, ev) = Make();
        f.MoveTo(640, 360);
        Assert.True(b.IsHovered);
        f.Press();
        Assert.Equal(new[] { "press" }, ev);
        Assert.True(b.IsPressed);
        f.Frames(5);   // holding adds nothing
        Assert.Equal(new[] { "press" }, ev);
        f.Release();
        Assert.Equal(new[] { "press", "release", "click" }, ev);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Releasing_elsewhere_or_pressing_elsewhere_does_not_click()
    {
        var (f, _, ev) = Make();
        f.MoveTo(640, 360);
        f.Press();
        f.MoveTo(100, 100);
        f.Release();
        // A release off the button still reports release, so whatever press began can be ended,
        // but it gives no click.
        Assert.Equal(new[] { "press", "release" }, ev);
        ev.Clear();
        f.Press();   // pressed off the button, then slid onto it
        f.MoveTo(640, 360);
        f.Release();
        // A press belongs to the widget it began on: sliding onto the button while held gives it
        // neither press nor release.
        Assert.Empty(ev);
    }

    [Fact]
    public void Disabled_button_ignores_the_pointer_and_scripts()
    {
        var (f, b, ev) = Make();
        b.Interactable = false;
        f.MoveTo(640, 360);
        f.Press();
        f.Release();
        Assert.False(f.Ui.Click("bt_play"));
        Assert.Empty(ev);
        Assert.Same(b, f.Ui.HitTest(new Vector2(640, 360)));   // still blocks what is below it
    }

    [Fact]
    public void Click_by_name_picks_the_active_topmost_button()
    {
        var (f, b, ev) = Make();
        // Same name, added later and so on top: the name alone is ambiguous and tree order
        // decides. The place on screen plays no part.
        var second = f.Add<Button>("bt_play", new Vector2(100, 100), new Vector2(50, 50));
        int secondClicks = 0;
        second.OnClick += () => secondClicks++;
        Assert.True(f.Ui.Click("bt_play"));
        Assert.Equal(1, secondClicks);
        second.Node.SetActive(false);
        Assert.Same(b, f.Ui.FindButton("bt_play"));
        Assert.True(f.Ui.Click("bt_play"));
        // Only the second scripted click reached this button, and it raised the same three events
        // in the same order as a pointer would.
        Assert.Equal(new[] { "press", "release", "click" }, ev);
        Assert.False(f.Ui.Click("nope"));
    }

    [Fact]
    public void A_drag_inside_a_scroll_view_cancels_the_press_and_scrolls()
    {
        var f = new UiFixture();
        var view = f.Add<ScrollView>("view", new Vector2(640, 360), new Vector2(300, 200));
        // rows from the view's top edge down past its bottom: y 260..720 against the view's 260..460
        var row = f.Add<Button>("row", new Vector2(0, -70), new Vector2(280, 60), view.Content);
        f.Add<Button>("row2", new Vector2(0, 330), new Vector2(280, 60), view.Content);
        int clicks = 0;
        row.OnClick += () => clicks++;
        f.Frames(1);
        // The row's centre: the view's 360 less 70.
        f.MoveTo(640, 290);
        f.Press();
        Assert.True(row.IsPressed);
        f.MoveTo(640, 270);   // 20 px up: past the threshold
        Assert.False(row.IsPressed);
        f.MoveTo(640, 230);
        // The offset counts from the press at 290, not from where the threshold was passed: 230 -
        // 290 = -60.
        Assert.Equal(-60f, view.ScrollOffset.Y, 3);
        f.Release();
        Assert.Equal(0, clicks);
        f.Frames(60);   // it glides on after the release, up to the content's end
        // The glide must carry on past the -60 of the drag, and stops at most at 720 - 460 = 260,
        // where the content's bottom meets the view's. The 0.001 allows for rounding.
        Assert.InRange(view.ScrollOffset.Y, -260.001f, -61f);
        Assert.Equal(0f, view.ScrollOffset.X);
        view.ResetPosition();
        Assert.Equal(Vector2.Zero, view.ScrollOffset);
    }

    [Fact]
    public void Wheel_scrolls_within_the_content_bounds()
    {
        var f = new UiFixture();
        var view = f.Add<ScrollView>("view", new Vector2(640, 360), new Vector2(300, 200));
        f.Add<Sprite>("top", new Vector2(0, -70), new Vector2(280, 60), view.Content);
        f.Add<Sprite>("bottom", new Vector2(0, 230), new Vector2(280, 60), view.Content);   // content spans -100..260
        f.MoveTo(640, 360);
        f.Pointer.Wheel = -1; f.Frames();
        // One notch down moves the content by 60.
        Assert.Equal(-60f, view.ScrollOffset.Y, 3);
        for (int i = 0; i < 5; i++) { f.Pointer.Wheel = -1; f.Frames(); }
        // Six notches would come to -360, but the offset is held at -160. The content's end is the
        // bottom row's centre 230 plus half its height, 30.
        Assert.Equal(-(260f - 100f), view.ScrollOffset.Y, 3);   // bottom edge meets the view's bottom
        f.Pointer.Wheel = 10; f.Frames();
        // Ten notches up would overshoot by far, and the offset stops at the top.
        Assert.Equal(0f, view.ScrollOffset.Y, 3);
    }
}
