using Raylib_cs;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>
/// The desktop's stand-in for a vibration motor: a short, subtle glow along the screen edges for
/// each haptic pulse, stronger for stronger pulses and briefer for sharper ones.
/// </summary>
internal sealed class HapticsPulse : IHapticsDevice
{
    readonly ILog _log;
    float _strength;
    float _duration = 0.2f;
    double _startedAt = double.NegativeInfinity;
    readonly Func<double> _now;

    public HapticsPulse(ILog log, Func<double> realTime)
    {
        _log = log;
        _now = realTime;
    }

    public void Play(in HapticPulse pulse)
    {
        _strength = Math.Clamp(pulse.Intensity, 0f, 1f);
        _duration = 0.28f - 0.14f * Math.Clamp(pulse.Sharpness, 0f, 1f);
        _startedAt = _now();
        if (!_log.IsEnabled(LogLevel.Debug)) return;
        if (pulse.Impact is { } impact) _log.Write(LogLevel.Debug, $"haptics: {impact} impact");
        else _log.Write(LogLevel.Debug, $"haptics: pulse {pulse.Intensity:0.##} / {pulse.Sharpness:0.##}");
    }

    /// <summary>Draws the edge glow over everything else, while a pulse lasts.</summary>
    public void Draw(int width, int height)
    {
        float t = (float)((_now() - _startedAt) / _duration);
        if (t < 0f || t >= 1f) return;
        float fade = (1f - t) * (1f - t);
        byte alpha = (byte)(fade * (40f + 90f * _strength));
        int edge = (int)(Math.Min(width, height) * (0.02f + 0.025f * _strength));
        var glow = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha);
        var none = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0);
        Raylib.DrawRectangleGradientV(0, 0, width, edge, glow, none);
        Raylib.DrawRectangleGradientV(0, height - edge, width, edge, none, glow);
        Raylib.DrawRectangleGradientH(0, 0, edge, height, glow, none);
        Raylib.DrawRectangleGradientH(width - edge, 0, edge, height, none, glow);
    }
}
