using System.Numerics;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Ragline.Platform.Render;

internal static class RaylibConvert
{
    public static RlColor Rl(this Color c) => new(c.R, c.G, c.B, c.A);
    public static RlColor Rl(this Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha + 0.5f), 0, 255));
    public static RlRect Rl(this UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Segments for a circle of a radius in window pixels: smooth enough, cheap for small ones.</summary>
    public static int Segments(float screenRadius) => Math.Clamp((int)(screenRadius * 0.7f) + 10, 12, 96);

    /// <summary>Raylib draws a triangle only when it is counter-clockwise on the (y-down) screen.</summary>
    public static bool IsScreenCcw(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y) < 0;
}
