/*
 * Creates named child nodes at a local position and puts a label, sprite or button on each,
 * returning the component so the caller can adjust it further. The widget methods all get their
 * child from Node; the root is only exposed, so callers choose the parent on each call.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Screens;

namespace Ragline.Content;

/// <summary>Small helpers for making widgets under a root; every button gets the click sound.</summary>
internal class WidgetBuilder(Node root, AudioClip? click)
{
    public Node Root => root;

    public Node Node(Node parent, string name, Vector3 at)
    {
        var n = parent.AddChild(name);
        n.LocalPosition = at;
        return n;
    }

    public Label Label(Node parent, string name, Vector3 at, string text, float size, Color colour, bool bold = true, TextAlign align = TextAlign.Center, float width = 0)
    {
        var l = Node(parent, name, at).AddComponent(new Label { Text = text, FontSize = size, Color = colour, Bold = bold, Alignment = align });
        // A positive width fixes a box 1.3 font sizes high (size 20 gives 26) and moves the pivot
        // to the aligned side, so the given position marks the text's left edge, centre or right
        // edge. At width 0 the label's own size and pivot stand.
        if (width > 0) { l.Size = new Vector2(width, size * 1.3f); l.Pivot = align == TextAlign.Left ? new Vector2(0, 0.5f) : align == TextAlign.Right ? new Vector2(1, 0.5f) : new Vector2(0.5f, 0.5f); }
        return l;
    }

    public Sprite Sprite(Node parent, string name, Vector3 at, string sprite, Vector2 size) =>
        Node(parent, name, at).AddComponent(new Sprite { SpriteName = sprite, Size = size });

    public Button Button(Node parent, string name, Vector3 at, Vector2 size, ButtonStyle style, string text, float fontSize, Action onClick, string icon = "", float radius = 16)
    {
        var n = Node(parent, name, at);
        var bt = n.AddComponent(new Button { Size = size, Style = style, Text = text, FontSize = fontSize, Icon = icon, Radius = radius });
        // The icon square follows the text: font size 20 gives 28 by 28.
        if (icon.Length > 0) bt.IconSize = new Vector2(fontSize * 1.4f, fontSize * 1.4f);
        bt.OnClick += onClick;
        n.AddComponent(new PlaySoundScript { soundClip = click });
        return bt;
    }
}
