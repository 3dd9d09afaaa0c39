namespace Skyslope.Platform;

/// <summary>How a canvas turns its reference resolution into pixels.</summary>
/// <remarks>In a landscape window both modes give the same scale; they differ only in portrait.</remarks>
public enum CanvasScaleMode
{
    /// <summary>
    /// The 1920×1080 reference always fits the window: pixels per unit = min(width / 1920, height / 1080).
    /// Whatever fits the reference stays wholly on screen in any window, landscape or portrait; in a
    /// portrait window the interface is smaller (0.375 at 720×1280), since the reference's 1920 units
    /// must span the window's width.
    /// </summary>
    FitLandscape,

    /// <summary>
    /// The reference turns with the window: 1920×1080 in landscape, 1080×1920 in portrait, scaled to fit
    /// (the shorter side of the window holds 1080 units unless the longer side would then hold fewer than
    /// 1920). Larger in portrait, but only content within 1080 units across, or anchored to edges and
    /// corners, stays on screen there.
    /// </summary>
    ShorterSide,
}

/// <summary>
/// The root of an on-screen interface: its elements are the <see cref="UIElement"/>s in the object's
/// subtree, laid out against <see cref="referenceResolution"/> and drawn in hierarchy order (parent
/// before children, siblings in order; later ones on top).
/// </summary>
/// <remarks>
/// The canvas covers the whole window. In reference units it is the window's size divided by
/// <see cref="scaleFactor"/>, so anchors stretch with the window while sizes keep their proportions.
/// Canvases with a higher <see cref="sortingOrder"/> are drawn above the others and hit first.
/// The default <see cref="CanvasScaleMode.FitLandscape"/> keeps a layout authored for 1920×1080 on
/// screen in portrait windows too, at the price of a smaller interface there.
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>Landscape reference size in reference units; a portrait window uses it turned.</summary>
    public Vec2 referenceResolution = new(1920f, 1080f);

    public CanvasScaleMode scaleMode = CanvasScaleMode.FitLandscape;

    /// <summary>Draw and hit order among canvases: higher is on top.</summary>
    public int sortingOrder;

    InterfaceSystem? _system;

    /// <summary>Pixels per reference unit at the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's extent in reference units at the last layout (origin bottom left).</summary>
    public UIRect rect { get; internal set; }

    /// <summary>Pixels per reference unit for a window of the given size.</summary>
    public static float ComputeScaleFactor(int width, int height, Vec2 reference, CanvasScaleMode mode)
    {
        if (width <= 0 || height <= 0) return 1f;
        float refLong = MathF.Max(reference.X, reference.Y), refShort = MathF.Min(reference.X, reference.Y);
        if (refLong <= 0f || refShort <= 0f) return 1f;
        if (mode == CanvasScaleMode.FitLandscape)
            return MathF.Min(width / reference.X, height / reference.Y);
        float longSide = MathF.Max(width, height), shortSide = MathF.Min(width, height);
        return MathF.Min(shortSide / refShort, longSide / refLong);
    }

    public float ComputeScaleFactor(int width, int height) => ComputeScaleFactor(width, height, referenceResolution, scaleMode);

    protected internal override void OnEnable()
    {
        _system = Engine.GetService<InterfaceSystem>();
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
    }
}
