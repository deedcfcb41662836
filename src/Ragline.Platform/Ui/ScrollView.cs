/*
 * Scrolls a content node by changing its local position. Drags and wheel notches arriving from
 * UiSystem, and the glide in Update, all go through Move, which shifts the content and then calls
 * Constrain to pull it back within bounds. Offsets are measured from home, recorded when Content
 * is resolved. The velocity, in local units per second, is built up by dragging, spent by the
 * glide and zeroed by Constrain on any correction.
 */
using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

public enum ScrollAxis { Vertical, Horizontal, Both }

/// <summary>
/// A clipped viewport over its <see cref="Content"/> node (its first child, made if missing): drag and the wheel
/// move the content within its bounds; a released drag glides to a stop. <see cref="ResetPosition"/> goes back
/// to where the content started.
/// </summary>
public class ScrollView : Widget, IDragHandler, IScrollHandler
{
    const float Friction = 6f, MinSpeed = 5f;

    Node? content;
    Vector3 home;
    Vector2 velocity;
    bool dragging;

    public ScrollView() => RaycastTarget = true;

    public ScrollAxis Axis { get; set; } = ScrollAxis.Vertical;
    /// <summary>Pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;
    public bool Clip { get; set; } = true;

    public Node Content
    {
        get
        {
            if (content == null || content.IsDestroyed)
            {
                content = Node.ChildCount > 0 ? Node.GetChild(0) : Node.AddChild("Content");
                // Home is taken again for a replacement content node, so offsets do not refer to
                // the destroyed one's position.
                home = content.LocalPosition;
            }
            return content;
        }
    }

    protected override void Awake() => _ = Content;

    /// <summary>How far the content has moved from where it started (layout pixels).</summary>
    public Vector2 ScrollOffset { get { var d = Content.LocalPosition - home; return new Vector2(d.X, d.Y); } }

    public void ResetPosition()
    {
        velocity = Vector2.Zero;
        Content.LocalPosition = home;
    }

    protected internal override bool ClipsChildren => Clip;
    protected internal override void BeginChildren(IUiCanvas canvas, UiRect rect) => canvas.PushClip(rect);
    protected internal override void EndChildren(IUiCanvas canvas) => canvas.PopClip();
    protected internal override void Draw(IUiCanvas canvas, UiRect rect, float alpha) { }

    /// <summary>
    /// The event's Delta spans the whole way from the press and is ignored: UiSystem calls OnDrag
    /// right after with the frame's movement alone, so the content does not jump by the drag
    /// threshold.
    /// </summary>
    public void OnBeginDrag(in PointerEvent e) { dragging = true; velocity = Vector2.Zero; }

    public void OnDrag(in PointerEvent e)
    {
        var d = Masked(e.Delta) / ScaleOf();
        Move(d);
        // The floor keeps a zero or tiny frame time from producing an infinite or huge speed.
        float dt = MathF.Max(Clock.UnscaledDeltaTime, 1f / 240f);
        // Averaging with the previous value smooths jitter: 10 units in 1/60 s is 600 per second,
        // giving 300 from rest, then 450.
        velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(in PointerEvent e) => dragging = false;

    public void OnScroll(float notches, Vector2 position)
    {
        velocity = Vector2.Zero;
        var d = Axis == ScrollAxis.Horizontal ? new Vector2(notches * WheelStep, 0) : new Vector2(0, notches * WheelStep);
        Move(d);
    }

    protected override void Update(float dt)
    {
        if (dragging || velocity == Vector2.Zero) return;
        float rdt = Clock.UnscaledDeltaTime;
        Move(velocity * rdt);
        // Exponential decay slows equally at any frame rate: 600 per second falls below MinSpeed
        // after ln(120)/6, about 0.8 s.
        velocity *= MathF.Exp(-Friction * rdt);
        if (velocity.Length() < MinSpeed) velocity = Vector2.Zero;
    }

    Vector2 Masked(Vector2 d) => Axis switch
    {
        ScrollAxis.Vertical => new Vector2(0, d.Y),
        ScrollAxis.Horizontal => new Vector2(d.X, 0),
        _ => d,
    };

    Vector2 ScaleOf()
    {
        var s = ScreenScale;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    void Move(Vector2 local)
    {
        var c = Content;
        c.LocalPosition += new Vector3(local.X, local.Y, 0);
        Constrain();
    }

    /// <summary>Keeps the content covering the viewport (or at its start when it is smaller).</summary>
    public void Constrain()
    {
        var c = Content;
        if (!ContentBounds(c, out var b)) { c.LocalPosition = home; return; }
        var view = ScreenRect;
        var homeDelta = c.LocalPosition - home;
        var scale = ScaleOf();
        float dx = 0, dy = 0;
        if (Axis != ScrollAxis.Horizontal) dy = Fit(b.Y, b.Bottom, view.Y, view.Bottom, homeDelta.Y * scale.Y);
        if (Axis != ScrollAxis.Vertical) dx = Fit(b.X, b.Right, view.X, view.Right, homeDelta.X * scale.X);
        // The locked axis goes back to home whatever the content's size there.
        if (Axis == ScrollAxis.Vertical) dx = -homeDelta.X * scale.X;
        if (Axis == ScrollAxis.Horizontal) dy = -homeDelta.Y * scale.Y;
        // Corrections are in screen pixels, so they are divided by the scale before being added to
        // the local position.
        if (dx != 0 || dy != 0) { c.LocalPosition += new Vector3(dx / scale.X, dy / scale.Y, 0); velocity = Vector2.Zero; }
    }

    /// <summary>The correction (screen pixels) that keeps [lo, hi] covering [vlo, vhi]; content smaller than the view stays at home.</summary>
    static float Fit(float lo, float hi, float vlo, float vhi, float fromHome)
    {
        // With a view of 0..100, content at -250..50 leaves a gap at the end and gives 50; content
        // at 20..320 gives -20.
        if (hi - lo <= vhi - vlo) return -fromHome;
        if (lo > vlo) return vlo - lo;
        if (hi < vhi) return vhi - hi;
        return 0;
    }

    static bool ContentBounds(Node n, out UiRect bounds)
    {
        bounds = default;
        bool any = false;
        Collect(n, ref bounds, ref any);
        return any;
    }

    static void Collect(Node n, ref UiRect bounds, ref bool any)
    {
        if (!n.ActiveSelf) return;
        var w = n.GetComponent<Widget>();
        if (w != null && w.IsActiveAndEnabled)
        {
            var r = w.ScreenRect;
            // The first rectangle replaces the default one instead of joining it, or the union
            // would take in the origin.
            if (r.Width > 0 || r.Height > 0) { bounds = any ? bounds.Union(r) : r; any = true; }
        }
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), ref bounds, ref any);
    }
}
