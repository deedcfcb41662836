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
}

/// <summary>A component drawn in the world pass, in ascending <see cref="DrawOrder"/>.</summary>
public interface IWorldDrawable
{
    int DrawOrder { get; }
    void DrawWorld(IWorldCanvas canvas);
}
