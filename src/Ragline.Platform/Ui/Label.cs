using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Text with inline colour markup, optional wrapping, outline and drop shadow. Layout (markup, wrapping,
/// measuring) is done once per change, so drawing an unchanged label allocates nothing.
/// </summary>
public class Label : Widget
{
    /// <summary>A laid-out run: one colour, one line.</summary>
    public readonly record struct Piece(string Text, float X, int Line, float Width, Color? Color);

    static readonly Vector2[] OutlineDirections = BuildDirections(12);
    static readonly EstimatedTextMeasurer Estimate = new();

    readonly List<Piece> pieces = new();
    readonly List<MarkupSpan> spans = new();
    readonly List<float> lineWidths = new();
    string text = "";
    float fontSize = 28f, wrapWidth, lineSpacing = 1.2f;
    // the font size after the UI's text scale, as laid out
    float size = 28f, laidOutScale = 1f;
    bool bold = true, dirty = true;
    Vector2 printed;
    ITextMeasurer? laidOutWith;

    public string Text
    {
        get => text;
        set { value ??= ""; if (!string.Equals(value, text, StringComparison.Ordinal)) { text = value; dirty = true; } }
    }

    public float FontSize { get => fontSize; set { if (value != fontSize) { fontSize = value; dirty = true; } } }
    public bool Bold { get => bold; set { if (value != bold) { bold = value; dirty = true; } } }
    /// <summary>Wrap lines at this width in layout pixels (0 = no wrapping).</summary>
    public float WrapWidth { get => wrapWidth; set { if (value != wrapWidth) { wrapWidth = value; dirty = true; } } }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => lineSpacing; set { if (value != lineSpacing) { lineSpacing = value; dirty = true; } } }

    public Color Color { get; set; } = Palette.Text;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Ink outline width in pixels (0 = none): text over the arena gets one.</summary>
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = Palette.Ink;
    /// <summary>Drop shadow offset downward in pixels (0 = none): text on buttons gets 2.5.</summary>
    public float Shadow { get; set; }
    public Color ShadowColor { get; set; } = Palette.Fade(Palette.Ink, 0.35f);

    /// <summary>The text's size after layout; the label's size when <see cref="Widget.Size"/> is zero.</summary>
    public Vector2 PrintedSize { get { EnsureLayout(Measurer); return printed; } }

    public override Vector2 ContentSize => Size.X > 0 && Size.Y > 0 ? Size : PrintedSize;

    /// <summary>The laid-out pieces (tests and tools look at them).</summary>
    public IReadOnlyList<Piece> Pieces { get { EnsureLayout(Measurer); return pieces; } }
    public int LineCount { get { EnsureLayout(Measurer); return lineWidths.Count; } }

    ITextMeasurer Measurer => System?.Measurer ?? Estimate;

    /// <summary>The font size drawn, after the UI's text scale.</summary>
    public float EffectiveFontSize { get { EnsureLayout(Measurer); return size; } }

    void EnsureLayout(ITextMeasurer m)
    {
        float scale = System?.TextScale ?? 1f;
        if (!dirty && ReferenceEquals(m, laidOutWith) && scale == laidOutScale) return;
        dirty = false;
        laidOutWith = m;
        laidOutScale = scale;
        size = fontSize * scale;
        Layout(m);
        // a label of a set width grows its text only as far as the width allows
        if (scale > 1f && Size.X > 0f && wrapWidth <= 0f && printed.X > Size.X)
        {
            size = MathF.Max(fontSize, size * Size.X / printed.X);
            Layout(m);
        }
    }

    void Layout(ITextMeasurer m)
    {
        pieces.Clear();
        lineWidths.Clear();
        Markup.Parse(text, spans);
        float x = 0;
        int line = 0;
        lineWidths.Add(0);
        foreach (var span in spans)
        {
            int i = span.Start, end = span.Start + span.Length;
            int pieceStart = -1; float pieceX = 0;
            while (i < end)
            {
                char ch = text[i];
                if (ch == '\n')
                {
                    FlushPiece(span, ref pieceStart, i, pieceX, line, m);
                    line++; x = 0; lineWidths.Add(0);
                    i++;
                    continue;
                }
                // next word (with the spaces before it)
                int w0 = i;
                while (i < end && text[i] == ' ') i++;
                while (i < end && text[i] != ' ' && text[i] != '\n') i++;
                var word = text.AsSpan(w0, i - w0);
                float ww = m.Measure(word, size, bold).X;
                if (wrapWidth > 0 && x > 0 && x + ww > wrapWidth)
                {
                    FlushPiece(span, ref pieceStart, w0, pieceX, line, m);
                    line++; lineWidths.Add(0);
                    // the spaces that caused the break are dropped at the start of the new line
                    int lead = 0; while (lead < word.Length && word[lead] == ' ') lead++;
                    w0 += lead;
                    x = 0;
                    ww = m.Measure(text.AsSpan(w0, i - w0), size, bold).X;
                }
                if (pieceStart < 0) { pieceStart = w0; pieceX = x; }
                x += ww;
                lineWidths[line] = MathF.Max(lineWidths[line], x);
            }
            FlushPiece(span, ref pieceStart, end, pieceX, line, m);
        }
        float widest = 0;
        foreach (var w in lineWidths) widest = MathF.Max(widest, w);
        printed = new Vector2(widest, lineWidths.Count * size * lineSpacing - size * (lineSpacing - 1f));
    }

    void FlushPiece(MarkupSpan span, ref int start, int end, float x, int line, ITextMeasurer m)
    {
        if (start < 0 || end <= start) { start = -1; return; }
        string s = text.Substring(start, end - start);
        pieces.Add(new Piece(s, x, line, m.Measure(s, size, bold).X, span.Color));
        start = -1;
    }

    protected internal override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        EnsureLayout(canvas.Text);
        if (pieces.Count == 0 || alpha <= 0f) return;
        var scale = ScreenScale;
        float k = scale.Y, drawn = size * k, lineH = size * lineSpacing * k;
        float blockH = printed.Y * k;
        float top = rect.Y + (rect.Height - blockH) * 0.5f;
        float outline = Outline * k, shadow = Shadow * k;
        foreach (var p in pieces)
        {
            float lineW = lineWidths[p.Line] * k;
            float left = Alignment switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - lineW,
                _ => rect.X + (rect.Width - lineW) * 0.5f,
            };
            var pos = new Vector2(left + p.X * k, top + p.Line * lineH);
            var col = p.Color ?? Color;
            col = Palette.Fade(col, alpha * (p.Color.HasValue ? Color.Af : 1f));
            if (shadow > 0f) canvas.DrawText(p.Text, pos + new Vector2(0, shadow), drawn, bold, Palette.Fade(ShadowColor, alpha));
            if (outline > 0f)
            {
                var oc = Palette.Fade(OutlineColor, alpha);
                foreach (var d in OutlineDirections) canvas.DrawText(p.Text, pos + d * outline, drawn, bold, oc);
            }
            canvas.DrawText(p.Text, pos, drawn, bold, col);
        }
    }

    static Vector2[] BuildDirections(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return d;
    }
}
