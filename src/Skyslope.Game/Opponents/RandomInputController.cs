using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Made-up pointer input: a tap and a move at creation, then a slowly wandering move every half to two seconds.</summary>
public sealed class RandomInputController : AbstractInputController
{
    internal float _maxWalkAwayArea;
    internal float _inidialDelay;

    bool _shouldUpdate;
    readonly FloatRange _changeInputAfterRange = new(0.5f, 2f);
    float _currentDelay;
    float _elapsedTime;
    Vec3 _previousRandomInput;

    const float InputRadius = 5f;

    protected override void Awake()
    {
        base.Awake();
        FistTapInput();
    }

    void FistTapInput()
    {
        _previousRandomInput = transform.position;
        OnTap(_previousRandomInput);
        OnMove(_previousRandomInput + InputRadius * transform.forward);
        _shouldUpdate = true;
        _currentDelay = _inidialDelay;
    }

    // Outside the walk-away area every new direction pulls back towards the origin.
    Vec3 GetInputDirection()
    {
        var position = transform.position;
        if (position.Length() > _maxWalkAwayArea) return -position;
        return Rng.insideUnitSphere;
    }

    protected override void Update()
    {
        if (!_shouldUpdate) return;
        if (_elapsedTime > _currentDelay)
        {
            _currentDelay = _changeInputAfterRange.RandomValueInRange;
            _elapsedTime = 0f;
            var g = GetInputDirection();
            g.Y = 0f;
            var v = (g + _previousRandomInput).Normalized() * InputRadius;
            OnMove(v);
            _previousRandomInput = v;
        }
        _elapsedTime += Time.deltaTime;
    }
}
