using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;

namespace Ragline.Screens;

/// <summary>
/// The full-screen background picture. It is drawn first in the world pass, filling exactly what the camera
/// shows, so the fighters of the scene stand in front of it and every screen lies over both.
/// </summary>
public sealed class MapBackground : Behaviour, IStaticLayer
{
    public string SpriteName { get; set; } = "";
    public Color Tint { get; set; } = Color.White;

    public int DrawOrder => -10000;

    public void Show(string spriteName) => SpriteName = spriteName ?? "";

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (SpriteName.Length == 0) return;
        var size = canvas.ViewSize;
        // a hair larger than the view, so no seam shows at the letterbox edge
        canvas.Sprite(SpriteName, canvas.ViewCenter, size * 1.002f + new Vector2(0.01f, 0.01f), 0f, Tint);
    }
}
