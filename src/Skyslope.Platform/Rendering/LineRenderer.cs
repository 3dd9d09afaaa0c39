namespace Skyslope.Platform;

/// <summary>A polyline drawn as a ribbon that faces the camera, its width and colour blended from start to end.</summary>
/// <remarks>With <see cref="useWorldSpace"/> off the positions are in the object's local frame and follow it.</remarks>
public sealed class LineRenderer : Renderer
{
    Vec3[] _positions = new Vec3[2];
    int _count = 2;

    /// <summary>Width in world units at the first point.</summary>
    public float startWidth = 0.1f;

    /// <summary>Width in world units at the last point.</summary>
    public float endWidth = 0.1f;

    /// <summary>Multiplies both widths.</summary>
    public float widthMultiplier = 1f;

    public Color startColor = Color.white;
    public Color endColor = Color.white;

    public bool useWorldSpace = true;

    /// <summary>Bumped by every change of the points, for caches.</summary>
    public int Version { get; private set; }

    /// <summary>Number of points; growing keeps the old ones and adds points at the origin.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vec3.Zero;
            _count = value;
            Version++;
        }
    }

    public void SetPosition(int index, Vec3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_count} points");
        _positions[index] = position;
        Version++;
    }

    public Vec3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_count} points");
        return _positions[index];
    }

    /// <summary>Sets <see cref="positionCount"/> and every point from <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vec3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
        Version++;
    }

    public void SetPositions(Vec3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        SetPositions((ReadOnlySpan<Vec3>)positions);
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many.</summary>
    public int GetPositions(Span<Vec3> into)
    {
        int n = Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>The points without copying (in the space <see cref="useWorldSpace"/> says).</summary>
    public ReadOnlySpan<Vec3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Colour at <paramref name="t"/> (0 at the start, 1 at the end).</summary>
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    /// <summary>Width in world units at <paramref name="t"/>.</summary>
    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * Mathf.Clamp01(t)) * widthMultiplier;
}
