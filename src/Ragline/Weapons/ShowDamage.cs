using System.Globalization;
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;

namespace Ragline.Weapons;

/// <summary>
/// Floating damage numbers on a full-screen layer whose units are pixels about the screen centre: each hit
/// shows a label at the head that drifts, fades and disappears; head shots are larger and yellow.
/// </summary>
public sealed class ShowDamage : Behaviour, IWorldDrawable
{
    public const int CriticalSize = 50, NormalSize = 30;
    public static readonly Color CriticalColor = Color.FromFloats(1f, 0.92f, 0.016f, 1f);
    public static readonly Color NormalColor = Color.White;

    /// <summary>The label template's own text (a prefix of the number).</summary>
    public string sampleLabel = "";
    public Vector2 moveAmount = new(30f, 60f);
    public float duration = 1f;
    /// <summary>World point to screen pixels (x right, y up from the bottom), and the screen size.</summary>
    public Func<Vector3, Vector2>? gameMainCamera;
    public Vector2 screenSize = new(1280f, 720f);

    public sealed class Label
    {
        public string text = "";
        public int fontSize;
        public Color color;
        public Vector2 from, to;
        public float age, moveTime, fadeTime, life;
        public Vector2 Position => Vector2.Lerp(from, to, moveTime > 0 ? EaseOut(Math.Clamp(age / moveTime, 0f, 1f)) : 1f);
        public float Alpha => fadeTime > 0 ? 1f - Math.Clamp(age / fadeTime, 0f, 1f) : 1f;
        static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
    }

    readonly List<Label> labels = new();
    // every hit shows a number: labels and their texts are reused so a fight allocates nothing
    readonly Stack<Label> spare = new();
    readonly Dictionary<int, string> texts = new();
    string textsPrefix = "";
    public IReadOnlyList<Label> Labels => labels;
    public int DrawOrder => 1000;

    /// <summary>The rounding of a shown number: to the nearest whole number, halves to the even neighbour.</summary>
    public static int RoundDamage(float damage) => (int)MathF.Round(damage, MidpointRounding.ToEven);

    public void OnTakeDamage(float damage, bool isHeadshot, Vector3 worldPosition)
    {
        var screen = gameMainCamera?.Invoke(worldPosition) ?? new Vector2(screenSize.X / 2, screenSize.Y / 2);
        int W = (int)screenSize.X, H = (int)screenSize.Y;
        var position = new Vector2(screen.X - W / 2, screen.Y - H / 2);
        Show(RoundDamage(damage), isHeadshot, position);
    }

    public Label Show(int damage, bool isCritical, Vector2 position)
    {
        float r = Random.Range(-moveAmount.X, moveAmount.X);
        var l = spare.Count > 0 ? spare.Pop() : new Label();
        l.fontSize = isCritical ? CriticalSize : NormalSize;
        l.text = Text(damage);
        l.color = isCritical ? CriticalColor : NormalColor;
        l.from = position;
        l.to = new Vector2(position.X + r, position.Y + moveAmount.Y);
        l.age = 0f;
        l.moveTime = 0.75f * duration;
        l.fadeTime = duration;
        l.life = 1.25f * duration;
        labels.Add(l);
        return l;
    }

    string Text(int damage)
    {
        if (!ReferenceEquals(textsPrefix, sampleLabel)) { texts.Clear(); textsPrefix = sampleLabel; }
        if (texts.TryGetValue(damage, out var t)) return t;
        t = sampleLabel + damage.ToString(CultureInfo.InvariantCulture);
        if (texts.Count < 4096) texts[damage] = t;
        return t;
    }

    protected override void Update(float dt)
    {
        for (int i = labels.Count - 1; i >= 0; i--)
        {
            var l = labels[i];
            l.age += dt;
            if (l.age >= l.life) { labels.RemoveAt(i); spare.Push(l); }
        }
    }

    /// <summary>Drawn over the world at the projected point (the layer's pixel offset from the centre, y up).</summary>
    public void DrawWorld(IWorldCanvas canvas)
    {
        if (ScreenToWorld == null) return;
        foreach (var l in labels)
        {
            var p = l.Position;
            var world = ScreenToWorld(new Vector2(p.X + screenSize.X / 2, p.Y + screenSize.Y / 2));
            var c = l.color.WithAlpha(l.Alpha);
            canvas.Text(l.text, world + new Vector3(0, -0.03f, 0.03f), l.fontSize, CharacterInk.WithAlpha(l.Alpha));
            canvas.Text(l.text, world, l.fontSize, c);
        }
    }

    static readonly Color CharacterInk = Color.FromHex("0E1120");
    /// <summary>Screen pixels (y up) back to the world, for drawing the labels in the world pass.</summary>
    public Func<Vector2, Vector3>? ScreenToWorld;
}
