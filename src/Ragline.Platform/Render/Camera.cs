using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>
/// The world camera: an orthographic side view centred on its node's (y, z). World −z runs to the
/// screen's right, y runs up. <see cref="ViewHeight"/> world units fill the reference layout vertically.
/// </summary>
public sealed class Camera : Component
{
    public const float DefaultViewHeight = 15f;

    /// <summary>World units visible from the bottom to the top of the 720 px layout.</summary>
    public float ViewHeight { get; set; } = DefaultViewHeight;
    /// <summary>What the world pass clears to before drawing anything.</summary>
    public Color Background { get; set; } = new(0x12, 0x16, 0x2B);

    /// <summary>Reference pixels per world unit.</summary>
    public float PixelsPerUnit => Letterbox.ReferenceHeight / MathF.Max(ViewHeight, 1e-3f);

    public Vector3 Center => Node.Position;

    /// <summary>World point to reference pixel (x right, y down).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Center;
        float k = PixelsPerUnit;
        return new Vector2(Letterbox.ReferenceWidth * 0.5f + (c.Z - world.Z) * k,
                           Letterbox.ReferenceHeight * 0.5f + (c.Y - world.Y) * k);
    }

    /// <summary>Reference pixel to a world point on the play plane (x = 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Center;
        float k = PixelsPerUnit;
        return new Vector3(0f, c.Y - (screen.Y - Letterbox.ReferenceHeight * 0.5f) / k,
                               c.Z - (screen.X - Letterbox.ReferenceWidth * 0.5f) / k);
    }

    /// <summary>World-space width (along −z) and height of what the camera shows.</summary>
    public Vector2 ViewSize => new(ViewHeight * Letterbox.ReferenceWidth / Letterbox.ReferenceHeight, ViewHeight);
}
