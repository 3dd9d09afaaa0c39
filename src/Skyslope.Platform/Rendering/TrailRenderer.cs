namespace Skyslope.Platform;

/// <summary>A ribbon left behind a moving object: points are dropped as it moves and fade out after <see cref="time"/> seconds.</summary>
/// <remarks>
/// Points are sampled once a frame in game time (so a paused game freezes the trail). The newest point
/// is the head (start width and colour), the oldest the tail. The host draws the head up to the
/// object's drawn position so that the ribbon never lags behind it.
/// </remarks>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 1f;

    /// <summary>Width in world units at the head (newest point).</summary>
    public float startWidth = 0.5f;

    /// <summary>Width at the tail.</summary>
    public float endWidth;

    public float widthMultiplier = 1f;

    public Color startColor = Color.white;

    /// <summary>Colour at the tail; a zero alpha fades the trail out.</summary>
    public Color endColor = Color.white.WithAlpha(0f);

    /// <summary>Distance in world units the object must move before a new point is dropped.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>When false no new points are added; the old ones still age out.</summary>
    public bool emitting = true;

    // A ring of points, oldest first; grows (rarely) when a trail holds more points than ever before.
    Vec3[] _points = new Vec3[64];
    float[] _times = new float[64];
    int _head; // index of the oldest point
    int _count;
    float _now;

    /// <summary>Number of live points.</summary>
    public int positionCount => _count;

    /// <summary>Point <paramref name="index"/> in world space, 0 the oldest.</summary>
    public Vec3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail has {_count} points");
        return _points[(_head + index) % _points.Length];
    }

    /// <summary>Age in seconds of point <paramref name="index"/>, 0 the oldest.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail has {_count} points");
        return _now - _times[(_head + index) % _points.Length];
    }

    /// <summary>Removes every point: the trail starts afresh from where the object is (after a teleport).</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    /// <summary>Adds a point now, wherever the object is.</summary>
    public void AddPosition(Vec3 position) => Push(position, _now);

    /// <summary>Ages the points out and drops a new one when the object moved far enough. Called once a frame by the render world.</summary>
    internal void Sample(float now)
    {
        _now = now;
        float life = MathF.Max(time, 0f);
        while (_count > 0 && now - _times[_head] > life)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!emitting || !isVisible) return;
        var p = transform.position;
        if (_count > 0)
        {
            var last = _points[(_head + _count - 1) % _points.Length];
            if (Vec3.DistanceSquared(last, p) < minVertexDistance * minVertexDistance) return;
        }
        Push(p, now);
    }

    void Push(Vec3 p, float t)
    {
        if (_count == _points.Length) Grow();
        int i = (_head + _count) % _points.Length;
        _points[i] = p;
        _times[i] = t;
        _count++;
    }

    void Grow()
    {
        var points = new Vec3[_points.Length * 2];
        var times = new float[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            int from = (_head + i) % _points.Length;
            points[i] = _points[from];
            times[i] = _times[from];
        }
        _points = points;
        _times = times;
        _head = 0;
    }

    /// <summary>Colour at <paramref name="t"/> (0 at the head, 1 at the tail).</summary>
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * Mathf.Clamp01(t)) * widthMultiplier;
}
