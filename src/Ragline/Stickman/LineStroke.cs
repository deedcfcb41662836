using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Stickman;

/// <summary>A drawn polyline: points, colours at both ends, width and draw order (a line renderer's data).</summary>
public sealed class LineStroke
{
    public Vector3[] points = Array.Empty<Vector3>();
    public int positionCount;
    public Color startColor = Color.White, endColor = Color.White;
    public float width = 0.18f;
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public bool enabled = true;

    public void SetPositionCount(int n)
    {
        if (points.Length < n) points = new Vector3[n];
        positionCount = n;
    }

    public void SetPosition(int i, Vector3 p) => points[i] = p;
}
