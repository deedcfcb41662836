using System.Numerics;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Physics;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Stickman;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;
using Ragline.Weapons;

namespace Ragline.Tests.Match;

/// <summary>
/// The fight stays in view: the HUD keeps to a top bar and the kill zone's strip, the finger controls wait for a
/// finger, no hazard hangs under the HUD, and names and bars are drawn above the world.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class HudLayoutTests : IDisposable
{
    readonly MenuFixture f = new();
    Game G => f.Game;

    public void Dispose() => f.Dispose();

    /// <summary>A finger on the screen for one frame, then nothing.</summary>
    sealed class OneTouch : IInputSource
    {
        public bool QuitRequested => false;
        public bool armed;
        public void Poll(InputState s) { s.Touch = armed; armed = false; }
    }

    void IntoFight()
    {
        PersistenData.SaveRewardProgress(0);
        f.Build();
        G.AllowComputer = false;
        f.Frames(120);
        f.Click("bt_play");
        double end = f.Scene.Clock.RealTime + 6;
        while (!G.handedOver) { Assert.True(f.Scene.Clock.RealTime < end, "the fight began"); f.Frames(1); }
        f.Frames(5);
    }

    // the layout's bands: the top bar and the strip over the kill zone's void; the playing area lies between
    const float TopBar = 80f, BottomStrip = 655f;

    static bool InPlayingArea(UiRect r) => r.Bottom > TopBar && r.Y < BottomStrip && r.Right > 0 && r.X < 1280;

    [Fact]
    public void Nothing_of_the_hud_lies_over_the_playing_area_during_a_fight()
    {
        IntoFight();
        var hud = G.ingameUI!.panelInplay!;
        var centre = hud.Find("Centre")!;
        var over = new List<string>();
        foreach (var w in hud.GetComponentsInChildren<Widget>())
        {
            // the big centre message comes and goes between moments of play
            if (!w.Node.ActiveInHierarchy || w.Node == centre || w.Node.IsChildOf(centre)) continue;
            var r = w.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (InPlayingArea(r)) over.Add($"{w.Node.Name} at ({r.X:0}, {r.Y:0}) {r.Width:0}x{r.Height:0}");
        }
        Assert.Empty(over);
    }

    [Fact]
    public void The_pad_attack_and_jump_wait_for_a_touch_and_then_are_on_top_where_shown()
    {
        var touch = new OneTouch();
        f.Loop.InputSource = touch;
        IntoFight();
        foreach (var name in new[] { "bt_move", "bt_attack", "bt_jump" })
            Assert.False(G.playerController!.Node.Find(name)!.ActiveInHierarchy, $"{name} hidden on a desktop");
        // keys still fight without them
        Assert.True(G.playerController!.canControl);
        touch.armed = true;
        f.Frames(2);
        foreach (var name in new[] { "bt_jump", "bt_attack" })
        {
            var b = f.Ui.FindButton(name);
            Assert.True(b != null, $"{name} is shown once a finger touched");
            Assert.True(b!.Interactable, $"{name} can be pressed");
            Assert.Same(b, f.Ui.HitTest(b.ScreenRect.Center));
        }
        Assert.True(G.playerController.Node.Find("bt_move")!.ActiveInHierarchy);
    }

    [Fact]
    public void No_hazard_of_any_arena_hangs_under_the_top_bar()
    {
        IntoFight();
        var top = G.ingameUI!.panelInplay!.GetComponentsInChildren<Widget>()
            .Where(w => w.Node.ActiveInHierarchy && w.ScreenRect.Bottom <= TopBar + 1 && w.ScreenRect.Width > 0).Select(w => (w.Node.Name, w.ScreenRect)).ToList();
        Assert.NotEmpty(top);
        float pxPerUnit = 720f / Camera.DefaultViewHeight, camY = G.matchCameraPosition.Y;
        var under = new List<string>();
        foreach (var arena in G.mapPrefabs)
        {
            G.SpawnArena(arena.id);
            foreach (var t in G.playingMap!.Node.GetComponentsInChildren<LaserTurret>())
            {
                var p = t.Node.Position;
                var at = new Vector2(640f - p.Z * pxPerUnit, 360f - (p.Y - camY) * pxPerUnit);
                // the turret's box and a little air around it
                var box = new UiRect(at.X - 30, at.Y - 30, 60, 60);
                foreach (var (name, r) in top)
                    if (box.X < r.Right && box.Right > r.X && box.Y < r.Bottom && box.Bottom > r.Y) under.Add($"{G.playingMap.title}'s turret under {name}");
            }
        }
        Assert.Empty(under);
    }

    [Fact]
    public void A_weapon_drop_is_announced_while_it_falls_and_the_light_goes_once_it_lands()
    {
        PersistenData.SaveRewardProgress(0);
        f.Build();
        G.AllowComputer = false;
        f.Frames(120);
        f.Click("bt_play");
        double end = f.Scene.Clock.RealTime + 6;
        while (!G.handedOver) { Assert.True(f.Scene.Clock.RealTime < end, "the fight began"); f.Frames(1); }
        // the first drop comes at once after the countdown
        f.Frames(3);
        Assert.NotEmpty(G.previousSpawn);
        var lights = f.Scene.FindFirst<DropLights>()!;
        var falling = new CountingCanvas();
        lights.DrawWorld(falling);
        Assert.True(falling.Shapes >= G.previousSpawn.Count * 3, "a pillar and a ring for every falling weapon");
        f.Frames(60 * 6);
        var landed = new CountingCanvas();
        lights.DrawWorld(landed);
        Assert.Equal(0, landed.Shapes);
    }

    /// <summary>Counts what a drawable draws: text, and anything at all.</summary>
    sealed class CountingCanvas : IWorldCanvas
    {
        public int Texts, Shapes;
        public void Line(Vector3 a, Vector3 b, float width, Color color) => Shapes++;
        public void Circle(Vector3 center, float radius, Color color) => Shapes++;
        public void CircleOutline(Vector3 center, float radius, float width, Color color) => Shapes++;
        public void Polygon(ReadOnlySpan<Vector3> points, Color color) => Shapes++;
        public void Rect(Vector3 center, Vector2 size, Color color) => Shapes++;
        public void Sprite(string name, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool flipX = false) => Shapes++;
        public void Text(string text, Vector3 center, float pixelSize, Color color) => Texts++;
        public void TextOutlined(string text, Vector3 center, float pixelSize, Color color, float outlineWidth, Color outlineColor) => Texts++;
        public Vector2 WorldToScreen(Vector3 world) => Vector2.Zero;
    }

    [Fact]
    public void Names_and_health_bars_are_drawn_above_the_whole_world()
    {
        IntoFight();
        var drawables = new List<IWorldDrawable>();
        f.Scene.FindAll(drawables);
        var tags = drawables.OfType<FighterTag>().ToList();
        // a bar-and-marker tag and a name tag per fighter
        Assert.Equal(2 * Game.PlayerCount, tags.Count(t => t.IsActiveAndEnabled));
        // everything of the world (slabs, hazards, weapons, rounds, blasts, the fighters' bodies) lies under them;
        // only the floating damage numbers come later
        int highestWorld = drawables.Where(d => d is not FighterTag and not ShowDamage).Max(d => d.DrawOrder);
        Assert.True(FighterTag.Layer > highestWorld, $"tags at {FighterTag.Layer}, the world up to {highestWorld}");
        foreach (var p in G.players)
        {
            var body = new CountingCanvas();
            p!.characterRenderer!.DrawWorld(body);
            Assert.True(body.Shapes > 0);
            Assert.Equal(0, body.Texts);
            var tag = new CountingCanvas();
            var own = new List<FighterTag>();
            p.Node.GetComponents(own);
            foreach (var t in own) t.DrawWorld(tag);
            Assert.Equal(1, tag.Texts);
            Assert.True(tag.Shapes > 0);
        }
    }
}
