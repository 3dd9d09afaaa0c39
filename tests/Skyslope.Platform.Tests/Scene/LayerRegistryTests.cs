/*
 * Checks the two-way table of layer numbers and names. The static LayerMask calls answer from the
 * registry of the current engine, so the tests that use them depend on which host was created or
 * made current last. The clash test works on a LayerRegistry of its own and needs no engine.
 */
namespace Skyslope.Platform.Tests;

public class LayerRegistryTests
{
    [Fact]
    public void NewEngine_NamesOnlyTheEngineLayers_AndTheGameNamesTheRest()
    {
        var host = new HeadlessHost();
        Assert.Equal("Default", LayerMask.LayerToName(LayerMask.Default));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(LayerMask.IgnoreRaycast));
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
        Assert.Equal("", LayerMask.LayerToName(8));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Ground"));

        host.Engine.Layers.Name(8, "Ground");
        host.Engine.Layers.Name(11, "Airborne Rider");
        // Giving a layer the name it already has is accepted, so a registration can be repeated.
        host.Engine.Layers.Name(8, "Ground");
        Assert.Equal(8, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Airborne Rider", LayerMask.LayerToName(11));
        // The bits are 256 for layer 8, 2048 for layer 11 and 1 for layer 0, which makes 2305.
        Assert.Equal(1 << 8 | 1 << 11 | 1, LayerMask.GetMask("Ground", "Airborne Rider", "Default"));
        // Looking up a number out of range gives an empty name, while naming such a layer throws.
        Assert.Equal("", LayerMask.LayerToName(32));
        Assert.Equal("", LayerMask.LayerToName(-1));
    }

    [Fact]
    public void Names_BelongToTheirEngine()
    {
        var first = new HeadlessHost();
        first.Engine.Layers.Name(9, "Rider");
        var second = new HeadlessHost();
        // Creating the second host made its engine current, and that engine has no Rider.
        Assert.Equal(-1, LayerMask.NameToLayer("Rider"));
        first.Engine.MakeCurrent();
        Assert.Equal(9, LayerMask.NameToLayer("Rider"));
    }

    [Theory]
    [InlineData(9, "Ground", typeof(InvalidOperationException))] // the name is layer 8's
    [InlineData(8, "Road", typeof(InvalidOperationException))] // layer 8 has another name
    [InlineData(0, "Ground", typeof(InvalidOperationException))] // the engine's own layer
    [InlineData(32, "Far", typeof(ArgumentOutOfRangeException))]
    [InlineData(-1, "Below", typeof(ArgumentOutOfRangeException))]
    [InlineData(12, " ", typeof(ArgumentException))]
    [InlineData(12, "Default", typeof(InvalidOperationException))]
    public void Name_RefusesAClash_AndKeepsTheOldNames(int layer, string name, Type error)
    {
        var layers = new LayerRegistry();
        layers.Name(8, "Ground");
        // IsType wants the exact type, so the range error is told apart from its base class
        // ArgumentException.
        Assert.IsType(error, Record.Exception(() => layers.Name(layer, name)));
        Assert.Equal(8, layers.NameToLayer("Ground"));
        Assert.Equal("Default", layers.LayerToName(0));
        Assert.Equal("", layers.LayerToName(12));
    }
}
