using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>How a sprite is cut by its fill amount.</summary>
public enum FillDirection
{
    /// <summary>Fills from the left edge to the right.</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge up.</summary>
    Vertical,
    /// <summary>A clockwise sweep from 12 o'clock (cooldown rings, timers).</summary>
    Radial,
}

/// <summary>
/// Drawing in the 1280x720 reference layout (x right, y down, pixels). Widgets draw only through this;
/// the desktop backend maps it into the letterboxed window.
/// </summary>
public interface IUiCanvas
{
    ITextMeasurer Text { get; }

    void Rect(UiRect rect, Color color);
    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void RectGradient(UiRect rect, Color top, Color bottom);
    void RoundedRect(UiRect rect, float radius, Color color);
    void RoundedRectOutline(UiRect rect, float radius, float width, Color color);
    void Circle(Vector2 center, float radius, Color color);
    /// <summary>A ring between two radii, from <paramref name="startDegrees"/> clockwise to <paramref name="endDegrees"/> (0 = 12 o'clock).</summary>
    void Ring(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color);
    /// <summary>A thick line with round caps.</summary>
    void Line(Vector2 a, Vector2 b, float width, Color color);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>An atlas sprite stretched over a rect, cut by a fill amount 0..1.</summary>
    void Sprite(string name, UiRect rect, Color tint, FillDirection fill = FillDirection.Horizontal, float amount = 1f, bool flipX = false);
    /// <summary>An atlas sprite centred at a point, rotated clockwise by degrees.</summary>
    void SpriteRotated(string name, Vector2 center, Vector2 size, float degrees, Color tint);

    /// <summary>One line of plain text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, bool bold, Color color);

    /// <summary>Restricts drawing to a rect (intersected with any enclosing clip) until the matching PopClip.</summary>
    void PushClip(UiRect rect);
    void PopClip();
}
