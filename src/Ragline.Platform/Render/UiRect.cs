/*
 * Gives layout code immutable rectangle arithmetic and hit tests; operations return new values,
 * and construction accepts negative sizes unchecked.
 */
using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>An axis-aligned rectangle in layout pixels (x right, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);

    public static UiRect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);

    /// <summary>
    /// Right and bottom edges are excluded, so adjoining rectangles never both claim their shared
    /// edge, and a zero-size one contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        // Disjoint spans clamp to zero: 0..10 against 20..30 gives x0 = 20, x1 = 10, so width 0.
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public UiRect Union(UiRect o)
    {
        float x0 = MathF.Min(X, o.X), y0 = MathF.Min(Y, o.Y);
        // An empty rectangle still counts: its position can stretch the result.
        return new UiRect(x0, y0, MathF.Max(Right, o.Right) - x0, MathF.Max(Bottom, o.Bottom) - y0);
    }

    /// <summary>
    /// Negative amounts shrink without a clamp: width 10 by -6 gives -2.
    /// </summary>
    public UiRect Grow(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);
    public UiRect Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);

    /// <summary>The whole reference layout.</summary>
    public static readonly UiRect Screen = new(0, 0, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
}
