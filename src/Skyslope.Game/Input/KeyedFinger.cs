using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A finger made of keys and a gamepad, for the input controller to raise as taps, moves and releases, so the
/// drive, the swipe detector and the swipe hint see keyboard and pad play as they see a drag.
/// </summary>
/// <remarks>
/// The finger is down while a race key or pad control is held. Steering slides it sideways by
/// <see cref="SteerPerSixtieth"/> camera units a sixtieth of a second at full deflection (the drive turns by the
/// sideways speed, as it does for a drag of the mouse at that speed); a flick makes a fresh press and moves it
/// <see cref="FlickDistance"/> units up or down in one frame, which the swipe detector reads as a swipe whatever
/// the sideways travel before it. The mapping is written down in the README.
/// </remarks>
public sealed class KeyedFinger
{
    /// <summary>Sideways travel a sixtieth of a second at full deflection and 100 % sensitivity, in camera units on the input plane (about 1.2 % of the screen width).</summary>
    public const float SteerPerSixtieth = 2.4f;

    /// <summary>Travel of a flick, in camera units: twice the swipe detector's threshold.</summary>
    public const float FlickDistance = 6f;

    /// <summary>Stick deflection below which the stick counts as centred.</summary>
    public const float StickDeadZone = 0.2f;

    public enum Event : byte { None, Tap, Move, Release }

    Vec2 _position;
    int _flick;
    bool _retap;

    /// <summary>Whether the finger is down (a tap was raised and no release since).</summary>
    public bool IsDown { get; private set; }

    /// <summary>The finger's position in the controller's units (camera frame, 100 units ahead); it starts from 0 at every tap.</summary>
    public Vec3 Position => new(_position, 0f);

    /// <summary>What this frame's keys and pad ask of the race.</summary>
    public readonly record struct Intent(bool Held, bool StartHeld, float Steer, int Flick, InputDevice? Device);

    /// <summary>Reads the race's keys and the pad out of this frame's input.</summary>
    public static Intent Read(InputState input, KeyBindings keys)
    {
        var pad = input.Gamepad;
        float steer = 0f;
        if (keys.IsHeld(input, InputAction.SteerRight)) steer += 1f;
        if (keys.IsHeld(input, InputAction.SteerLeft)) steer -= 1f;
        bool keyHeld = steer != 0f || keys.IsHeld(input, InputAction.Start) || keys.IsHeld(input, InputAction.Glide) || keys.IsHeld(input, InputAction.Land);
        bool keyStart = keys.IsHeld(input, InputAction.Start) || keys.IsHeld(input, InputAction.Glide);
        int flick = keys.WentDown(input, InputAction.Glide) ? 1 : keys.WentDown(input, InputAction.Land) ? -1 : 0;

        bool padHeld = false, padStart = false;
        float stick = 0f;
        if (pad.connected)
        {
            stick = StickValue(pad.leftX);
            if (pad.IsHeld(GamepadButtons.DPadRight)) stick += 1f;
            if (pad.IsHeld(GamepadButtons.DPadLeft)) stick -= 1f;
            padStart = pad.IsHeld(GamepadButtons.A | GamepadButtons.RightTrigger);
            padHeld = padStart || stick != 0f || pad.IsHeld(GamepadButtons.B | GamepadButtons.DPadUp | GamepadButtons.DPadDown);
            var pressed = input.GamepadPressed;
            if (flick == 0) flick = (pressed & (GamepadButtons.A | GamepadButtons.DPadUp)) != 0 ? 1 : (pressed & (GamepadButtons.B | GamepadButtons.DPadDown)) != 0 ? -1 : 0;
        }

        InputDevice? device = null;
        // A press a menu took is still the player's device.
        if (input.AnyKeyDownRaw) device = InputDevice.Keyboard;
        if (pad.connected && (input.GamepadPressedRaw != GamepadButtons.None || stick != 0f)) device = InputDevice.Gamepad;
        return new Intent(keyHeld || padHeld, keyStart || padStart, Math.Clamp(steer + stick, -1f, 1f), flick, device);
    }

    /// <summary>Stick deflection past the dead zone, rescaled to 0..1 with its sign.</summary>
    public static float StickValue(float raw)
    {
        if (!float.IsFinite(raw)) return 0f;
        float a = MathF.Abs(raw);
        if (a <= StickDeadZone) return 0f;
        return MathF.Sign(raw) * MathF.Min((a - StickDeadZone) / (1f - StickDeadZone), 1f);
    }

    /// <summary>
    /// Advances the finger by one frame and says which event to raise at <see cref="Position"/>.
    /// <paramref name="flicks"/> is false while flicks must not open the glider (before the race, where the same
    /// keys start it); <paramref name="steerScale"/> multiplies <see cref="SteerPerSixtieth"/>: the sensitivity times
    /// the sixtieths of a second the frame lasted.
    /// </summary>
    public Event Step(in Intent intent, bool flicks, float steerScale)
    {
        if (flicks && intent.Flick != 0 && _flick == 0)
        {
            _flick = intent.Flick;
            _retap = IsDown;
        }
        _position.X += intent.Steer * SteerPerSixtieth * steerScale;

        if (!IsDown)
        {
            if (!intent.Held && _flick == 0) return Event.None;
            IsDown = true;
            _retap = false;
            _position = Vec2.Zero;
            return Event.Tap;
        }
        if (_retap)
        {
            // A release and a fresh press, so the swipe is measured from here and not against the sideways
            // travel of the steering before it.
            _retap = false;
            IsDown = false;
            return Event.Release;
        }
        if (_flick != 0)
        {
            _position.Y += _flick * FlickDistance;
            _flick = 0;
            return Event.Move;
        }
        if (!intent.Held)
        {
            IsDown = false;
            return Event.Release;
        }
        return Event.Move;
    }

    /// <summary>Lets go without an event: the mouse took over, or race input stopped.</summary>
    public void Cancel()
    {
        IsDown = false;
        _flick = 0;
        _retap = false;
    }
}
