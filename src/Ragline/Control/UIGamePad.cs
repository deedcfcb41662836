using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Control;

/// <summary>
/// The movement pad: a widget with a centre and a knob in the 1280 × 720 reference layout; its value is the
/// knob's offset divided by the radius. Mouse and touch drive the knob through the toolkit's press and drag;
/// keyboard and gamepad set the same value through <see cref="SetExternal"/>. Drawn as a translucent ink
/// disc with a ring and a white knob.
/// </summary>
public sealed class UIGamePad : Widget, IPointerHandler, IDragHandler
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    const float KnobRadius = 36f, RingWidth = 4f;
    // the toolkit has one pointer (the mouse or the first touch)
    const int PointerTouchId = 0;
    static readonly Vector2 ReferenceSize = new(ReferenceWidth, ReferenceHeight);

    public int mTouchID = -1;
    public bool mPressed;
    public Node? center;
    public Node? joystickNum;
    public float joystickRadius = 86f;

    Vector2 external;

    public UIGamePad() => RaycastTarget = true;

    /// <summary>Knob offset divided by the radius; no dead zone. Keys or a stick win while the knob is idle.</summary>
    public Vector2 Value
    {
        get
        {
            var raw = RawValue;
            if (!mPressed && external != Vector2.Zero) return external;
            return joystickRadius > 0f ? raw / joystickRadius : Vector2.Zero;
        }
    }

    public Vector2 RawValue => joystickNum == null ? Vector2.Zero : new Vector2(joystickNum.LocalPosition.X, joystickNum.LocalPosition.Y);

    public void ResetJoyStick()
    {
        if (joystickNum != null) joystickNum.LocalPosition = Vector3.Zero;
    }

    /// <summary>Keyboard or gamepad value of this frame (components clamped to −1..1).</summary>
    public void SetExternal(Vector2 value) => external = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    /// <summary>The press notification for the pad's area.</summary>
    public void OnPress(bool pressed, int touchId, Vector2 screenPosition, Vector2 screenSize)
    {
        if (pressed)
        {
            if (mPressed) return;
            mPressed = true;
            mTouchID = touchId;
            ProccessJoystick(screenPosition, screenSize);
        }
        else
        {
            mPressed = false;
            if (joystickNum != null) joystickNum.LocalPosition = Vector3.Zero;
        }
    }

    public void OnDrag(int touchId, Vector2 screenPosition, Vector2 screenSize)
    {
        if (mPressed && touchId == mTouchID) ProccessJoystick(screenPosition, screenSize);
    }

    /// <summary>Places the knob; the position is in screen pixels with y up from the bottom-left.</summary>
    public void ProccessJoystick(Vector2 p, Vector2 screen)
    {
        var c = center != null ? center.LocalPosition : Vector3.Zero;
        var offset = new Vector3(p.X - screen.X / 2f - c.X * screen.X / ReferenceWidth, p.Y - screen.Y / 2f - c.Y * screen.Y / ReferenceHeight, 0f);
        float length = Math.Clamp(offset.Length(), 0f, joystickRadius);
        var knob = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) * length : Vector3.Zero;
        if (joystickNum != null) joystickNum.LocalPosition = knob;
    }

    /// <summary>Puts the pad's centre on a layout point (x right, y down), as a centre offset with y up.</summary>
    public void PlaceCentre(Vector2 layoutPoint)
    {
        if (center != null) center.LocalPosition = new Vector3(layoutPoint.X - ReferenceWidth / 2f, ReferenceHeight / 2f - layoutPoint.Y, 0f);
    }

    // the toolkit speaks layout pixels with y down; the pad's rule wants screen pixels with y up
    static Vector2 ToScreen(Vector2 layout) => new(layout.X, ReferenceHeight - layout.Y);

    public void OnPointerDown(in PointerEvent e) => OnPress(true, PointerTouchId, ToScreen(e.Position), ReferenceSize);
    public void OnPointerUp(in PointerEvent e, bool cancelled) => OnPress(false, PointerTouchId, ToScreen(e.Position), ReferenceSize);
    public void OnPointerClick(in PointerEvent e) { }
    public void OnBeginDrag(in PointerEvent e) => OnDrag(PointerTouchId, ToScreen(e.Position), ReferenceSize);
    void IDragHandler.OnDrag(in PointerEvent e) => OnDrag(PointerTouchId, ToScreen(e.Position), ReferenceSize);
    public void OnEndDrag(in PointerEvent e) { }

    protected override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        float k = ScreenScale.Y;
        var c = rect.Center;
        float r = joystickRadius * k;
        canvas.Circle(c, r, Palette.Fade(Palette.Ink, 0.45f * alpha));
        canvas.Ring(c, r - RingWidth * k, r, 0f, 360f, Palette.Fade(Color.White, 0.55f * alpha));
        // direction ticks left and right: the pad only walks
        float t = r * 0.72f, s = 9f * k;
        canvas.Triangle(new Vector2(c.X - t - s, c.Y), new Vector2(c.X - t, c.Y + s), new Vector2(c.X - t, c.Y - s), Palette.Fade(Color.White, 0.5f * alpha));
        canvas.Triangle(new Vector2(c.X + t + s, c.Y), new Vector2(c.X + t, c.Y - s), new Vector2(c.X + t, c.Y + s), Palette.Fade(Color.White, 0.5f * alpha));
        var v = Value;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        var knob = new Vector2(c.X + v.X * r, c.Y - v.Y * r);
        float kr = KnobRadius * k;
        canvas.Circle(knob, kr + 3f * k, Palette.Fade(Palette.Ink, alpha));
        canvas.Circle(knob, kr, Palette.Fade(mPressed ? Palette.Muted : Palette.Text, alpha));
        canvas.Circle(new Vector2(knob.X - kr * 0.3f, knob.Y - kr * 0.35f), kr * 0.28f, Palette.Fade(Color.White, 0.7f * alpha));
    }
}
