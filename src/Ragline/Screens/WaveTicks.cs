using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// The wave marks on the level-points bar: an ink gap where each full wave's points would reach (three kills),
/// each with a milestone dot that turns gold once the points pass it. Drawn over the bar, the size of its track.
/// </summary>
public sealed class WaveTicks : Widget
{
    /// <summary>Points one wave earns at most, and the level's target; marks only where a wave ends short of it.</summary>
    public float perWave = 300f, target = 100f, points;
    const int MostMarks = 12;

    protected override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        if (!(perWave > 0f) || !(target > perWave)) return;
        float k = ScreenScale.Y;
        var ink = Palette.Fade(Palette.Ink, alpha);
        for (int i = 1; i <= MostMarks; i++)
        {
            float at = i * perWave / target;
            if (at >= 0.999f) break;
            float x = rect.X + rect.Width * at;
            canvas.Rect(new UiRect(x - 1.5f * k, rect.Y, 3f * k, rect.Height), ink);
            var dot = new Vector2(x, rect.Y + rect.Height * 0.5f);
            canvas.Circle(dot, 7f * k, ink);
            canvas.Circle(dot, 4.5f * k, Palette.Fade(points >= i * perWave ? Palette.Gold : Palette.Disabled, alpha));
        }
    }
}
