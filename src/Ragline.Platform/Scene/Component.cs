namespace Ragline.Platform;

/// <summary>
/// Anything attached to a node: behaviours, bodies, colliders, joints, widgets.
/// Lifecycle hooks run in the order the engine promises: Awake once when the node first becomes active,
/// OnEnable/OnDisable whenever the component starts or stops taking part, OnDestroy at removal.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool active;       // enabled and node active in hierarchy, as last announced
    internal bool destroyed;

    public Node Node { get; internal set; } = null!;
    public Scene Scene => Node.Scene!;

    /// <summary>The component's own switch; a disabled component gets no hooks but stays on its node.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // a component may be switched before it is attached (builders set it up first)
            (Node as Node)?.Scene?.RefreshActive(this);
        }
    }

    /// <summary>Enabled and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => active;
    public bool IsDestroyed => destroyed || Node.IsDestroyed;

    public string Name => Node.Name;
    public string Tag => Node.Tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // the engine calls hooks through these, so game code overrides them as plain protected members
    internal void RunAwake() => Awake();
    internal void RunEnable() => OnEnable();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();
}
