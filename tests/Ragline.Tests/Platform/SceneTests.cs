/*
 * Checks the life of nodes and components: the order of their hooks, templates, activation,
 * delayed destruction, lookups and nested transforms. Tracer writes each hook it receives into the
 * static Trace list, and the tests compare that list with the expected order. Scenes come from a
 * SceneFixture, so a frame is 1/60 s unless the test runs the loop with another length.
 */
using System.Numerics;
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public class SceneTests
{
    /// <summary>
    /// Shared by the tests of this class, which xUnit runs one after another. A test that reads it
    /// has to clear it first, or entries of an earlier test would mix in.
    /// </summary>
    static readonly List<string> Trace = new();

    sealed class Tracer : Behaviour
    {
        public string id = "";
        protected override void Awake() => Trace.Add(id + ".awake");
        protected override void OnEnable() => Trace.Add(id + ".enable");
        protected override void OnDisable() => Trace.Add(id + ".disable");
        protected override void Start() => Trace.Add(id + ".start");
        protected override void FixedUpdate(float dt) => Trace.Add(id + ".fixed");
        protected override void Update(float dt) => Trace.Add(id + ".update");
        protected override void LateUpdate(float dt) => Trace.Add(id + ".late");
        protected override void OnDestroy() => Trace.Add(id + ".destroy");
    }

    [Fact]
    public void Hook_order_of_one_frame()
    {
        Trace.Clear();
        var f = new SceneFixture();
        var t = f.Scene.CreateNode("a").AddComponent(new Tracer { id = "a" });
        // Awake and OnEnable run inside AddComponent, before any frame.
        Assert.Equal(new[] { "a.awake", "a.enable" }, Trace);
        Trace.Clear();
        f.Frames(1);   // first frame: Start comes after the fixed steps, before Update
        // No fixed update shows up in the first frame, because a component gets none before its
        // Start.
        Assert.Equal(new[] { "a.start", "a.update", "a.late" }, Trace);
        Trace.Clear();
        f.Loop.RunFrame(2f / 60f);   // two steps in one frame
        Assert.Equal(new[] { "a.fixed", "a.fixed", "a.update", "a.late" }, Trace);
        Trace.Clear();
        f.Scene.Clock.TimeScale = 0;
        f.Frames(1);
        // At time scale 0 no physics step comes due, but Update and LateUpdate still run.
        Assert.Equal(new[] { "a.update", "a.late" }, Trace);
    }

    [Fact]
    public void Template_wakes_after_the_whole_copy_is_built()
    {
        Trace.Clear();
        var f = new SceneFixture();
        var t = new Template("t", root =>
        {
            root.AddComponent(new Tracer { id = "root" });
            root.AddChild("child").AddComponent(new Tracer { id = "child" });
            Trace.Add("built");
        });
        var parent = f.Scene.CreateNode("p");
        parent.LocalPosition = new Vector3(0, 10, 0);
        var copy = f.Scene.Instantiate(t, new Vector3(0, 1, 2), Quaternion.Identity, parent);
        // Building ends before any hook runs, and all Awakes come before the first OnEnable. A
        // component may therefore look up others of the copy in its Awake.
        Assert.Equal(new[] { "built", "root.awake", "child.awake", "root.enable", "child.enable" }, Trace);
        // The given position is in world space. The parent sits at y = 10, so the copy's local y
        // has to be -9.
        Assert.Equal(new Vector3(0, 1, 2), copy.Position);
        Assert.Same(parent, copy.Parent);
    }

    [Fact]
    public void Inactive_node_wakes_on_first_activation()
    {
        Trace.Clear();
        var f = new SceneFixture();
        // The builder switches the root off before the tracer is added, so instantiating must not
        // wake it.
        var t = new Template("t", root => { root.SetActive(false); root.AddComponent(new Tracer { id = "x" }); });
        var n = f.Scene.Instantiate(t, Vector3.Zero);
        Assert.Empty(Trace);
        n.SetActive(true);
        Assert.Equal(new[] { "x.awake", "x.enable" }, Trace);
        Trace.Clear();
        n.SetActive(false);
        Assert.Equal(new[] { "x.disable" }, Trace);
    }

    [Fact]
    public void Destroy_after_a_delay_in_game_time()
    {
        Trace.Clear();
        var f = new SceneFixture();
        var n = f.Scene.CreateNode("d");
        n.AddComponent(new Tracer { id = "d" });
        f.Scene.Destroy(n, 0.5f);
        // 29 frames are 0.483 s of the 0.5 s delay. The two frames after the pause bring the game
        // time to 0.517 s.
        f.Frames(29);
        Assert.False(n.IsDestroyed);
        f.Scene.Clock.TimeScale = 0;   // paused: the delay stands still
        f.Frames(60);
        Assert.False(n.IsDestroyed);
        f.Scene.Clock.TimeScale = 1;
        f.Frames(2);
        Assert.True(n.IsDestroyed);
        Assert.Equal("d.destroy", Trace[^1]);
        // Once destroyed, the node is gone from lookups by name and by component type.
        Assert.Null(f.Scene.Find("d"));
        Assert.Empty(f.Scene.FindAll<Tracer>());
    }

    [Fact]
    public void Find_in_parents_and_children()
    {
        var f = new SceneFixture();
        var root = f.Scene.CreateNode("root");
        var mid = root.AddChild("mid");
        var leaf = mid.AddChild("leaf");
        var top = root.AddComponent(new Tracer { id = "top" });
        var low = leaf.AddComponent(new Tracer { id = "low" });
        // Both searches begin at the node itself: the leaf finds its own tracer here, and the root
        // finds its own below. The middle node has none, so it looks further up or down.
        Assert.Same(low, leaf.GetComponentInParent<Tracer>());
        Assert.Same(top, mid.GetComponentInParent<Tracer>());
        Assert.Same(low, mid.GetComponentInChildren<Tracer>());
        Assert.Same(top, root.GetComponentInChildren<Tracer>());
        Assert.Same(leaf, root.Find("mid/leaf"));
        leaf.SetActive(false);
        // Inactive nodes are skipped unless asked for, in the child search as well as in FindAll.
        Assert.Null(mid.GetComponentInChildren<Tracer>());
        Assert.Same(low, mid.GetComponentInChildren<Tracer>(includeInactive: true));
        Assert.Single(f.Scene.FindAll<Tracer>());
        Assert.Equal(2, f.Scene.FindAll<Tracer>(includeInactive: true).Count);
    }

    [Fact]
    public void World_transforms_compose_through_parents()
    {
        var f = new SceneFixture();
        var p = f.Scene.CreateNode("p");
        p.LocalPosition = new Vector3(0, 1, 2);
        p.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);   // y turns toward z
        p.LocalScale = new Vector3(1, 2, 2);
        var c = p.AddChild("c");
        c.LocalPosition = new Vector3(0, 1, 0);
        // Scale comes first, then rotation, then the parent's position: (0, 1, 0) becomes (0, 2,
        // 0), turns into (0, 0, 2) and lands on (0, 1, 4).
        AssertClose(new Vector3(0, 1, 4), c.Position);
        // Setting a world position has to undo the parent's move, turn and scale to find the local
        // one. Reading it back shows that both directions agree.
        c.Position = new Vector3(0, 5, 5);
        AssertClose(new Vector3(0, 5, 5), c.Position);
        AssertClose(new Vector3(0, 0, 1), p.Up);
    }

    /// <summary>
    /// The quarter turn in floats leaves tiny remainders, so points are compared by distance and
    /// not for equality.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        var f = new SceneFixture();
        // Added before the tracer, so the test shows that an exception in one component does not
        // keep the others from their Update.
        f.Add<Thrower>();
        var after = f.Add<Tracer>();
        Trace.Clear();
        f.Frames(3);
        // One exception per frame: the component is called again in the next frame and not
        // switched off after its first failure.
        Assert.Equal(3, f.Scene.HookExceptions);
        Assert.Contains(".update", string.Join(",", Trace));
    }

    sealed class Thrower : Behaviour { protected override void Update(float dt) => throw new InvalidOperationException("boom"); }
}
