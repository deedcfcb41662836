using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// The touch area of the move pad: presses and drags inside it move the pad's knob (screen y is flipped to
/// the pad's y-up), and the drawn knob follows.
/// </summary>
public sealed class PadArea : Widget, IPointerHandler, IDragHandler
{
    public UIGamePad? pad;
    public Node? knobVisual;

    public PadArea() => RaycastTarget = true;

    static Vector2 Up(Vector2 p) => new(p.X, UIGamePad.ReferenceHeight - p.Y);
    static readonly Vector2 Screen = new(UIGamePad.ReferenceWidth, UIGamePad.ReferenceHeight);

    public void OnPointerDown(in PointerEvent e) => pad?.OnPress(true, 0, Up(e.Position), Screen);
    public void OnPointerUp(in PointerEvent e, bool cancelled) => pad?.OnPress(false, 0, Up(e.Position), Screen);
    public void OnPointerClick(in PointerEvent e) { }

    /// <summary>The area itself is invisible: the ring and the knob are sprites of their own.</summary>
    protected override void Draw(IUiCanvas canvas, UiRect rect, float alpha) { }
    public void OnBeginDrag(in PointerEvent e) => pad?.OnDrag(0, Up(e.Position), Screen);
    public void OnDrag(in PointerEvent e) => pad?.OnDrag(0, Up(e.Position), Screen);
    public void OnEndDrag(in PointerEvent e) => pad?.OnPress(false, 0, Up(e.Position), Screen);

    protected override void Update(float dt)
    {
        if (pad == null || knobVisual == null) return;
        var v = pad.Value * pad.joystickRadius;
        knobVisual.LocalPosition = new Vector3(v.X, -v.Y, 0);
    }
}
