namespace Ragline.Platform;

/// <summary>
/// A builder for a copy of a scene object: it adds children and components to a fresh, not yet live node
/// and sets their fields. Components wake (Awake, OnEnable) only after the whole copy is built,
/// so every reference a builder sets is in place when they look for it.
/// </summary>
public sealed class Template
{
    readonly Action<Node> build;

    public Template(string name, Action<Node> build) { Name = name; this.build = build; }

    public string Name { get; }

    internal void Build(Node root) => build(root);

    public override string ToString() => $"Template '{Name}'";
}
