namespace Skyslope.Platform;

/// <summary>
/// A text label placed in the 3D world at its object's position (score fliers). The 3D renderer draws
/// it facing the camera when <see cref="faceCamera"/> is set, else in the object's own plane.
/// </summary>
public sealed class WorldText : Behaviour
{
    string _text = "";
    InterfaceSystem? _system;

    /// <summary>Counts changes of <see cref="text"/>, so that drawers can keep measured text until it changes.</summary>
    public int TextVersion { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            TextVersion++;
        }
    }

    public Color color = Color.white;

    /// <summary>Height of a line of text in world units (before the transform's scale).</summary>
    public float fontSize = 1f;

    public bool faceCamera = true;

    /// <summary>The colour's alpha, 0 transparent to 1 opaque.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    protected internal override void OnEnable()
    {
        _system = Engine.GetService<InterfaceSystem>();
        _system.Register(this);
    }

    protected internal override void OnDisable() => _system?.Unregister(this);
}
