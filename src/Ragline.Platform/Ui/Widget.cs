using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

/// <summary>
/// A rectangle in the 1280x720 reference layout (x right, y down). Its node's LocalPosition x/y is the pixel
/// offset of its pivot from the parent widget's pivot; LocalScale scales it and everything below it;
/// SetActive shows and hides it. Alpha multiplies down the tree; draw order is tree order (later = on top).
/// </summary>
public abstract class Widget : Behaviour
{
    /// <summary>Size in layout pixels before scaling.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Where the node's position sits in the rect: (0,0) top-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>This widget's own alpha; what is drawn is the product with every ancestor widget's alpha.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Whether the pointer can hit it (and so be blocked by it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The size the widget occupies (a label without a set size uses its text's size).</summary>
    public virtual Vector2 ContentSize => Size;

    /// <summary>The pivot in layout pixels.</summary>
    public Vector2 ScreenPosition { get { var p = Node.Position; return new Vector2(p.X, p.Y); } }

    public Vector2 ScreenScale { get { var s = Node.LossyScale; return new Vector2(s.X, s.Y); } }

    /// <summary>The widget's rect in layout pixels (scaled, placed by its pivot).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var p = ScreenPosition; var s = ContentSize * ScreenScale;
            return new UiRect(p.X - Pivot.X * s.X, p.Y - Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rect the pointer can hit (a dimming panel covers the whole layout).</summary>
    public virtual UiRect HitRect => ScreenRect;

    /// <summary>Where children are drawn relative to their place (a pressed button sinks its face and content).</summary>
    public virtual Vector2 ContentOffset => Vector2.Zero;

    /// <summary>Alpha after every ancestor widget's alpha.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = Alpha;
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                var w = n.GetComponent<Widget>();
                if (w != null) a *= w.Alpha;
            }
            return a;
        }
    }

    /// <summary>The UI system this widget's tree belongs to, if any.</summary>
    public UiSystem? System => GetComponentInParent<UiRoot>()?.System;

    /// <summary>Draws this widget only (children are drawn by the UI system after it).</summary>
    /// <param name="rect">The rect to draw in, including any sinking of a pressed parent.</param>
    /// <param name="alpha">The final alpha.</param>
    protected internal abstract void Draw(IUiCanvas canvas, UiRect rect, float alpha);

    /// <summary>Called before children are drawn, after this widget (a scroll view clips here).</summary>
    protected internal virtual void BeginChildren(IUiCanvas canvas, UiRect rect) { }
    protected internal virtual void EndChildren(IUiCanvas canvas) { }
    /// <summary>The clip this widget puts on its children's hit tests, if any.</summary>
    protected internal virtual bool ClipsChildren => false;
}
