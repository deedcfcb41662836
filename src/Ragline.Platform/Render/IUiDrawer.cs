namespace Ragline.Platform.Render;

/// <summary>Something that draws the layout's widgets after the world (the UI system).</summary>
public interface IUiDrawer
{
    void Draw(IUiCanvas canvas);
}
