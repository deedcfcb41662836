using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

/// <summary>An atlas sprite by name, stretched over its size, tinted, optionally cut by a fill amount.</summary>
public class Sprite : Widget
{
    public string SpriteName { get; set; } = "";
    public Color Tint { get; set; } = Color.White;
    /// <summary>0..1: how much is shown (health bars, cooldown rings).</summary>
    public float FillAmount { get; set; } = 1f;
    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;
    public bool FlipX { get; set; }

    protected internal override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        if (SpriteName.Length == 0 || alpha <= 0f) return;
        canvas.Sprite(SpriteName, rect, Palette.Fade(Tint, alpha), FillDirection, FillAmount, FlipX);
    }
}
