/*
 * Keeps a tree of nodes, each with a local pose and a list of components, and works out world pose
 * and active state by walking up the parent links on each read. Nothing world-space is cached, so
 * moving or deactivating an ancestor affects its descendants at once. A node can be built while
 * Scene is null; its components are then only stored. Scene.Adopt makes the subtree live, after
 * which AddComponent, SetActive and SetParent call into the scene, which runs the component hooks
 * before they return.
 */
using System.Numerics;

namespace Ragline.Platform;

/// <summary>
/// A scene object: name, tag, layer, active flag, parent and ordered children, a local transform
/// (position, rotation, scale) and the components attached to it.
/// World axes: x is depth (the play plane is x = 0), y is up, z is the arena's horizontal axis.
/// </summary>
public sealed class Node
{
    readonly List<Node> children = new();
    /// <summary>
    /// Internal because Scene walks this list to register, refresh and tear down components, and
    /// removes single ones from it.
    /// </summary>
    internal readonly List<Component> components = new(4);
    bool activeSelf = true;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer 0..31 (the layer table decides which layers touch).</summary>
    public int Layer { get; set; }
    /// <summary>
    /// Null until the scene adopts the node. Destruction leaves it set, so IsDestroyed has to be
    /// checked separately.
    /// </summary>
    public Scene? Scene { get; internal set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Bumped whenever this node's local transform is written (bodies use it to notice a teleport).</summary>
    public int TransformVersion { get; private set; }

    // ---- active state ----
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    public void SetActive(bool value)
    {
        // Children keep their own flags; the refresh below only changes components whose effective
        // state differs from the one they had.
        if (activeSelf == value) return;
        activeSelf = value;
        Scene?.RefreshActiveTree(this);
    }

    // ---- hierarchy ----
    /// <summary>Moves the node under a new parent (null = root). worldPositionStays keeps where it is in the world.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent, so passing the node itself or one of its descendants
        // throws before any link has changed.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        // Read through the old parent chain, so this must come before the links change.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        Parent?.children.Remove(this);
        Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else Scene?.AddRoot(this);
        if (worldPositionStays)
        {
            // These setters convert through Parent, which already is the new one here.
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the parent's scale preserves the world scale: world 3 under a parent of
            // scale 2 gives local 1.5.
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // A detached node joining a live parent goes live here, which wakes its components, so its
        // links and pose must be final by now.
        if (parent?.Scene != null && Scene == null) parent.Scene.Adopt(this);
        // The new ancestors may be active where the old ones were not, or the reverse.
        Scene?.RefreshActiveTree(this);
    }

    /// <summary>
    /// A zero divisor returns the value undivided, which keeps infinity and NaN out of transforms
    /// under a flattened axis.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Bare unlinking for the scene's teardown: no pose correction, root-list change or refresh.
    /// </summary>
    internal void SetParentDetached() { Parent?.children.Remove(this); Parent = null; }

    public int SiblingIndex => Parent == null ? 0 : Parent.children.IndexOf(this);
    public void SetAsLastSibling() { if (Parent != null) { Parent.children.Remove(this); Parent.children.Add(this); } }
    public void SetAsFirstSibling() { if (Parent != null) { Parent.children.Remove(this); Parent.children.Insert(0, this); } }

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            // The first match on each level is final, with no backtracking: if two children are
            // named "Arm" and just the second has a "Hand", "Arm/Hand" gives null.
            foreach (var c in cur.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree (this node included) for a name.</summary>
    public Node? FindDeep(string name)
    {
        // Inactive and destroyed nodes match too; Scene.Find tests IsDestroyed on the result.
        if (Name == name) return this;
        foreach (var c in children) { var f = c.FindDeep(name); if (f != null) return f; }
        return null;
    }

    public Node AddChild(string name)
    {
        var n = new Node(name);
        n.SetParent(this, worldPositionStays: false);
        return n;
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null && component.Node != this) throw new InvalidOperationException("component already attached");
        // Set before Register, which reads the component's node. On a live, active node Awake runs
        // inside this call, so fields assigned afterwards come too late for it.
        component.Node = this;
        components.Add(component);
        Scene?.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Matches base types and interfaces, in the order added. Destroyed components are skipped
        // because node teardown leaves them in the list.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, which lets CollectInChildren gather a whole subtree into one
        // list.
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>This node first, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search of its whole branch.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var c in children) c.CollectInChildren(into, includeInactive);
    }

    /// <summary>This node first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var f = n.GetComponent<T>();
            if (f != null) return f;
        }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        // Starts at this node, so a node counts as its own child.
        for (var n = this; n != null; n = n.Parent) if (n == other) return true;
        return false;
    }

    // ---- transform ----
    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; TransformVersion++; } }
    /// <summary>
    /// Normalizing keeps rounding drift from repeated products from distorting transformed points.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); TransformVersion++; } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; TransformVersion++; } }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor applies first: local rotation, then the parent's.
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the chain (exact for the axis-aligned scales we use).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, rotate, translate, then on up the chain. With scale 2, no rotation and position y
        // = 1, local y = 3 becomes 7.
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order, outermost ancestor first: y = 7 becomes (7 - 1)
        // / 2 = 3.
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    /// <summary>
    /// Only rotation applies, so length is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public override string ToString() => $"Node '{Name}'";
}
