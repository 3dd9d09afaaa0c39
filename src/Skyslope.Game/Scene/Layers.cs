using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The game's layers, in one place: the numbers its objects carry and the names it looks them up by. Registered on
/// the engine when the scene (or a rider on its own) is built.
/// </summary>
public static class Layers
{
    /// <summary>The interface's objects.</summary>
    public const int UI = 5;

    /// <summary>Road and platforms: what wheels, shadows and the autopilot look down for.</summary>
    public const int Ground = 8;

    /// <summary>A rider's hull, pickup reach and finish sensor.</summary>
    public const int Rider = 9;

    /// <summary>A bot's rob zone.</summary>
    public const int Trigger = 10;

    /// <summary>A rider's hull while it flies: it passes through other riders (see <see cref="AirborneContacts"/>).</summary>
    public const int AirborneRider = 11;

    /// <summary>Names the game's layers on <paramref name="engine"/>; more than once is harmless.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var names = engine.Layers;
        names.Name(UI, "UI");
        names.Name(Ground, "Ground");
        names.Name(Rider, "Rider");
        names.Name(Trigger, "Trigger");
        names.Name(AirborneRider, "Airborne Rider");
    }
}
