using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The shared materials and meshes every rider's look is made of.</summary>
public sealed class RiderLook
{
    public Material Board { get; } = new(Color.FromHex("#2B2F3A"), "Board");
    public Material Wheel { get; } = new(Color.FromHex("#F4F1EA"), "Wheel");
    public Material Skin { get; } = new(Color.FromHex("#F2C9A0"), "Skin");
    public Material Strut { get; } = new(Color.FromHex("#E8E8E8"), "Strut");
    public Mesh BagItem { get; } = Mesh.Sphere(0.3f);
    public Mesh WingItem { get; } = Mesh.Capsule(0.25f, 1f);
}
