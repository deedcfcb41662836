using System.Numerics;
using Ragline.Platform.Input;
using Ragline.Platform.Physics;

namespace Ragline.Platform;

/// <summary>
/// Holds the live nodes and their components, the clock, routines, delayed calls, the physics world,
/// the input of the frame and the run's random generator. Only the frame loop advances it.
/// </summary>
public sealed class Scene
{
    readonly List<Node> roots = new();
    readonly List<Component> components = new(1024);
    internal readonly List<Behaviour> behaviours = new(512);
    internal readonly List<Behaviour> startQueue = new(64);
    readonly List<Node> destroyQueue = new(64);
    readonly List<(Node node, double due)> delayedDestroys = new(64);
    bool componentsDirty;
    readonly Dictionary<Type, object> shared = new();

    public Scene(ulong seed = 1)
    {
        Clock = new Clock();
        Routines = new Routines(Clock);
        DelayedCalls = new DelayedCalls(Clock);
        Random = new GameRandom(seed);
        Physics = new PhysicsWorld(this);
    }

    public Clock Clock { get; }
    public Routines Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public GameRandom Random { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public IReadOnlyList<Node> Roots => roots;
    /// <summary>Exceptions thrown by hooks (each one is logged; the frame goes on).</summary>
    public int HookExceptions { get; private set; }
    public int ExceptionCount => HookExceptions + Routines.ExceptionCount + DelayedCalls.ExceptionCount;
    public int LiveNodeCount { get; private set; }

    /// <summary>The scene's one object of a kind that many components use together (made on first use, lives as long as the scene).</summary>
    public T Shared<T>() where T : class, new()
    {
        if (shared.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = new T();
        shared[typeof(T)] = made;
        return made;
    }

    // ---- creation ----
    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(name);
        if (parent != null) n.SetParent(parent, worldPositionStays: false);
        else Adopt(n);
        return n;
    }

    /// <summary>Creates a copy of a template at a world position and rotation, optionally under a parent.</summary>
    public Node Instantiate(Template template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var root = new Node(template.Name);
        root.LocalPosition = position;
        root.LocalRotation = rotation;
        template.Build(root);
        if (parent != null)
        {
            // place it relative to the parent before it goes live, so Awake sees the final pose
            root.LocalPosition = parent.InverseTransformPoint(position);
            root.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            root.SetParent(parent, worldPositionStays: false);
            if (root.Scene == null) Adopt(root);   // a live parent has adopted it already
        }
        else Adopt(root);
        return root;
    }

    public Node Instantiate(Template template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    /// <summary>Makes a detached subtree live: registers its components, then wakes them.</summary>
    internal void Adopt(Node node)
    {
        if (node.Parent == null) roots.Add(node);
        var fresh = new List<Component>();
        SetScene(node, fresh);
        foreach (var c in fresh) RefreshActive(c, wakeOnly: true);
        foreach (var c in fresh) RefreshActive(c);
    }

    void SetScene(Node node, List<Component> fresh)
    {
        node.Scene = this;
        LiveNodeCount++;
        foreach (var c in node.components) { Track(c); fresh.Add(c); }
        foreach (var child in node.Children) SetScene(child, fresh);
    }

    void Track(Component c)
    {
        components.Add(c);
        if (c is Behaviour b) behaviours.Add(b);
    }

    /// <summary>A component added to a node that is already live.</summary>
    internal void Register(Component c)
    {
        Track(c);
        RefreshActive(c);
    }

    internal void AddRoot(Node n) { if (n.Scene == this && !roots.Contains(n)) roots.Add(n); }
    internal void RemoveRoot(Node n) => roots.Remove(n);

    // ---- activation ----
    internal void RefreshActiveTree(Node node)
    {
        if (node.Scene != this) return;
        foreach (var c in node.components) RefreshActive(c);
        foreach (var child in node.Children) RefreshActiveTree(child);
    }

    internal void RefreshActive(Component c, bool wakeOnly = false)
    {
        if (c.destroyed || c.Node.Scene != this) return;
        bool nodeActive = c.Node.ActiveInHierarchy && !c.Node.IsDestroyed;
        if (nodeActive && !c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.RunAwake());
        }
        if (wakeOnly) return;
        bool should = nodeActive && c.Enabled && c.awoken;
        if (should == c.active) return;
        c.active = should;
        if (should)
        {
            Call(c, static x => x.RunEnable());
            if (c is Behaviour b && !b.started && !startQueue.Contains(b)) startQueue.Add(b);
        }
        else
        {
            Call(c, static x => x.RunDisable());
            // routines belong to the node's life: deactivating the node ends them, disabling the component does not
            if (c is Behaviour b && !nodeActive) b.StopAllRoutines();
        }
    }

    void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { ReportHookException(c, e); }
    }

    internal void ReportHookException(Component c, Exception e)
    {
        HookExceptions++;
        Log.Error($"{c.GetType().Name} on '{c.Node.Name}': {e}");
    }

    // ---- destruction ----
    /// <summary>Destroys the node and its subtree at the end of this frame.</summary>
    public void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed || node.Scene != this) return;
        if (!destroyQueue.Contains(node)) destroyQueue.Add(node);
    }

    /// <summary>Destroys the node after a delay in game time.</summary>
    public void Destroy(Node? node, float delay)
    {
        if (node == null || node.IsDestroyed) return;
        if (delay <= 0f) { Destroy(node); return; }
        delayedDestroys.Add((node, Clock.Time + delay));
    }

    /// <summary>Removes one component at the end of the frame's hooks (it gets OnDisable and OnDestroy now).</summary>
    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.active) { c.active = false; Call(c, static x => x.RunDisable()); }
        if (c is Behaviour b) { b.StopAllRoutines(); DelayedCalls.CancelAll(b); }
        c.destroyed = true;
        if (c.awoken) Call(c, static x => x.RunDestroy());
        c.Node.components.Remove(c);
        componentsDirty = true;
    }

    /// <summary>Removes the node and its subtree at once (outside hooks prefer <see cref="Destroy(Node)"/>).</summary>
    public void DestroyImmediate(Node node)
    {
        if (node.IsDestroyed || node.Scene != this) return;
        Teardown(node);
        node.SetParentDetached();
        roots.Remove(node);
        componentsDirty = true;
    }

    void Teardown(Node node)
    {
        foreach (var child in node.Children.ToArray()) Teardown(child);
        foreach (var c in node.components)
        {
            if (c.active) { c.active = false; Call(c, static x => x.RunDisable()); }
            if (c is Behaviour b) { b.StopAllRoutines(); DelayedCalls.CancelAll(b); }
        }
        foreach (var c in node.components)
        {
            c.destroyed = true;
            if (c.awoken) Call(c, static x => x.RunDestroy());
        }
        node.IsDestroyed = true;
        LiveNodeCount--;
    }

    /// <summary>Step 7 of the frame: remove what was destroyed, then let delayed destroys come due.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            var (n, due) = delayedDestroys[i];
            if (n.IsDestroyed) { delayedDestroys.RemoveAt(i--); continue; }
            if (Clock.Time >= due - 1e-9) { Destroy(n); delayedDestroys.RemoveAt(i--); }
        }
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.destroyed);
            behaviours.RemoveAll(static b => b.destroyed);
            startQueue.RemoveAll(static b => b.destroyed);
            componentsDirty = false;
        }
    }

    /// <summary>Destroys every root node now (a test's or a host's clean-up).</summary>
    public void Clear()
    {
        foreach (var r in roots.ToArray()) DestroyImmediate(r);
        FlushDestroyed();
    }

    // ---- queries ----
    /// <summary>All live components of a type, on active nodes unless asked otherwise.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t && (includeInactive || c.Node.ActiveInHierarchy)) into.Add(t);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t && (includeInactive || c.Node.ActiveInHierarchy)) return t;
        return null;
    }

    /// <summary>Finds a live node by name anywhere in the scene.</summary>
    public Node? Find(string name)
    {
        foreach (var r in roots) { var f = r.FindDeep(name); if (f != null && !f.IsDestroyed) return f; }
        return null;
    }

    public Node? FindWithTag(string tag)
    {
        foreach (var r in roots) { var f = FindTag(r, tag); if (f != null) return f; }
        return null;
    }

    static Node? FindTag(Node n, string tag)
    {
        if (n.Tag == tag && n.ActiveInHierarchy && !n.IsDestroyed) return n;
        foreach (var c in n.Children) { var f = FindTag(c, tag); if (f != null) return f; }
        return null;
    }
}
