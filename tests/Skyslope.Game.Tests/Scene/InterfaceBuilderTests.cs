/*
 * Builds the interface on a headless engine without loading a scene and checks that both end
 * cards' own images are fully opaque.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public class InterfaceBuilderTests
{
    [Fact]
    public void EndCards_AreSolid_SoNothingOfTheRaceShowsThroughThem()
    {
        var host = new HeadlessHost();
        var ui = host.Engine.Build(InterfaceBuilder.Build);
        foreach (var card in new[] { ui.LevelUpCard, ui.GameOverCard })
            Assert.Equal(1f, card.GetComponent<Image>()!.color.a);
    }
}
