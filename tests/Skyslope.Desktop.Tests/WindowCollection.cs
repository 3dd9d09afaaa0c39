namespace Skyslope.Desktop.Tests;

/// <summary>
/// Window tests that must not overlap with each other. Most need none: every run has a virtual display of its own
/// (<see cref="VirtualDisplay"/>), so window tests run side by side with the rest.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
