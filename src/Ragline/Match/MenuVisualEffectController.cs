/*
 * Stages the fight shown behind the menu and draws the slab it takes place on. Show activates the
 * scene and sets every fighter up afresh, Hide freezes them and switches the scene off, and the
 * two can alternate freely. Drawing depends on the same scene node being active, while
 * CanPlaySound looks only at the panels in front.
 */
using System.Globalization;
using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Match;

/// <summary>
/// The demo fight behind the menu: four computer stickmen on the menu's stage who fight each other and never
/// get hurt, idle for two seconds on the very first show, and fall silent while a menu panel covers them.
/// </summary>
public sealed class MenuVisualEffectController : Behaviour, IWorldDrawable
{
    public const float DemoHealth = 100f;

    public Node? visualObject;
    public CharacterInformation[] demoPlayers = Array.Empty<CharacterInformation>();
    public Map? demoMap;
    public Color[] playerColors = Array.Empty<Color>();
    public Game? game;
    public Node[] topPanel = Array.Empty<Node>();

    static readonly Color Ink = Palette.Ink;
    static readonly Color Slab = Color.FromHex("262A4E"), SlabDark = Color.FromHex("171A36"), Rim = Color.FromHex("7C8CFF");

    public int DrawOrder => -50;

    /// <summary>
    /// Prepares each living fighter again on every show; start adds only the reset of the AI delay.
    /// Fighters without a matching spawn point or colour keep the one they have.
    /// </summary>
    public void Show(bool start)
    {
        visualObject?.SetActive(true);
        var outfits = Storage.instance?.outfits;
        for (int i = 0; i < demoPlayers.Length; i++)
        {
            var p = demoPlayers[i];
            if (p == null || p.IsDestroyed) continue;
            if (demoMap != null && i < demoMap.spawnPosition.Length) (p.tweener ?? p.Node).Position = demoMap.spawnPosition[i].Position;
            p.Node.Name = "DemoPlayer" + i.ToString(CultureInfo.InvariantCulture);
            p.isDemo = true;
            p.menuVisual = this;
            if (i < playerColors.Length) p.SetColor(playerColors[i]);
            // Each fighter gets its own layer, counted up from 9: fighter 0 is on 9, fighter 3 on
            // 12.
            ArenaSession.SetCharacterLayer(p.Node, 9 + i);
            var ai = p.GetComponent<AIController>();
            // The whole array is handed over, so each fighter's list of enemies includes itself.
            if (ai != null) { ai.Enabled = true; ai.RegisterEnemies(demoPlayers); }
            var hp = p.Health;
            hp?.Respawn(DemoHealth);
            if (hp != null) { hp.CanTakeDamage = false; hp.SetHealthBar(0f, Color.White); }
            // Drawn separately for each fighter, so two may wear the same outfit; with none
            // stored, the current look stays.
            if (outfits is { Count: > 0 }) p.SetOutFit(outfits[Random.Range(0, outfits.Count)]);
            if (start) ai?.ResetDelay();
            // Undoes the freeze Hide left behind.
            p.DeFreeze();
        }
    }

    public void Hide()
    {
        foreach (var p in demoPlayers) if (p != null && !p.IsDestroyed) p.Freeze(false);
        visualObject?.SetActive(false);
    }

    /// <summary>
    /// One active panel is enough for silence; with no panels set, sound is allowed.
    /// </summary>
    public bool CanPlaySound()
    {
        foreach (var n in topPanel) if (n != null && n.ActiveInHierarchy) return false;
        return true;
    }

    /// <summary>The stage the fighters stand on: the demo arena's first slab, inked with a rim light.</summary>
    public void DrawWorld(IWorldCanvas c)
    {
        if (visualObject == null || !visualObject.ActiveInHierarchy || demoMap == null) return;
        // Only the arena's first child counts as the stage; if it is missing or has no box
        // collider, nothing is drawn.
        var stage = demoMap.Node.ChildCount > 0 ? demoMap.Node.GetChild(0).GetComponent<Platform.Physics.BoxCollider>() : null;
        if (stage == null) return;
        var ctr = stage.Node.Position;
        float w = stage.Size.Z, h = stage.Size.Y;
        c.Rect(ctr - new Vector3(0, 0.25f, 0), new Vector2(w - 0.2f, h + 0.1f), Palette.Fade(Ink, 0.35f));
        // The layers go from back to front, so the order matters. This one is 0.12 larger than the
        // slab, which leaves 0.06 of ink showing on each side.
        c.Rect(ctr, new Vector2(w + 0.12f, h + 0.12f), Ink);
        // Lowered by 0.04 and 0.08 shorter, the body still ends at the slab's bottom edge and
        // leaves the top 0.08 to the rim light.
        c.RectGradient(ctr - new Vector3(0, 0.04f, 0), new Vector2(w, h - 0.08f), Slab, SlabDark);
        c.Rect(ctr + new Vector3(0, h / 2 - 0.07f, 0), new Vector2(w, 0.15f), Rim);
        c.Rect(ctr + new Vector3(0, h / 2 - 0.16f, 0), new Vector2(w, 0.03f), Palette.Fade(Color.White, 0.25f));
        // Dots start 0.6 in from one end and stop 0.4 short of the other: a stage 4 wide, centred
        // on 0, gets them at -1.4, -0.15 and 1.1.
        for (float z = ctr.Z - w / 2 + 0.6f; z < ctr.Z + w / 2 - 0.4f; z += 1.25f) c.Circle(new Vector3(0, ctr.Y - 0.08f, z), 0.045f, Palette.Fade(Rim, 0.45f));
    }
}
