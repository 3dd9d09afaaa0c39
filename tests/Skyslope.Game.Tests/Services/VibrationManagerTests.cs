/*
 * Checks the gate in VibrationManager that lets at most one haptic through per frame, and the
 * switch that turns haptics off and on. Scene sets up the manager, a Caller whose delegates run
 * inside the frame's updates and physics steps, and the haptics service whose history the tests
 * read. Requests made between two host steps count as one frame, so a test steps the host to open
 * the gate again.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class VibrationManagerTests
{
    /// <summary>
    /// Lets a test run code inside the frame loop, where the order of physics steps and updates
    /// matters; an unset delegate does nothing.
    /// </summary>
    sealed class Caller : Behaviour
    {
        public Action? onUpdate, onStep;
        protected override void Update() => onUpdate?.Invoke();
        protected override void FixedUpdate() => onStep?.Invoke();
    }

    static (HeadlessHost host, Haptics haptics, Caller caller) Scene()
    {
        var host = new HeadlessHost();
        new GameObject("Vibration").AddComponent<VibrationManager>();
        var caller = new GameObject("Caller").AddComponent<Caller>();
        // One frame first, so the gate is open whatever an earlier game on this thread left behind.
        host.Step();
        return (host, host.Engine.GetService<Haptics>(), caller);
    }

    [Fact]
    public void SecondHapticInAFrame_IsDropped_AndTheNextFramePlaysAgain()
    {
        var (host, haptics, caller) = Scene();
        caller.onUpdate = () =>
        {
            VibrationManager.OnSoftImpact();
            VibrationManager.OnHitMultiplier();
            VibrationManager.OnStep();
        };
        host.Step();
        // The first request wins and the later two are dropped rather than queued.
        Assert.Equal(new HapticImpact?[] { HapticImpact.Soft }, haptics.History.Select(p => p.Impact));
        host.Step();
        Assert.Equal(2, haptics.PlayedCount);
    }

    [Fact]
    public void SeveralPhysicsStepsInOneFrame_PlayAtMostOneHaptic()
    {
        var (host, haptics, caller) = Scene();
        int steps = 0;
        caller.onStep = () => { steps++; VibrationManager.OnRigidImpact(); };
        caller.onUpdate = VibrationManager.OnConsumeWood;
        host.Step(0.1f);
        // A frame of 0.1 s holds five physics steps. They run before Update, so the first rigid
        // impact takes the frame's only place and the wood haptic is dropped too.
        Assert.Equal(5, steps);
        var pulse = Assert.Single(haptics.History);
        Assert.Equal(HapticImpact.Rigid, pulse.Impact);
    }

    [Fact]
    public void TogglingOff_StoresZero_AndPlaysNothing_TogglingOn_StoresOne_AndPlaysPastTheGate()
    {
        var (host, haptics, caller) = Scene();
        VibrationManager.OnHapticStateChanged(false);
        // The fallback of 1 differs from the expected 0, so a key that was never written would
        // fail here.
        Assert.Equal(0, PrefsStore.GetInt(VibrationManager.IsVibrationOn, 1));
        Assert.False(haptics.hapticsEnabled);
        Assert.Equal(0, haptics.PlayedCount);

        VibrationManager.OnExchangeWood(); // closes the gate for this frame
        VibrationManager.OnHapticStateChanged(true);
        Assert.Equal(1, PrefsStore.GetInt(VibrationManager.IsVibrationOn, 0));
        Assert.True(haptics.hapticsEnabled);
        // The wood haptic was asked for while haptics were off and played nothing, so the only
        // entry is the toggle's own soft impact, played although the gate was closed.
        Assert.Equal(new HapticImpact?[] { HapticImpact.Soft }, haptics.History.Select(p => p.Impact));

        // The toggle's own impact neither reads nor closes the gate.
        host.Step();
        VibrationManager.OnHapticStateChanged(true);
        VibrationManager.OnHitMultiplier();
        // The medium impact comes through in the same frame as the toggle's second soft one, which
        // shows that the toggle left the gate open.
        Assert.Equal(new HapticImpact?[] { HapticImpact.Soft, HapticImpact.Soft, HapticImpact.Medium }, haptics.History.Select(p => p.Impact));
        _ = caller;
    }

    [Fact]
    public void WithHapticsOff_ARequestStillClosesTheGateForTheFrame()
    {
        var (host, haptics, _) = Scene();
        VibrationManager.Init(false);
        VibrationManager.OnSoftImpact();
        VibrationManager.Init(true);
        Assert.False(PrefsStore.HasKey(VibrationManager.IsVibrationOn)); // Init stores nothing
        VibrationManager.OnSoftImpact();
        // Haptics are on again, but the request made while they were off has used up this frame.
        Assert.Equal(0, haptics.PlayedCount);
        host.Step();
        VibrationManager.OnSoftImpact();
        Assert.Equal(1, haptics.PlayedCount);
    }
}
