using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Global access to the three authored piece materials; the component created last serves.</summary>
public class MaterialProvider : Behaviour
{
    [Wired] internal Material _pieceDefaultMaterial = null!;
    [Wired] internal Material _pieceBurnedMaterial = null!;
    [Wired] internal Material _pieceMissedMaterial = null!;

    // Per thread, like the engine, so scenes run side by side in tests keep their own.
    [ThreadStatic] static MaterialProvider? _instance;

    public static MaterialProvider? Instance => _instance;
    public static Material PieceDefaultMaterial => _instance!._pieceDefaultMaterial;
    public static Material PieceBurnedMaterial => _instance!._pieceBurnedMaterial;
    public static Material PieceMissedMaterial => _instance!._pieceMissedMaterial;

    protected override void Awake() => _instance = this;
}
