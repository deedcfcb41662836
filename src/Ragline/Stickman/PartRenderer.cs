using System.Numerics;
using Ragline.Platform;

namespace Ragline.Stickman;

/// <summary>One limb line through a list of body nodes, drawn at depth 0.</summary>
public sealed class PartRenderer : Behaviour
{
    public Node[] transforms = Array.Empty<Node>();
    public LineStroke line = new();
    /// <summary>Which limb this is, for the draw order: "torso", "arm" or "leg"; left limbs end with "L".</summary>
    public string role = "";
    public bool isLeft;

    protected override void Start()
    {
        line.SetPositionCount(transforms.Length);
        Refresh();
    }

    protected override void Update(float dt) => Refresh();

    public void Refresh()
    {
        if (line.positionCount != transforms.Length) line.SetPositionCount(transforms.Length);
        for (int i = 0; i < transforms.Length; i++)
        {
            var p = transforms[i].Position;
            line.SetPosition(i, new Vector3(0, p.Y, p.Z));
        }
        line.enabled = true;
    }
}
