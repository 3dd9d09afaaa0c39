namespace Skyslope.Platform;

/// <summary>Base of everything the host draws: an enabled flag and registration with the engine's <see cref="RenderWorld"/>.</summary>
/// <remarks>A renderer is drawn while it is enabled, not destroyed and its object is active in the hierarchy.</remarks>
public abstract class Renderer : Component
{
    /// <summary>Shown when true; hiding keeps all state (a hidden trail keeps its points unless cleared).</summary>
    public bool enabled = true;

    /// <summary>Enabled, alive and active in the hierarchy.</summary>
    public bool isVisible => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    private protected override void OnAttached() => RenderWorld.Of(gameObject.Engine).Register(this);
}
