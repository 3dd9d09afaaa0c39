using System.Numerics;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>Where things are drawn: the transform's pose, or for moving bodies their pose interpolated between physics steps.</summary>
internal static class Poses
{
    public static Matrix4x4 WorldMatrix(Transform t) => t.localToWorldMatrix;

    public static Vector3 Position(Transform t) => t.position;
}
