using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Recognises vertical swipes of the pointer.</summary>
/// <remarks>
/// While the pointer moves, a swipe is a stroke of at most about <see cref="swipeWindow"/> seconds of real time: its
/// vertical travel must be longer than the threshold and than its sideways path. A slow
/// drift of the hand while steering, or a drag that is mostly sideways, then never opens or folds the glider, and a
/// flick counts whether the button was held through the steering before it or pressed afresh.
/// </remarks>
public sealed class SwipeDetector : SingletonMB<SwipeDetector>
{
    public event Action? SwipeUpEvent;
    public event Action? SwipeDownEvent;

    public bool detectSwipeAfterRelease;

    /// <summary>Vertical travel a swipe must exceed, in input units (camera frame, 100 units ahead).</summary>
    public float swipeThreshold = 3f;

    /// <summary>Seconds; a release is examined only for a press shorter than this.</summary>
    public float maxSwipeDuration = 0.5f;

    /// <summary>
    /// Seconds of real time a stroke is measured over while the pointer moves: the threshold's travel in this time is
    /// the slowest flick (12 units a second, about 75 px a second in a 720-pixel-high window). Real time, so that the
    /// hand is judged alike in the swipe hint's slow motion.
    /// </summary>
    public float swipeWindow = 0.25f;

    AbstractInputController _mouseInputController = null!; // taken at start
    /// <summary>
    /// The latest position seen, whatever the name says; fingerUpPos is the anchor it is measured
    /// from.
    /// </summary>
    Vec2 fingerDownPos;
    Vec2 fingerUpPos;
    float _elapsedDuration;

    // The pointer's positions since the press or the last swipe, newest last, with the real seconds of the press they
    // were at; a ring, so moving allocates nothing. Long enough for the window at several hundred frames a second.
    const int StrokeCapacity = 128;
    readonly Vec2[] _strokePositions = new Vec2[StrokeCapacity];
    readonly float[] _strokeTimes = new float[StrokeCapacity];
    int _strokeStart, _strokeCount;
    float _strokeClock;

    /// <summary>Upward swipes recognised since the scene loaded (the state log reports them).</summary>
    public int UpSwipes { get; private set; }

    /// <summary>Downward swipes recognised since the scene loaded.</summary>
    public int DownSwipes { get; private set; }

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
        _strokeClock = 0f;
        RestartStroke();
    }

    void OnMove(Vec3 position)
    {
        _elapsedDuration += Time.deltaTime;
        _strokeClock += RealFrameTime();
        if (detectSwipeAfterRelease) return;
        fingerDownPos = new Vec2(position.X, position.Y);
        DetectStroke();
    }

    void OnRelease(Vec3 position)
    {
        _strokeClock += RealFrameTime();
        if (_elapsedDuration < maxSwipeDuration)
        {
            fingerDownPos = new Vec2(position.X, position.Y);
            if (detectSwipeAfterRelease) DetectSwipe();
            else DetectStroke();
        }
        _elapsedDuration = 0f;
    }

    // The whole travel since the press or the last swipe.
    void DetectSwipe() => DetectSwipe(fingerUpPos, HorizontalMoveValue());

    // A stroke ending now that began at any position of the last window (back to the newest one at least a window
    // old, or the oldest there is): its vertical travel against its sideways path, so that steering back and forth
    // counts as sideways however it nets out, and a flick at the end of a long sideways drag is measured from where
    // the flick began.
    void DetectStroke()
    {
        PushStroke(fingerDownPos);
        float since = _strokeClock - swipeWindow;
        float sideways = 0f;
        for (int i = _strokeCount - 2; i >= 0; i--)
        {
            var from = StrokeAt(i);
            sideways += MathF.Abs(StrokeAt(i + 1).X - from.X);
            float vertical = MathF.Abs(fingerDownPos.Y - from.Y);
            // A stroke longer than the window, as across a frame the machine took long over, must have the speed of
            // a flick: the creep of a hand through a stalled second is no swipe.
            float span = _strokeClock - _strokeTimes[(_strokeStart + i) % StrokeCapacity];
            float needed = swipeWindow > 0f && span > swipeWindow ? swipeThreshold * span / swipeWindow : swipeThreshold;
            if (vertical > needed && vertical > sideways)
            {
                DetectSwipe(from, sideways);
                return;
            }
            if (_strokeTimes[(_strokeStart + i) % StrokeCapacity] <= since) return;
        }
    }

    void DetectSwipe(Vec2 from, float horizontal)
    {
        float vertical = MathF.Abs(fingerDownPos.Y - from.Y);
        if (!(vertical > swipeThreshold)) return;
        if (!(vertical > horizontal)) return;
        float dy = fingerDownPos.Y - from.Y;
        if (dy > 0f)
        {
            UpSwipes++;
            SwipeUpEvent?.Invoke();
        }
        else if (dy < 0f)
        {
            DownSwipes++;
            SwipeDownEvent?.Invoke();
        }
        fingerUpPos = fingerDownPos;
        RestartStroke();
    }

    void RestartStroke()
    {
        _strokeStart = 0;
        _strokeCount = 0;
        PushStroke(fingerDownPos);
    }

    void PushStroke(Vec2 position)
    {
        if (_strokeCount == StrokeCapacity)
        {
            _strokeStart = (_strokeStart + 1) % StrokeCapacity;
            _strokeCount--;
        }
        int at = (_strokeStart + _strokeCount) % StrokeCapacity;
        _strokePositions[at] = position;
        _strokeTimes[at] = _strokeClock;
        _strokeCount++;
    }

    Vec2 StrokeAt(int i) => _strokePositions[(_strokeStart + i) % StrokeCapacity];

    static float RealFrameTime()
    {
        float dt = Time.unscaledDeltaTime;
        return float.IsFinite(dt) && dt > 0f ? dt : 0f;
    }

    float VerticalMoveValue() => MathF.Abs(fingerDownPos.Y - fingerUpPos.Y);

    float HorizontalMoveValue() => MathF.Abs(fingerDownPos.X - fingerUpPos.X);
}
