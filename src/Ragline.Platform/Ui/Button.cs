using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

/// <summary>The slab colours of a button; None draws nothing (a hit area over the button's own sprites).</summary>
public enum ButtonStyle { Flare, Slate, Good, Bad, Raised, None }

/// <summary>
/// A pressable slab: rounded, 3 px Ink outline, a 6 px darker lip, a gloss band and a glint. Hover lightens
/// it, pressing sinks the face 4 px (60 ms down, 120 ms back), disabled turns it flat grey. Fires
/// <see cref="OnPress"/>, <see cref="OnRelease"/> and <see cref="OnClick"/> for mouse and touch, and can be
/// clicked by its node's name through <see cref="UiSystem.Click"/>.
/// </summary>
public class Button : Widget, IPointerHandler
{
    const float Lip = 6f, Sink = 4f, DownSeconds = 0.06f, UpSeconds = 0.12f;

    float press;   // 0 up .. 1 fully down, animated in real time
    bool interactable = true;

    public Button() => RaycastTarget = true;

    public event Action? OnPress;
    public event Action? OnRelease;
    public event Action? OnClick;

    public ButtonStyle Style { get; set; } = ButtonStyle.Flare;
    /// <summary>Own colours instead of the style's (face, lip); null = the style's.</summary>
    public Color? FaceColor { get; set; }
    public Color? LipColor { get; set; }
    /// <summary>Corner radius; for a round button use half the height.</summary>
    public float Radius { get; set; } = 16f;
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color TextColor { get; set; } = Palette.Text;
    /// <summary>An optional atlas sprite drawn on the face (left of the text, or centred without text).</summary>
    public string Icon { get; set; } = "";
    public Vector2 IconSize { get; set; } = new(40, 40);

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) IsPressed = false; }
    }

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; internal set; }
    /// <summary>Chosen by the keyboard or a pad: lit like a hover, with the Flare selection ring around it.</summary>
    public bool Focused { get; set; }

    public override Vector2 ContentOffset => new(0, Style == ButtonStyle.None ? 0 : Sink * PressEase * ScreenScale.Y);

    float PressEase => 1f - (1f - press) * (1f - press);   // easeOutQuad on the way back up

    protected override void Update(float dt)
    {
        float rdt = Clock.UnscaledDeltaTime;
        if (IsPressed) press = MathF.Min(1f, press + rdt / DownSeconds);
        else press = MathF.Max(0f, press - rdt / UpSeconds);
    }

    // ---- pointer ----
    public void OnPointerDown(in PointerEvent e)
    {
        if (!interactable) return;
        IsPressed = true;
        Raise(OnPress, "press");
    }

    public void OnPointerUp(in PointerEvent e, bool cancelled)
    {
        if (!IsPressed) return;
        IsPressed = false;
        Raise(OnRelease, "release");
    }

    public void OnPointerClick(in PointerEvent e)
    {
        if (!interactable) return;
        Raise(OnClick, "click");
    }

    /// <summary>Press, release and click in one go (scripts, keyboard shortcuts).</summary>
    public void SimulateClick()
    {
        if (!interactable) return;
        var e = new PointerEvent(ScreenRect.Center, Vector2.Zero, ScreenRect.Center);
        OnPointerDown(e);
        OnPointerUp(e, cancelled: false);
        OnPointerClick(e);
    }

    void Raise(Action? handler, string what)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception ex) { Log.Error($"button '{Node.Name}' {what}: {ex}"); }
    }

    // ---- look ----
    (Color face, Color lip, float gloss) Colours() => Style switch
    {
        ButtonStyle.Slate => (Palette.Slate, Palette.SlateLip, 0.07f),
        ButtonStyle.Good => (Palette.Good, Palette.GoodLip, 0.12f),
        ButtonStyle.Bad => (Palette.Bad, Palette.BadLip, 0.12f),
        ButtonStyle.Raised => (Palette.Raised, Palette.Darker(Palette.Raised, 0.35f), 0.07f),
        _ => (Palette.Flare, Palette.FlareLip, 0.12f),
    };

    /// <summary>
    /// The font size the text is drawn at: the UI's text scale on <see cref="FontSize"/>, as far as the face
    /// leaves room beside the icon, and never smaller than the font size itself.
    /// </summary>
    public float EffectiveFontSize(ITextMeasurer measurer)
    {
        float scale = System?.TextScale ?? 1f;
        if (scale <= 1f || Text.Length == 0) return FontSize;
        float fs = FontSize * scale;
        float room = Size.X - 24f - (Icon.Length > 0 ? IconSize.X + 12f : 0f);
        float w = measurer.Measure(Text, fs).X;
        if (w > room && w > 0f) fs = MathF.Max(FontSize, fs * room / w);
        return fs;
    }

    protected internal override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        if (Style == ButtonStyle.None || alpha <= 0f) return;
        float k = ScreenScale.Y;
        var (face, lip, gloss) = Colours();
        face = FaceColor ?? face; lip = LipColor ?? lip;
        bool off = !interactable;
        if (off) { face = Palette.DisabledFill; lip = Palette.Darker(Palette.DisabledFill, 0.3f); gloss = 0; }
        else if ((IsHovered || Focused) && !IsPressed) face = Palette.Lighter(face, 0.10f);

        // the face sinks into the lip; the lip and outline stay where they are
        float sink = Sink * PressEase * k;
        var ground = rect;
        float lipH = Lip * k;
        float r = MathF.Min(Radius * k, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var faceRect = new UiRect(ground.X, ground.Y + sink, ground.Width, ground.Height - lipH);
        var lipRect = new UiRect(ground.X, ground.Y + lipH, ground.Width, ground.Height - lipH);
        float o = 3f * k;

        if (Focused && !off) canvas.RoundedRect(ground.Grow(o + 5 * k), r + o + 5 * k, Palette.Fade(Palette.Flare, alpha));
        canvas.RoundedRect(ground.Grow(o), r + o, Palette.Fade(Palette.Ink, alpha));
        canvas.RoundedRect(lipRect, r, Palette.Fade(lip, alpha));
        canvas.RoundedRect(faceRect, r, Palette.Fade(face, alpha));
        if (gloss > 0)
        {
            var band = new UiRect(faceRect.X + 3 * k, faceRect.Y + 3 * k, faceRect.Width - 6 * k, faceRect.Height * 0.42f - 3 * k);
            canvas.RoundedRect(band, MathF.Max(0, r - 3 * k), Palette.Fade(Color.White, gloss * alpha));
            float gr = MathF.Min(5f * k, faceRect.Height * 0.08f);
            canvas.Circle(new Vector2(faceRect.X + r * 0.9f + 4 * k, faceRect.Y + r * 0.55f + 3 * k), gr, Palette.Fade(Color.White, 0.45f * alpha));
        }
        if ((IsHovered || Focused) && !IsPressed && !off)
            canvas.RoundedRectOutline(faceRect.Grow(-2 * k), MathF.Max(0, r - 2 * k), 2 * k, Palette.Fade(Color.White, 0.45f * alpha));

        var content = faceRect;
        var textCol = off ? Palette.Disabled : TextColor;
        bool hasText = Text.Length > 0, hasIcon = Icon.Length > 0;
        float fs = EffectiveFontSize(canvas.Text);
        float size = fs * k;
        var m = hasText ? canvas.Text.Measure(Text, fs) * k : Vector2.Zero;
        var icon = IconSize * k;
        float gap = hasText && hasIcon ? 12 * k : 0;
        float total = (hasIcon ? icon.X : 0) + gap + m.X;
        float x = content.X + (content.Width - total) * 0.5f, cy = content.Y + content.Height * 0.5f;
        if (hasIcon)
        {
            canvas.Sprite(Icon, new UiRect(x, cy - icon.Y * 0.5f, icon.X, icon.Y), Palette.Fade(off ? Palette.Disabled : Color.White, alpha));
            x += icon.X + gap;
        }
        if (hasText)
        {
            var pos = new Vector2(x, cy - m.Y * 0.5f);
            if (!off) canvas.DrawText(Text, pos + new Vector2(0, 2.5f * k), size, true, Palette.Fade(Palette.Ink, 0.35f * alpha));
            canvas.DrawText(Text, pos, size, true, Palette.Fade(textCol, alpha));
        }
    }
}
