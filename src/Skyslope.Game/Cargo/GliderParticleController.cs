using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Air-time effects of a rider: the wheels turn sideways and two effect objects appear while it flies,
/// and go back on landing. Each show or hide is one sequence; starting one cancels the other.
/// </summary>
public sealed class GliderParticleController : Behaviour
{
    const float StepDuration = 0.2f;
    static readonly Vec3 LeftWheelOut = new(0f, -90f, 0f);
    static readonly Vec3 RightWheelOut = new(0f, 90f, 0f);

    [Wired] internal ModeChanger _modeChanger = null!; // wired with the rider
    [Wired] internal Transform _left = null!;          // left effect object
    [Wired] internal Transform _right = null!;         // right effect object
    [Wired] internal Transform _leftWheel = null!;
    [Wired] internal Transform _rightWheel = null!;

    // Sequences are recycled once they end, so only a version-checked handle is kept: killing through it
    // never reaches a sequence that has since been reused by someone else.
    TweenHandle _seq;
    bool _isShown;

    Action? _activateEffects;
    Action? _markShown;
    Action? _finishHide;

    /// <summary>True from the end of a show until the end of the following hide.</summary>
    public bool IsShown => _isShown;

    public bool IsGliderOpened => _modeChanger.mode == PlayMode.Gilder;

    protected override void Awake()
    {
        _activateEffects = ActivateEffects;
        _markShown = MarkShown;
        _finishHide = FinishHide;
    }

    /// <summary>Turns the wheels outwards, then brings the effects in; shown after 0.4 s.</summary>
    public void ShowParticle()
    {
        _seq.Kill();
        var seq = Tweens.Sequence().SetRecyclable(true);
        seq.Append(_leftWheel.DOLocalRotate(LeftWheelOut, StepDuration));
        seq.Join(_rightWheel.DOLocalRotate(RightWheelOut, StepDuration));
        _left.localScale = Vec3.One;
        _right.localScale = Vec3.One;
        seq.AppendCallback(_activateEffects!);
        seq.Append(_left.DOScale(1f, StepDuration));
        seq.Join(_right.DOScale(1f, StepDuration));
        seq.AppendCallback(_markShown!);
        _seq = seq.Handle;
    }

    /// <summary>Undoes the speed scaling, turns the wheels back, then hides the effects.</summary>
    public void HideParticle()
    {
        _seq.Kill();
        var seq = Tweens.Sequence().SetRecyclable(true);
        seq.Append(_left.DOScale(1f, StepDuration));
        seq.Join(_right.DOScale(1f, StepDuration));
        seq.Append(_leftWheel.DOLocalRotate(Vec3.Zero, StepDuration));
        seq.Join(_rightWheel.DOLocalRotate(Vec3.Zero, StepDuration));
        seq.OnComplete(_finishHide!);
        _seq = seq.Handle;
    }

    /// <summary>Puts the wheels straight and the effects away at once, as a rider put back on the start grid stands.</summary>
    public void HideAtOnce()
    {
        _seq.Kill();
        _leftWheel.localRotation = Quat.Identity;
        _rightWheel.localRotation = Quat.Identity;
        SetNewScale(1f);
        FinishHide();
    }

    /// <summary>Scales both effects at once; the camera follower calls it each frame from the speed.</summary>
    public void SetNewScale(float scale)
    {
        _left.localScale = new Vec3(scale);
        _right.localScale = new Vec3(scale);
    }

    void ActivateEffects()
    {
        _left.gameObject.SetActive(true);
        _right.gameObject.SetActive(true);
    }

    void MarkShown() => _isShown = true;

    void FinishHide()
    {
        _left.gameObject.SetActive(false);
        _right.gameObject.SetActive(false);
        _isShown = false;
    }
}
