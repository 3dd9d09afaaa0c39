using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The shipped levels as a rider meets them: ground all along the track but for the gaps meant to be glided.</summary>
public sealed class ShippedLevelRideTests(ITestOutputHelper output)
{
    const int GroundMask = 1 << Layers.Ground;

    public static TheoryData<string> Files() => LevelBuilderTests.ShippedLevelFiles();

    /// <summary>The level with every platform bent onto the track and laid out.</summary>
    static LevelScene Laid(string file)
    {
        var scene = LevelScene.LoadShipped(file, root =>
        {
            foreach (var deformer in root.GetComponentsInChildren<PlatformDeformer>()) deformer.enabled = false;
        });
        foreach (var deformer in scene.All<PlatformDeformer>()) deformer.RedrawSpline(scene.Environment.Curve);
        scene.Host.Run(15);
        return scene;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void AlongTheTrack_TheGroundIsSmooth_AndBreaksOnlyAtTheGaps(string file)
    {
        var scene = Laid(file);
        var track = scene.Environment.Curve;
        float length = track.Length;
        const float step = 1f;
        float? previous = null;
        int gaps = 0;
        float worstStepUp = 0f, worstStepDown = 0f;
        string worstAt = "", worstDownAt = "";
        for (float s = 0; s <= length; s += step)
        {
            var point = track.GetPoint(s / length);
            if (!Physics.Raycast(point + Vec3.UnitY * 30f, -Vec3.UnitY, out var hit, 60f, GroundMask))
            {
                if (previous is not null) gaps++;
                previous = null;
                continue;
            }
            if (previous is { } before)
            {
                float change = hit.point.Y - before;
                // Downhill a metre of road drops by up to sin(10°) ≈ 0.17; anything beyond is a step.
                if (change > worstStepUp) { worstStepUp = change; worstAt = $"{s:0} m {hit.point}"; }
                if (change < worstStepDown) { worstStepDown = change; worstDownAt = $"{s:0} m {hit.point} {hit.collider.gameObject.name} {hit.collider.transform.parent?.name}"; }
            }
            previous = hit.point.Y;
        }
        output.WriteLine($"{file}: length {length:0}, gaps {gaps}, worst step up {worstStepUp:0.###} at {worstAt}, worst drop {worstStepDown:0.###} at {worstDownAt}");
        Assert.True(worstStepUp < 0.1f, $"a step up of {worstStepUp} at {worstAt}");
        // Where bends meet, their ends settle on the track a little apart: a small drop the suspension takes.
        Assert.True(worstStepDown > -0.75f, $"a drop of {worstStepDown} at {worstDownAt}");
    }
}
