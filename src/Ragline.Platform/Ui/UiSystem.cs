using System.Numerics;
using Ragline.Platform.Input;
using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

/// <summary>
/// The UI event pass and the UI drawer. Widgets live under <see cref="Root"/>; they are drawn in tree order
/// and the pointer goes to the topmost active raycast-target widget under it (panels block what is below).
/// Press, release, click, drag and wheel go to the nearest handler at or above the widget hit.
/// </summary>
public sealed class UiSystem : IUiPass, IUiDrawer
{
    /// <summary>Pixels a press must move before an enclosing scroll view takes it over as a drag.</summary>
    public const float DragThreshold = 10f;
    const float MinHitAlpha = 0.001f;

    readonly Scene scene;
    Node? root;
    IPointerHandler? pressTarget;
    IDragHandler? dragTarget;
    bool dragging;
    Vector2 pressPosition, lastPosition;
    Button? hoveredButton;

    public UiSystem(Scene scene, ITextMeasurer? measurer = null)
    {
        this.scene = scene;
        Measurer = measurer ?? new EstimatedTextMeasurer();
    }

    /// <summary>Text metrics for layout (the TTF fonts in the game, an estimate in bare tests).</summary>
    public ITextMeasurer Measurer { get; set; }

    /// <summary>
    /// A factor on every label's and button's font size (larger text for players who need it). Text grows only
    /// as far as a sized label or its button leaves room, and never shrinks below its own size.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The parent of every widget tree; recreated if a scene clear destroyed it.</summary>
    public Node Root
    {
        get
        {
            if (root == null || root.IsDestroyed)
            {
                root = scene.CreateNode("UI");
                root.AddComponent<UiRoot>().System = this;
            }
            return root;
        }
    }

    public Vector2 PointerPosition { get; private set; }
    /// <summary>The topmost widget under the pointer this frame, if any.</summary>
    public Widget? Hovered { get; private set; }
    /// <summary>The pointer is over a widget that takes it (the game ignores such presses).</summary>
    public bool PointerOverUi => Hovered != null;
    /// <summary>A press that started on the UI is still held.</summary>
    public bool PointerCaptured => pressTarget != null || dragging;

    // ---------- events ----------
    public void Dispatch(InputState input)
    {
        var pos = input.PointerPosition;
        var delta = pos - lastPosition;
        PointerPosition = pos;
        var hit = HitTest(pos);
        Hovered = hit;

        if (input.PointerPressed)
        {
            EndPress(pos, cancelled: true);
            pressTarget = Handler<IPointerHandler>(hit);
            dragTarget = Handler<IDragHandler>(hit);
            pressPosition = pos;
            dragging = false;
            pressTarget?.OnPointerDown(new PointerEvent(pos, Vector2.Zero, pos));
        }
        else if (input.PointerDown)
        {
            if (pressTarget is Component pc && !pc.IsActiveAndEnabled) EndPress(pos, cancelled: true);
            if (dragTarget is Component dc && !dc.IsActiveAndEnabled) { dragTarget = null; dragging = false; }
            if (dragTarget != null && !dragging && delta != Vector2.Zero)
            {
                bool own = ReferenceEquals(dragTarget, pressTarget);
                if (own || Vector2.Distance(pos, pressPosition) > DragThreshold)
                {
                    dragging = true;
                    if (!own) EndPress(pos, cancelled: true);
                    dragTarget.OnBeginDrag(new PointerEvent(pos, pos - pressPosition, pressPosition));
                }
            }
            if (dragging && dragTarget != null && delta != Vector2.Zero)
                dragTarget.OnDrag(new PointerEvent(pos, delta, pressPosition));
        }
        if (input.PointerReleased)
        {
            var target = pressTarget;
            var e = new PointerEvent(pos, delta, pressPosition);
            EndPress(pos, cancelled: false);
            if (target != null && ReferenceEquals(Handler<IPointerHandler>(hit), target)) target.OnPointerClick(e);
            if (dragging) dragTarget?.OnEndDrag(e);
            dragging = false;
            dragTarget = null;
        }
        if (input.Wheel != 0f) Handler<IScrollHandler>(hit)?.OnScroll(input.Wheel, pos);

        // hover look: the button under a free pointer, or the one being held
        var hb = (pressTarget as Button) ?? (input.PointerDown ? null : Handler<IPointerHandler>(hit) as Button);
        if (!ReferenceEquals(hb, hoveredButton))
        {
            if (hoveredButton != null) hoveredButton.IsHovered = false;
            hoveredButton = hb;
            if (hb != null) hb.IsHovered = true;
        }
        lastPosition = pos;
    }

    void EndPress(Vector2 pos, bool cancelled)
    {
        var t = pressTarget;
        pressTarget = null;
        t?.OnPointerUp(new PointerEvent(pos, Vector2.Zero, pressPosition), cancelled);
    }

    /// <summary>The nearest active component of type T at or above the widget, within the UI tree.</summary>
    static T? Handler<T>(Widget? w) where T : class
    {
        for (var n = w?.Node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
            if (n.GetComponent<UiRoot>() != null) break;
        }
        return null;
    }

    // ---------- hit testing ----------
    /// <summary>The topmost active raycast-target widget under a point (layout pixels), or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        if (root == null || root.IsDestroyed) return null;
        Widget? best = null;
        HitNode(root, point, UiRect.Screen, 1f, ref best);
        return best;
    }

    static void HitNode(Node node, Vector2 p, UiRect clip, float alpha, ref Widget? best)
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.IsActiveAndEnabled) continue;
            alpha *= w.Alpha;
            if (w.RaycastTarget && alpha > MinHitAlpha && clip.Contains(p) && w.HitRect.Contains(p)) best = w;
            if (w.ClipsChildren) clip = clip.Intersect(w.ScreenRect);
        }
        for (int i = 0; i < node.ChildCount; i++) HitNode(node.GetChild(i), p, clip, alpha, ref best);
    }

    // ---------- scripts ----------
    /// <summary>The topmost active button with this node name (the last one in draw order), or null.</summary>
    public Button? FindButton(string name)
    {
        if (root == null || root.IsDestroyed) return null;
        Button? found = null;
        FindButton(root, name, ref found);
        return found;
    }

    static void FindButton(Node node, string name, ref Button? found)
    {
        if (!node.ActiveSelf) return;
        if (node.Name == name)
        {
            var b = node.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) found = b;
        }
        for (int i = 0; i < node.ChildCount; i++) FindButton(node.GetChild(i), name, ref found);
    }

    /// <summary>Every active, interactable button, in draw order (random-input runs pick from these).</summary>
    public void FindButtons(List<Button> into)
    {
        if (root == null || root.IsDestroyed) return;
        CollectButtons(root, into);
    }

    static void CollectButtons(Node node, List<Button> into)
    {
        if (!node.ActiveSelf) return;
        var b = node.GetComponent<Button>();
        if (b != null && b.IsActiveAndEnabled && b.Interactable) into.Add(b);
        for (int i = 0; i < node.ChildCount; i++) CollectButtons(node.GetChild(i), into);
    }

    /// <summary>Clicks a button by name (press, release, click); false with a log line when none can be clicked.</summary>
    public bool Click(string buttonName)
    {
        var b = FindButton(buttonName);
        if (b == null) { Log.Warn($"ui: no active button named '{buttonName}'"); return false; }
        if (!b.Interactable) { Log.Warn($"ui: button '{buttonName}' is not interactable"); return false; }
        b.SimulateClick();
        return true;
    }

    // ---------- drawing ----------
    public void Draw(IUiCanvas canvas)
    {
        if (root == null || root.IsDestroyed) return;
        DrawNode(root, canvas, 1f, Vector2.Zero);
    }

    static void DrawNode(Node node, IUiCanvas canvas, float alpha, Vector2 offset)
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        int begun = 0;
        Widget? clipper = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.IsActiveAndEnabled) continue;
            alpha *= w.Alpha;
            var rect = w.ScreenRect.Offset(offset.X, offset.Y);
            if (alpha > 0f) w.Draw(canvas, rect, alpha);
            offset += w.ContentOffset;
            if (w.ClipsChildren) { w.BeginChildren(canvas, rect); clipper = w; begun++; }
        }
        if (alpha > 0f)
            for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), canvas, alpha, offset);
        if (begun > 0) clipper!.EndChildren(canvas);
    }
}
