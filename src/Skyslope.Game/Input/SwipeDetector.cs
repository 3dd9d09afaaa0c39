/*
 * Turns the input controller's tap, move and release events into swipe-up and swipe-down events. A
 * tap sets an anchor, and later positions are measured against it. Each swipe found moves the
 * anchor to the current point, so one long drag can raise several.
 */
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Recognises vertical swipes of the pointer.</summary>
public sealed class SwipeDetector : SingletonMB<SwipeDetector>
{
    public event Action? SwipeUpEvent;
    public event Action? SwipeDownEvent;

    public bool detectSwipeAfterRelease;

    /// <summary>Vertical travel a swipe must exceed, in input units (camera frame, 100 units ahead).</summary>
    public float swipeThreshold = 3f;

    /// <summary>Seconds; a release is examined only for a press shorter than this.</summary>
    public float maxSwipeDuration = 0.5f;

    AbstractInputController _mouseInputController = null!; // taken at start
    /// <summary>
    /// The latest position seen, whatever the name says; fingerUpPos is the anchor it is measured
    /// from.
    /// </summary>
    Vec2 fingerDownPos;
    Vec2 fingerUpPos;
    float _elapsedDuration;

    protected override void Start()
    {
        _mouseInputController = AbstractInputController.Instance!;
        _mouseInputController.MouseTapEvent += OnTap;
        _mouseInputController.MouseMoveEvent += OnMove;
        _mouseInputController.MouseReleaseEvent += OnRelease;
    }

    void OnTap(Vec3 position)
    {
        fingerDownPos = new Vec2(position.X, position.Y);
        fingerUpPos = fingerDownPos;
        _elapsedDuration = 0f;
    }

    void OnMove(Vec3 position)
    {
        _elapsedDuration += Time.deltaTime;
        // In this mode moves only add to the press time, and the release alone is tested.
        if (detectSwipeAfterRelease) return;
        fingerDownPos = new Vec2(position.X, position.Y);
        DetectSwipe();
    }

    void OnRelease(Vec3 position)
    {
        if (_elapsedDuration < maxSwipeDuration)
        {
            fingerDownPos = new Vec2(position.X, position.Y);
            DetectSwipe();
        }
        _elapsedDuration = 0f;
    }

    void DetectSwipe()
    {
        if (!(VerticalMoveValue() > swipeThreshold)) return;
        // At 4 up and 5 sideways nothing is raised and the anchor stays, so more vertical travel
        // can still complete the swipe.
        if (!(VerticalMoveValue() > HorizontalMoveValue())) return;
        float dy = fingerDownPos.Y - fingerUpPos.Y;
        if (dy > 0f) SwipeUpEvent?.Invoke();
        else if (dy < 0f) SwipeDownEvent?.Invoke();
        // With the default threshold, a swipe raised at Y 4 needs Y above 7 for the next one up.
        fingerUpPos = fingerDownPos;
    }

    float VerticalMoveValue() => MathF.Abs(fingerDownPos.Y - fingerUpPos.Y);

    float HorizontalMoveValue() => MathF.Abs(fingerDownPos.X - fingerUpPos.X);
}
