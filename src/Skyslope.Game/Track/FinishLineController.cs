using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Sits on the finish line object; the finish is detected by the riders' sensors, not here.</summary>
public sealed class FinishLineController : Behaviour
{
    internal GameObject? _finishView; // the visible arch

    /// <summary>Kept as an authoring hook; the arch stays visible for the whole race by design.</summary>
    public void DisableFinishView() { }
}
