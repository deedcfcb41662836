using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Weapons;

namespace Ragline.Match;

/// <summary>
/// Announces a weapon drop: while a dropped weapon falls, a gold light pillar stands over it, a dark disc with a
/// gold ring holds it and a glow marks the surface it will land on, so everyone sees where to run. Drawn behind the
/// weapons; the landing point is found in the frame's update, not while drawing.
/// </summary>
public sealed class DropLights : Behaviour, IWorldDrawable
{
    public ArenaSession? session;
    /// <summary>A weapon slower than this (units/s) for <see cref="SettleSeconds"/> has landed.</summary>
    const float SettleSpeed = 0.6f, SettleSeconds = 0.25f, RingRadius = 0.62f, PillarWidth = 1.1f;

    readonly List<(Weapon weapon, Vector3 landing, float still)> falling = new();
    readonly HashSet<Weapon> landed = new();
    readonly List<Weapon> gone = new();

    public int DrawOrder => 25;

    protected override void Update(float dt)
    {
        var drop = session?.previousSpawn;
        if (drop == null) return;
        // a new drop: what landed before is forgotten (plain loops: a closure here would be garbage every frame)
        if (landed.Count > 0)
        {
            gone.Clear();
            foreach (var w in landed) if (!drop.Contains(w)) gone.Add(w);
            foreach (var w in gone) landed.Remove(w);
        }
        for (int i = falling.Count - 1; i >= 0; i--)
            if (!drop.Contains(falling[i].weapon)) falling.RemoveAt(i);
        foreach (var w in drop)
        {
            if (w == null || w.IsDestroyed || landed.Contains(w)) continue;
            int at = -1;
            for (int k = 0; k < falling.Count; k++) if (falling[k].weapon == w) { at = k; break; }
            var body = w.body;
            if (w.owner != null || body == null || !w.Node.ActiveInHierarchy) { landed.Add(w); if (at >= 0) falling.RemoveAt(at); continue; }
            var p = body.Position;
            var landing = Scene.Physics.Raycast(p, -Vector3.UnitY, 40f, out var hit, 1 << (session!.playingMap?.Node.Layer ?? 0)) ? hit.Point : p with { Y = p.Y - 20f };
            float still = at >= 0 ? falling[at].still : 0f;
            still = body.Velocity.Length() < SettleSpeed ? still + dt : 0f;
            if (still >= SettleSeconds) { landed.Add(w); if (at >= 0) falling.RemoveAt(at); continue; }
            if (at >= 0) falling[at] = (w, landing, still); else falling.Add((w, landing, still));
        }
    }

    public void DrawWorld(IWorldCanvas c)
    {
        if (falling.Count == 0) return;
        float top = c.ViewCenter.Y + c.ViewSize.Y / 2f;
        foreach (var (w, landing, _) in falling)
        {
            if (w.IsDestroyed || w.body == null) continue;
            var at = w.body.Position;
            // the pillar of light from the top of the view down to the surface it will land on
            float h = MathF.Max(0.1f, top - landing.Y);
            c.RectGradient(new Vector3(0, landing.Y + h / 2f, at.Z), new Vector2(PillarWidth, h), Palette.Fade(Palette.Gold, 0f), Palette.Fade(Palette.Gold, 0.28f));
            c.RectGradient(new Vector3(0, landing.Y + h / 2f, at.Z), new Vector2(PillarWidth * 0.35f, h), Palette.Fade(Palette.GoldLight, 0f), Palette.Fade(Palette.GoldLight, 0.3f));
            c.Rect(landing + new Vector3(0, 0.04f, 0), new Vector2(PillarWidth * 1.3f, 0.08f), Palette.Fade(Palette.GoldLight, 0.8f));
            // the disc that carries it down
            c.Circle(at, RingRadius + 0.07f, Palette.Ink);
            c.Circle(at, RingRadius, Palette.Fade(Color.FromHex("151A33"), 0.9f));
            c.CircleOutline(at, RingRadius - 0.04f, 0.09f, Palette.Gold);
        }
    }
}
