using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>A speed pad: boosts the rider of a "Player" collider along the pad's forward axis and flashes.</summary>
public sealed class SpeederController : Behaviour
{
    const float FlashDuration = 0.2f;

    internal MeshRenderer _renderer = null!; // the visible pad, wired with the level
    internal Color _initialColor = Color.white;
    internal Color _fadeColor = Color.white;

    Material? _material;

    // The renderer's own copy, so other pads keep their colour; taken with the level rather than at the first touch,
    // so that a race's first boost allocates nothing.
    protected override void Start() => _material = _renderer.material;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Movement.PlayerTag)) return;

        // "Player" colliders sit directly under the rider root that carries the drive.
        var rider = other.transform.parent;
        var movement = rider != null ? rider.GetComponent<Movement>() : null;
        movement?.ApplySpeeder(transform.forward);

        var material = _material ??= _renderer.material;
        // A flash still running would take the next one's start colour from wherever it stands and end
        // there, leaving the pad tinted; a new entry starts over from the pad's own colour.
        Tweens.Kill(material);
        material.color = _initialColor;
        material.DOColor(_fadeColor, FlashDuration).SetLoops(2, LoopType.Yoyo);
    }
}
