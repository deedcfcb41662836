using Ragline.Platform.Render;

namespace Ragline.Stickman;

/// <summary>The head picture's tint and draw order (a sprite's data); the renderer draws the head from it.</summary>
public sealed class HeadPicture
{
    public Color color = Color.White;
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public float radius = 0.28f;
}
