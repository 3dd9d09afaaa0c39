using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>
/// The mixer's work for one frame at 60 frames a second (800 stereo frames) under a heavy load: every voice busy, a
/// pickup started each frame, the wind and the wheels' rolling moving and a piece of music played live, cross-fading
/// to the menu piece and back. The memory column must read zero.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    readonly float[] _frame = new float[800 * AudioOutput.Channels];
    AudioMixer _mixer = null!; // made in Setup
    SoundBank _bank = null!;
    int _n;

    [GlobalSetup]
    public void Setup()
    {
        _bank = SoundBank.Shared;
        _mixer = new AudioMixer();
        _mixer.SetMusic(_bank.ThemeMusic[6], 0f);
        for (int i = 0; i < AudioMixer.MaxVoices; i++) _mixer.Play(_bank.FinishFirst, 0.3f, 0f, 1f);
    }

    [Benchmark]
    public void Frame()
    {
        int n = ++_n;
        _mixer.Play(_bank.Pickup, 0.4f, 0f, GameSounds.PickupRate(n % GameSounds.ChainSteps.Length));
        if (n % 8 == 0) _mixer.Play(_bank.FinishFirst, 0.3f);
        _mixer.SetWind((n % 100) / 100f, 300f + 20f * (n % 100));
        _mixer.SetRolling(n % 60 < 40 ? 0.06f : 0f, (n % 100) / 100f);
        if (n % 240 == 0) _mixer.SetMusic(n % 480 == 0 ? _bank.ThemeMusic[6] : _bank.MenuMusic, 1.5f);
        _mixer.Render(_frame);
    }
}
