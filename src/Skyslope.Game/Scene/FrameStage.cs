namespace Skyslope.Game;

/// <summary>One stage of <see cref="GameFrameOrder"/>: the behaviours that run their per-frame hooks together, in the listed order.</summary>
public sealed class FrameStage(string name, params Type[] behaviours)
{
    public string Name { get; } = name;
    public IReadOnlyList<Type> Behaviours { get; } = behaviours;

    public override string ToString() => Name;
}
