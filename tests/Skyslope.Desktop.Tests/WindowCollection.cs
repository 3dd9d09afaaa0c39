namespace Skyslope.Desktop.Tests;

/// <summary>Window runs one at a time: virtual displays started side by side can race for a display number.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
