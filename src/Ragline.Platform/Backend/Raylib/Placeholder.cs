using System.Numerics;
using Raylib_cs;

namespace Ragline.Platform.Render;

/// <summary>What an unknown sprite name looks like: loud on purpose, so it is noticed.</summary>
internal static class Placeholder
{
    public static void Draw(UiRect r)
    {
        Raylib.DrawRectangleRec(r.Rl(), new Raylib_cs.Color(255, 0, 255, 200));
        float t = MathF.Max(MathF.Min(r.Width, r.Height) * 0.08f, 0.01f);
        var ink = new Raylib_cs.Color(14, 17, 32, 255);
        Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.Right, r.Bottom), t, ink);
        Raylib.DrawLineEx(new Vector2(r.Right, r.Y), new Vector2(r.X, r.Bottom), t, ink);
    }
}
