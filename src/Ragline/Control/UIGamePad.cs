using System.Numerics;
using Ragline.Platform;

namespace Ragline.Control;

/// <summary>
/// The movement pad: a centre and a knob in the 1280 × 720 reference layout; its value is the knob's
/// offset divided by the radius. Touch and mouse drive the knob through press and drag; keyboard and
/// gamepad set the same value through <see cref="SetExternal"/>.
/// </summary>
public sealed class UIGamePad : Behaviour
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public int mTouchID = -1;
    public bool mPressed;
    public Node? center;
    public Node? joystickNum;
    public float joystickRadius = 86f;

    Vector2 external;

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

    /// <summary>The toolkit's press notification for the pad's area.</summary>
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
}
