namespace Skyslope.Platform;

/// <summary>How a force or torque request changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton-metres), acting over one physics step; depends on mass.</summary>
    Force,

    /// <summary>An acceleration in units per second squared (radians per second squared), acting over one physics step; independent of mass.</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds, applied at once; depends on mass.</summary>
    Impulse,

    /// <summary>A velocity change in units per second (radians per second), applied at once; independent of mass.</summary>
    VelocityChange,
}
