using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>
/// Drawing in world units with the world camera (y up, screen-right is world −z). Points are world
/// vectors; their x (depth) is ignored. Game components draw only through this.
/// </summary>
public interface IWorldCanvas
{
    void Line(Vector3 a, Vector3 b, float width, Color color);
    void Circle(Vector3 center, float radius, Color color);
    void CircleOutline(Vector3 center, float radius, float width, Color color);
    /// <summary>A filled convex polygon (world points in order).</summary>
    void Polygon(ReadOnlySpan<Vector3> points, Color color);
    /// <summary>An axis-aligned rectangle from its centre and size in world units (size.Y = height, size.X = width along screen).</summary>
    void Rect(Vector3 center, Vector2 size, Color color);
    /// <summary>An atlas sprite centred at a point; rotation in degrees counter-clockwise on screen; flipX mirrors it.</summary>
    void Sprite(string name, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool flipX = false);
    /// <summary>Text centred at a world point, in screen pixels of the reference layout.</summary>
    void Text(string text, Vector3 center, float pixelSize, Color color);
    /// <summary>World point to reference-layout pixel (x right, y down).</summary>
    Vector2 WorldToScreen(Vector3 world);

    // Added later; the defaults keep other implementations (test recorders) compiling.

    /// <summary>A ring (annulus) from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>, counter-clockwise on screen from screen-right.</summary>
    void Ring(Vector3 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) =>
        CircleOutline(center, (innerRadius + outerRadius) * 0.5f, outerRadius - innerRadius, color);
    /// <summary>An axis-aligned rectangle with a vertical colour gradient (skies, glows, kill-zone void).</summary>
    void RectGradient(Vector3 center, Vector2 size, Color top, Color bottom) => Rect(center, size, Color.Lerp(top, bottom, 0.5f));
    /// <summary>Text with an outline of <paramref name="outlineWidth"/> screen pixels (text over the arena).</summary>
    void TextOutlined(string text, Vector3 center, float pixelSize, Color color, float outlineWidth, Color outlineColor) =>
        Text(text, center, pixelSize, color);
    /// <summary>A straight stroke without its round caps, for strokes whose joints are drawn as discs anyway.</summary>
    void Segment(Vector3 a, Vector3 b, float width, Color color) => Line(a, b, width, color);
    /// <summary>Additive blending for glows until switched off again.</summary>
    void SetAdditive(bool on) { }
    /// <summary>The centre of what the camera shows.</summary>
    Vector3 ViewCenter => Vector3.Zero;
    /// <summary>World-space width and height of what the camera shows.</summary>
    Vector2 ViewSize => new(Camera.DefaultViewHeight * 16f / 9f, Camera.DefaultViewHeight);
    /// <summary>World units per reference pixel (for strokes that must stay a fixed number of pixels wide).</summary>
    float UnitsPerPixel => Camera.DefaultViewHeight / Letterbox.ReferenceHeight;
}

/// <summary>A component drawn in the world pass, in ascending <see cref="DrawOrder"/>.</summary>
public interface IWorldDrawable
{
    int DrawOrder { get; }
    void DrawWorld(IWorldCanvas canvas);
}
