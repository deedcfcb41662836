using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;

namespace Ragline.Stickman;

/// <summary>
/// Over a person's fighter holding a weapon: a thin inked line from the muzzle along the bore to a small ring, and
/// the rounds left beside the hand. The computer's fighters show none (their aim is theirs to know).
/// </summary>
public sealed class AimMarker : Behaviour, IWorldDrawable
{
    const float Reach = 3.2f, Dash = 0.32f, Gap = 0.2f, Width = 0.05f, RingRadius = 0.2f, AmmoSize = 15f;
    static readonly Color Line = Color.FromHex("F5F3EE").WithAlpha(0.55f);
    static readonly Color Ammo = Color.FromHex("FFE9A6");

    /// <summary>A person drives this fighter (set by the seat's controller).</summary>
    public bool shown;

    CharacterFighting? fighting;
    CharacterInformation? info;

    protected override void Awake()
    {
        fighting = GetComponent<CharacterFighting>();
        info = GetComponent<CharacterInformation>();
    }

    public int DrawOrder => 32;

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (!shown || fighting == null || info == null || !info.isAlive || !fighting.hasWeapon) return;
        var w = fighting.weapon!;
        var m = w.muzzleTransform ?? w.Node;
        var from = m.Position;
        var dir = m.Forward;
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        // dashes in the Ink-outlined style of the arena, fading toward the ring
        for (float t = 0.25f; t < Reach - RingRadius; t += Dash + Gap)
        {
            float e = MathF.Min(t + Dash, Reach - RingRadius);
            canvas.Line(from + dir * t, from + dir * e, Width, Line.WithAlpha(0.55f * (1f - 0.5f * t / Reach)));
        }
        var end = from + dir * Reach;
        canvas.CircleOutline(end, RingRadius + 0.03f, Width + 0.05f, CharacterRenderer.Ink.WithAlpha(0.5f));
        canvas.CircleOutline(end, RingRadius, Width, Line);
        var hand = fighting.rightHand?.Position ?? from;
        canvas.TextOutlined(w.currentAmmo.ToString(System.Globalization.CultureInfo.InvariantCulture),
            hand + new Vector3(0, 0.55f, 0), AmmoSize, Ammo, 2.2f, CharacterRenderer.Ink);
    }
}
