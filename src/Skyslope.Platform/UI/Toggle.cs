namespace Skyslope.Platform;

/// <summary>An on/off switch: flips when the pointer that went down on it goes up over it again.</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;

    /// <summary>Raised with the new value whenever <see cref="isOn"/> changes, except through <see cref="SetIsOnWithoutNotify"/>.</summary>
    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/> (restoring a stored choice).</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    // Either way flips it: a switch has two values, and the player need not know which side is "on".
    protected internal override bool OnStep(int direction, out bool changed)
    {
        isOn = !_isOn;
        changed = true;
        return true;
    }

    protected internal override void OnPointerUp(Vec2 position, bool overSelf)
    {
        if (overSelf) isOn = !_isOn;
    }

    protected internal override void OnActivate() => isOn = !_isOn;
}
