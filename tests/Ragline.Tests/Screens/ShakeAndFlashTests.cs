/*
 * Checks that the shake and flash settings reach the things they are meant to soften: the camera's
 * kick, the hit colour of a fighter and the blast drawing. No menu is built; each test puts the
 * few components it needs into a bare scene. The settings are static, so they are set first and
 * the effect is triggered afterwards.
 */
using System.Numerics;
using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Progress;
using Ragline.Stickman;
using Ragline.Tests.Progress;
using Ragline.Weapons;

namespace Ragline.Tests.Screens;

/// <summary>
/// Shares the collection because the temporary store and the settings are static state.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class ShakeAndFlashTests : IDisposable
{
    readonly TempStore store = new();
    readonly Scene scene = new(seed: 3);

    public void Dispose() { scene.Clear(); store.Dispose(); }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void The_shake_scale_reaches_the_camera(float scale)
    {
        AccessibilitySettings.ShakeScale = scale;
        var cam = scene.CreateNode("CameraRig");
        // The shake pushes this body on the same node; without gravity, nothing else here changes
        // its speed.
        var rig = cam.AddComponent(new Body { Mass = 1f, UseGravity = false });
        var shake = cam.AddComponent(new CameraShakeController());
        var loop = new FrameLoop(scene);
        loop.RunFrame(1f / 60f);
        // Clears what the first frame may have left, so the speed read below comes from the kick
        // alone.
        rig.Velocity = Vector3.Zero;
        shake.AddShake(new Vector3(0, 0, 1));
        // KickFor gives the kick before scaling, so at 0.25 the body should get a quarter of it.
        var full = CameraShakeController.KickFor(new Vector3(0, 0, 1), 0f);
        Assert.Equal(full.Z * scale, rig.Velocity.Z, 3);
        loop.RunFrame(1f / 60f);
        // With the scale at zero the camera must not move at all, so the offset is compared
        // exactly.
        if (scale == 0f) Assert.Equal(Vector3.Zero, shake.Offset);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.3f)]
    public void Reduced_flashes_reach_the_hit_flash_and_the_blast(bool reduce, float share)
    {
        AccessibilitySettings.ReduceFlashes = reduce;
        Assert.Equal(share, AccessibilitySettings.FlashScale, 3);
        var rend = scene.CreateNode("Stickman").AddComponent(new CharacterRenderer { baseColor = Color.FromHex("3AA6FF"), hitColor = Color.White });
        rend.FlashColorOnHit();
        // The flash goes only part of the way from the base colour to the hit colour: all of it
        // normally, 0.3 of it when flashes are reduced.
        Assert.Equal(Color.Lerp(Color.FromHex("3AA6FF"), Color.White, share), rend.headRend.color);

        var canvas = new BrightestCanvas();
        WeaponArt.DrawBlast(canvas, Vector3.Zero, 4f, 0.1f, AccessibilitySettings.FlashScale);
        // A full blast peaks at an alpha of 0.9, so the reduced one should peak at 0.27.
        Assert.Equal(0.9f * share, canvas.Brightest, 2);
    }

    /// <summary>Keeps the highest alpha drawn in a light colour.</summary>
    sealed class BrightestCanvas : IWorldCanvas
    {
        public float Brightest;
        /// <summary>
        /// Light means that red, green and blue add up to more than 500 of the possible 765. Only
        /// circles and their outlines report here, so other shapes do not count towards the peak.
        /// </summary>
        void See(Color c) { if (c.R + c.G + c.B > 500) Brightest = MathF.Max(Brightest, c.Af); }
        public void Line(Vector3 a, Vector3 b, float width, Color color) { }
        public void Circle(Vector3 center, float radius, Color color) => See(color);
        public void CircleOutline(Vector3 center, float radius, float width, Color color) => See(color);
        public void Polygon(ReadOnlySpan<Vector3> points, Color color) { }
        public void Rect(Vector3 center, Vector2 size, Color color) { }
        public void Sprite(string name, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool flipX = false) { }
        public void Text(string text, Vector3 center, float pixelSize, Color color) { }
        public Vector2 WorldToScreen(Vector3 world) => Vector2.Zero;
    }
}
