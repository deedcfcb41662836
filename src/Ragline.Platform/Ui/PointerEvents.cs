using System.Numerics;

namespace Ragline.Platform.Ui;

/// <summary>A pointer event in layout pixels.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>Receives press, release and click of the pointer (mouse or first touch).</summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e);
    /// <summary>The press ended: released, or taken over by a drag of an enclosing scroll view (cancelled).</summary>
    void OnPointerUp(in PointerEvent e, bool cancelled);
    /// <summary>Released over the same handler it was pressed on.</summary>
    void OnPointerClick(in PointerEvent e);
}

/// <summary>
/// Receives drags. A handler that also handles the press (a move pad) drags from the first movement;
/// an enclosing one (a scroll view around buttons) takes over after <see cref="UiSystem.DragThreshold"/> pixels.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(in PointerEvent e);
    void OnDrag(in PointerEvent e);
    void OnEndDrag(in PointerEvent e);
}

/// <summary>Receives mouse-wheel notches over it (+ is up).</summary>
public interface IScrollHandler
{
    void OnScroll(float notches, Vector2 position);
}
