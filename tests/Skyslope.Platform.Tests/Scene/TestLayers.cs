namespace Skyslope.Platform.Tests;

/// <summary>Layers a game would name, as these tests name them on their engines.</summary>
internal static class TestLayers
{
    public const int Ground = 8;
    public const int Rider = 9;
    public const int Trigger = 10;

    public static void Register(Engine engine)
    {
        engine.Layers.Name(Ground, "Ground");
        engine.Layers.Name(Rider, "Rider");
        engine.Layers.Name(Trigger, "Trigger");
    }
}
