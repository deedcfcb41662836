using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Hosting;

/// <summary>
/// The platform's demo scene: a floor and walls, bodies that fall and collide, and (with a UI) a label with
/// markup and a tweened button that drops more bodies. Also the scene of the sandbox bench.
/// </summary>
public static class Sandbox
{
    public const float HalfWidth = 13f;

    public static Node Build(Scene scene, int bodies)
    {
        var root = scene.CreateNode("Sandbox");
        var floor = root.AddChild("Floor");
        floor.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(1, 1, HalfWidth * 2 + 2), Friction = 0.8f });
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = root.AddChild(side < 0 ? "WallRight" : "WallLeft");
            wall.LocalPosition = new Vector3(0, 7, side * (HalfWidth + 0.5f));
            wall.AddComponent(new BoxCollider { Size = new Vector3(1, 16, 1) });
        }
        var ledge = root.AddChild("Ledge");
        ledge.LocalPosition = new Vector3(0, 4, -4);
        ledge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
        ledge.AddComponent(new BoxCollider { Size = new Vector3(1, 0.4f, 7) });
        root.AddComponent(new SandboxDrawer());
        var spawner = root.AddComponent(new SandboxSpawner());
        spawner.Drop(bodies, scene.Random);
        return root;
    }
}

/// <summary>The window's sandbox: camera, the physics playground, a markup label and a button that drops more bodies.</summary>
public static class SandboxScene
{
    public static void Build(Scene scene, UiSystem? ui)
    {
        var cam = scene.CreateNode("Camera");
        cam.Position = new Vector3(0, 6f, 0);
        cam.AddComponent(new Camera { ViewHeight = 15f, Background = Color.FromHex("2B2250") });
        var root = Sandbox.Build(scene, 60);
        if (ui == null) return;
        var title = ui.Root.AddChild("Title");
        title.LocalPosition = new Vector3(640, 56, 0);
        title.AddComponent(new Label
        {
            Text = "[FF6A3DFF]Ragline[-] sandbox: [2FD08AFF]bodies[-] fall, [3AA6FFFF]collide[-] and rest",
            FontSize = 36, Outline = 3,
        });
        var drop = ui.Root.AddChild("bt_drop");
        drop.LocalPosition = new Vector3(1100, 140, 0);
        var button = drop.AddComponent(new Button { Size = new Vector2(300, 80), Text = "Drop 20", FontSize = 28 });
        // the button breathes so it reads as the thing to press
        drop.AddComponent(new TweenScale { From = Vector3.One, To = new Vector3(1.08f, 1.08f, 1), Duration = 0.7f, Curve = Ease.EaseInOut, Style = TweenStyle.PingPong });
        var spawner = root.GetComponent<SandboxSpawner>()!;
        var click = AudioClip.FromSamples(Ragline.Art.SoundBank.Render("click"), Ragline.Art.SoundBank.SampleRate, "click");
        var sfx = root.AddComponent(new AudioSource { Clip = click });
        button.OnClick += () => { sfx.PlayOneShot(); spawner.Drop(20, scene.Random); };
    }
}

/// <summary>Drops bodies in rows above the floor.</summary>
public sealed class SandboxSpawner : Behaviour
{
    int dropped;

    public void Drop(int count, GameRandom random)
    {
        for (int i = 0; i < count; i++)
        {
            int k = dropped++;
            var n = Node.AddChild("Body" + k);
            float z = -Sandbox.HalfWidth + 1 + (k * 1.37f) % (2 * Sandbox.HalfWidth - 2);
            float y = 2 + (k / 18) * 1.1f + random.Range(0f, 0.4f);
            n.Position = new Vector3(0, y, z);
            n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, random.Range(-1f, 1f));
            n.AddComponent(new Body { Mass = 1 + random.Range(0f, 2f) });
            if (k % 2 == 0) n.AddComponent(new CircleCollider { Radius = 0.3f + random.Range(0f, 0.2f), Bounciness = 0.3f });
            else n.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f + random.Range(0f, 0.4f), 0.5f + random.Range(0f, 0.5f)) });
        }
    }
}

/// <summary>Draws the sandbox's colliders as flat inked shapes.</summary>
public sealed class SandboxDrawer : Behaviour, IWorldDrawable
{
    static readonly Color Ink = Color.FromHex("0E1120");
    static readonly Color Slab = Color.FromHex("2A1B3D");
    static readonly Color Rim = Color.FromHex("FFB27A");
    static readonly Color[] Fills = { Color.FromHex("3AA6FF"), Color.FromHex("FFAE34"), Color.FromHex("EE4D7A"), Color.FromHex("ECEEF3"), Color.FromHex("2FD08A") };
    readonly List<Collider> colliders = new(512);
    readonly Vector3[] corners = new Vector3[4];

    public int DrawOrder => 0;

    public void DrawWorld(IWorldCanvas canvas)
    {
        colliders.Clear();
        Node.CollectInChildren(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var n = c.Node;
            bool dynamic = c.AttachedBody != null;
            var fill = dynamic ? Fills[n.Name[^1] % Fills.Length] : Slab;
            if (c is CircleCollider circle)
            {
                var p = n.TransformPoint(circle.Center);
                canvas.Circle(p, circle.Radius + 0.05f, Ink);
                canvas.Circle(p, circle.Radius, fill);
                canvas.Line(p, n.TransformPoint(circle.Center + new Vector3(0, 0, circle.Radius)), 0.06f, Ink);
            }
            else if (c is BoxCollider box)
            {
                float hy = box.Size.Y / 2, hz = box.Size.Z / 2;
                corners[0] = n.TransformPoint(new Vector3(0, -hy, -hz));
                corners[1] = n.TransformPoint(new Vector3(0, -hy, hz));
                corners[2] = n.TransformPoint(new Vector3(0, hy, hz));
                corners[3] = n.TransformPoint(new Vector3(0, hy, -hz));
                canvas.Polygon(corners, fill);
                for (int k = 0; k < 4; k++) canvas.Line(corners[k], corners[(k + 1) % 4], dynamic ? 0.07f : 0.1f, dynamic ? Ink : Rim);
            }
        }
    }
}
