using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// The shop's full-screen ground: the menu's night gradient with faint diagonal rag lines. It takes the
/// pointer, so nothing of the menu underneath can be pressed while the shop is open.
/// </summary>
public sealed class ShopBackdrop : Widget
{
    static readonly Color Top = Color.FromHex("0B0E26"), Middle = Color.FromHex("1D1A4E"), Bottom = Color.FromHex("2A2560");
    static readonly Color Lines = Color.FromHex("7C8CFF");

    public ShopBackdrop()
    {
        RaycastTarget = true;
        Size = new Vector2(UiRect.Screen.Width, UiRect.Screen.Height);
        Pivot = Vector2.Zero;
    }

    protected override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        float half = rect.Height * 0.5f;
        canvas.RectGradient(new UiRect(rect.X, rect.Y, rect.Width, half), Palette.Fade(Top, alpha), Palette.Fade(Middle, alpha));
        canvas.RectGradient(new UiRect(rect.X, rect.Y + half, rect.Width, rect.Height - half), Palette.Fade(Middle, alpha), Palette.Fade(Bottom, alpha));
        var line = Palette.Fade(Lines, 0.07f * alpha);
        for (int i = -4; i < 16; i++)
        {
            float x = rect.X + i * 120f;
            canvas.Line(new Vector2(x, rect.Bottom), new Vector2(x + rect.Height * 0.45f, rect.Y), 3f, line);
        }
        // a dark band under the header keeps the title and the coins apart from the list
        canvas.Rect(new UiRect(rect.X, rect.Y, rect.Width, 92), Palette.Fade(Palette.Ink, 0.28f * alpha));
    }
}
