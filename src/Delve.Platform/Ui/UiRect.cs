using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// The placement of a UI element in its parent's box, in reference pixels (a 720 × 1280 portrait
/// canvas): anchors 0–1 in the parent (from its top-left), an offset of the pivot from the anchor
/// point, the pivot inside the element and a size added to the anchors' span. The node's scale
/// scales the box about its pivot and everything below it.
/// </summary>
public sealed class UiRect : NodeComponent
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 offset;
    public Vector2 size = new(100f, 100f);

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offset = Vector2.Zero;
        size = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at the parent's top-left: the box lies at the offset from it with the size.</summary>
    public void SetTopLeft(Vector2 at, Vector2 boxSize)
    {
        anchorMin = anchorMax = pivot = Vector2.Zero;
        offset = at;
        size = boxSize;
    }

    /// <summary>The box inside a parent box laid out at the given accumulated scale.</summary>
    public UiBox Place(UiBox parent, Vector2 parentScale, Vector2 ownScale)
    {
        var min = new Vector2(parent.X + anchorMin.X * parent.Width, parent.Y + anchorMin.Y * parent.Height);
        var max = new Vector2(parent.X + anchorMax.X * parent.Width, parent.Y + anchorMax.Y * parent.Height);
        var span = max - min;
        var extent = (span + size * parentScale) * ownScale;
        var pivotPoint = Vector2.Lerp(min, max, pivot) + offset * parentScale;
        var topLeft = pivotPoint - pivot * extent;
        return new UiBox(topLeft.X, topLeft.Y, extent.X, extent.Y);
    }
}
