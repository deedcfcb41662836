using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Online;

/// <summary>
/// An online match played from the menus is a scene of its own (every machine builds the same one from the
/// host's seed), drawn in the window instead of the menu's scene while it lasts, with the menu's widgets (the
/// banners, the rematch card) over its own. The window says here what it draws with; a run without a window
/// leaves it empty and the lobby says the match needs one.
/// </summary>
public static class OnlineStage
{
    /// <summary>What the window draws with: its renderer (also the screen capture), atlas and text measurer.</summary>
    public sealed record Window(IWindowRenderer Renderer, SpriteAtlas Atlas, ITextMeasurer Measurer)
    {
        /// <summary>Development checks (--dev): the frame this machine alone strays at (-1: never), and the version it claims.</summary>
        public int StrayFrame { get; init; } = -1;
        public string? ClaimVersion { get; init; }
        /// <summary>The lockstep frame a match this window hosts stops at (0: when it is won).</summary>
        public int EndFrame { get; init; }
    }

    public static Window? Current { get; set; }

    /// <summary>The match's scene and widgets while one is drawn (null: the menu's scene).</summary>
    public static (Scene scene, UiSystem ui)? Shown { get; set; }

    /// <summary>The window's render pass (through <paramref name="inner"/>): the shown match with both widget layers, else the menu's scene.</summary>
    public sealed class Pass(IWindowRenderer renderer, IRenderPass inner, UiSystem menuUi) : IRenderPass
    {
        readonly Both both = new(menuUi);

        public void Render(Scene scene)
        {
            if (Shown is { } s)
            {
                both.Under = s.ui;
                renderer.Ui = both;
                inner.Render(s.scene);
            }
            else
            {
                renderer.Ui = menuUi;
                inner.Render(scene);
            }
        }
    }

    sealed class Both(UiSystem over) : IUiDrawer
    {
        public UiSystem? Under;
        public void Draw(IUiCanvas canvas) { Under?.Draw(canvas); over.Draw(canvas); }
    }
}
