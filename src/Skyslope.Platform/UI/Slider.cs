namespace Skyslope.Platform;

/// <summary>
/// A horizontal bar with a value between <see cref="minValue"/> and <see cref="maxValue"/>, filled from
/// the left. Dragging on it sets the value when interactable; a progress bar sets <see cref="Selectable.interactable"/> false.
/// </summary>
/// <remarks>The base colour is the track; <see cref="fillColor"/> is the filled part.</remarks>
public sealed class Slider : Selectable
{
    float _min, _max = 1f, _value;

    // A bar that only shows a value (progress) is not interactable, and must not look greyed out.
    public Slider() => disabledTint = Color.white;

    /// <summary>Raised with the new value whenever <see cref="value"/> changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public event Action<float>? onValueChanged;

    public Color fillColor = new(0.3f, 0.75f, 1f, 1f);

    /// <summary>Draw a round knob at the end of the fill.</summary>
    public bool showHandle;

    public Color handleColor = Color.white;

    /// <summary>How far one step from the keyboard or a pad moves the value; 0 (the default) moves a twentieth of the range (at least 1 with whole numbers).</summary>
    public float keyStep;

    /// <summary>Round the values to whole numbers.</summary>
    public bool wholeNumbers;

    public float minValue
    {
        get => _min;
        set
        {
            _min = value;
            if (_max < _min) _max = _min;
            SetValue(_value, true);
        }
    }

    public float maxValue
    {
        get => _max;
        set
        {
            _max = value;
            if (_min > _max) _min = _max;
            SetValue(_value, true);
        }
    }

    /// <summary>The value, kept within the range. A non-finite value is refused with an error on the log, as the rest of the engine refuses NaN.</summary>
    public float value
    {
        get => _value;
        set => SetValue(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => SetValue(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), true);
    }

    public void SetValueWithoutNotify(float v) => SetValue(v, false);

    void SetValue(float v, bool notify)
    {
        if (!float.IsFinite(v))
        {
            Debug.LogError($"slider '{name}': refused the value {v}; it keeps {_value}");
            return;
        }
        v = Math.Clamp(v, _min, _max);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) onValueChanged?.Invoke(v);
    }

    protected internal override bool OnStep(int direction, out bool changed)
    {
        float step = keyStep > 0f ? keyStep : (_max - _min) / 20f;
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        float before = _value;
        // From a value between steps the first press lands on the step's grid, as a stepped control reads.
        float target = step > 0f ? (direction > 0 ? MathF.Floor((before - _min) / step + 1.0001f) : MathF.Ceiling((before - _min) / step - 1.0001f)) * step + _min : before;
        SetValue(target, true);
        changed = _value != before;
        return true;
    }

    protected internal override void OnPointerDown(Vec2 position) => DragTo(position);

    protected internal override void OnPointerDrag(Vec2 position) => DragTo(position);

    void DragTo(Vec2 position)
    {
        var r = screenRect;
        if (r.width <= 0f) return;
        normalizedValue = (position.X - r.x) / r.width;
    }
}
