namespace Skyslope.Platform;

/// <summary>Base of the box, sphere, capsule and mesh colliders; the physics layer fills it in.</summary>
public abstract partial class Collider : Component
{
}
