namespace Skyslope.Game;

/// <summary>
/// The room the ghost recorder keeps the player's poses in, one per engine: the recorder of every scene built in it
/// takes the same arrays, so a scene reload does not make them again (about 435 KB). One scene stands at a time, and a
/// kept run takes copies, so nothing else ever sees them.
/// </summary>
public sealed class GhostPoseBuffer
{
    public Vec3[] Positions { get; } = new Vec3[GhostRecorder.MaxPoses];
    public Quat[] Rotations { get; } = new Quat[GhostRecorder.MaxPoses];
    public bool[] Gliding { get; } = new bool[GhostRecorder.MaxPoses];
}
