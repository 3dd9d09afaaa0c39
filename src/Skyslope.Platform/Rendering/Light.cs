namespace Skyslope.Platform;

/// <summary>The scene's directional light (the sun): it shines along its object's forward.</summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplies <see cref="color"/>; with the default ambient light, 0.7 keeps sunlit colours from washing out.</summary>
    public float intensity = 0.7f;

    /// <summary>Light reaching every surface from the sky, whatever way it faces (a little blue, as shade under a clear sky is).</summary>
    public Color ambientColor = new(0.5f, 0.53f, 0.62f);

    private protected override void OnAttached() => RenderWorld.Of(gameObject.Engine).Register(this);

    /// <summary>Unit direction the light travels, in world space.</summary>
    public Vec3 direction => transform.forward;
}
