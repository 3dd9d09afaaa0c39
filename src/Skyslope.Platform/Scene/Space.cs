namespace Skyslope.Platform;

/// <summary>Which axes a translation or rotation is measured along.</summary>
public enum Space
{
    /// <summary>The world's axes.</summary>
    World,

    /// <summary>The object's own axes.</summary>
    Self,
}
