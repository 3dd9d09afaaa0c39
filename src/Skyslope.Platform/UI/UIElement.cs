namespace Skyslope.Platform;

/// <summary>
/// A rectangle of an on-screen interface, placed against its parent's rectangle by anchors, like the
/// mainstream toolkits' rect transforms. All lengths are in the canvas's reference units.
/// </summary>
/// <remarks>
/// The parent rectangle is that of the nearest ancestor carrying an element, or the whole canvas;
/// plain objects in between (panels) pass their parent's rectangle through. The anchors are
/// fractions of the parent rectangle: equal anchors pin the element to one point and
/// <see cref="sizeDelta"/> is its size; apart, they stretch it and <see cref="sizeDelta"/> is added
/// to the anchored span. The <see cref="pivot"/> (a fraction of the element's own size) sits at the
/// anchor point, interpolated between the anchors by the pivot, plus <see cref="anchoredPosition"/>
/// and the transform's local x and y. The transform's local x/y scale scales the element and its
/// children about the pivot (text sizes too); its rotation is not used.
/// </remarks>
public abstract class UIElement : Behaviour
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 anchoredPosition;
    public Vec2 sizeDelta = new(100f, 100f);

    /// <summary>Whether the pointer hits this element (and so counts as over the interface).</summary>
    public bool raycastTarget = true;

    /// <summary>The element's rectangle in pixels (origin bottom left) at the last layout.</summary>
    public UIRect screenRect { get; internal set; }

    /// <summary>The element's rectangle in its parent's reference units at the last layout, before scaling.</summary>
    public UIRect localRect { get; internal set; }

    /// <summary>Pixels per reference unit along x and y at the last layout, with every scale above the element.</summary>
    public Vec2 pixelScale { get; internal set; } = Vec2.One;

    /// <summary>The canvas this element was last laid out in, or null when it lies under no active canvas.</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>Sets both anchors and the pivot to the same point, and the size and offset from it.</summary>
    public void Pin(Vec2 anchor, Vec2 size, Vec2 offset = default)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
    }

    /// <summary>Stretches the element over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vec2.Zero;
        anchorMax = Vec2.One;
        pivot = new Vec2(0.5f, 0.5f);
        anchoredPosition = Vec2.Zero;
        sizeDelta = new Vec2(-2f * inset, -2f * inset);
    }

    /// <summary>The element's rectangle inside a parent rectangle, by anchors, pivot, offset and size (all in the same units).</summary>
    public static UIRect Place(UIRect parent, Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 anchoredPosition, Vec2 sizeDelta)
    {
        var lo = parent.min + parent.size * anchorMin;
        var hi = parent.min + parent.size * anchorMax;
        var size = hi - lo + sizeDelta;
        var pivotAt = Vec2.Lerp(lo, hi, pivot) + anchoredPosition;
        var min = pivotAt - size * pivot;
        return new UIRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/>, with the transform's local offset.</summary>
    public UIRect PlaceIn(UIRect parent)
    {
        var lp = transform.localPosition;
        return Place(parent, anchorMin, anchorMax, pivot, anchoredPosition + new Vec2(lp.X, lp.Y), sizeDelta);
    }

    /// <summary>Drawn and hit only while enabled and active in the hierarchy.</summary>
    public bool IsShown => isActiveAndEnabled;
}
