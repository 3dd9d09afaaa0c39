/*
 * Follows GliderParticleController through showing and hiding a rider's air effects, including one
 * interrupting the other. A show first turns the wheels out, then activates the two effect
 * objects, and only later reports IsShown; a hide turns the wheels back and switches the effects
 * off. Rig builds a bare rider with just the parts the controller is wired to, and Seconds moves
 * time on in frames of 0.02 s.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class GliderEffectsTests
{
    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public GliderParticleController Effects = null!;
        public ModeChanger Modes = null!;
        public GameObject Left = null!, Right = null!;
        public Transform LeftWheel = null!, RightWheel = null!;

        public Rig(HeadlessHost? host = null)
        {
            // A host passed in lets two riders live in one engine and share its clock.
            Host = host ?? new HeadlessHost();
            Host.Engine.Build(() =>
            {
                var root = new GameObject("Rider");
                GameObject Child(string name)
                {
                    var go = new GameObject(name);
                    go.transform.SetParent(root.transform, false);
                    return go;
                }
                Left = Child("Left");
                Right = Child("Right");
                // The effects start switched off, so finding them active later proves that the
                // show did it.
                Left.SetActive(false);
                Right.SetActive(false);
                LeftWheel = Child("LeftWheel").transform;
                RightWheel = Child("RightWheel").transform;
                Modes = root.AddComponent<ModeChanger>();
                Effects = root.AddComponent<GliderParticleController>();
                Effects._modeChanger = Modes;
                Effects._left = Left.transform;
                Effects._right = Right.transform;
                Effects._leftWheel = LeftWheel;
                Effects._rightWheel = RightWheel;
                return root;
            });
            Host.Step(0.02f);
        }

        public void Seconds(float s)
        {
            // Rounded, since the float division can land just under a whole number and a plain
            // cast would then drop a frame.
            for (int i = 0; i < (int)MathF.Round(s / 0.02f); i++) Host.Step(0.02f);
        }
    }

    [Fact]
    public void Show_TurnsTheWheelsOut_ThenActivatesTheEffects_ThenCountsAsShown()
    {
        var rig = new Rig();
        rig.Effects.ShowParticle();

        rig.Seconds(0.1f);
        Assert.False(rig.Left.activeSelf);
        // Now 0.24 s in: the effects are on, but the show still has a stretch to run before it
        // counts as shown.
        rig.Seconds(0.14f);
        Assert.True(rig.Left.activeSelf);
        Assert.True(rig.Right.activeSelf);
        // Euler angles may read back as 270 for -90; DeltaAngle brings both to the same signed
        // value.
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, rig.LeftWheel.localEulerAngles.Y), 1);
        Assert.Equal(90f, Mathf.DeltaAngle(0f, rig.RightWheel.localEulerAngles.Y), 1);
        Assert.False(rig.Effects.IsShown);
        rig.Seconds(0.2f);
        Assert.True(rig.Effects.IsShown);
    }

    [Fact]
    public void HideDuringShow_NeverActivatesTheEffects_AndTurnsTheWheelsBack()
    {
        var rig = new Rig();
        rig.Effects.ShowParticle();
        rig.Seconds(0.1f);

        // At 0.1 s the wheels are still turning and the effects not yet active, so the hide must
        // also stop the activation that was to follow.
        rig.Effects.HideParticle();
        rig.Seconds(0.5f);

        Assert.False(rig.Left.activeSelf);
        Assert.False(rig.Effects.IsShown);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rig.LeftWheel.localEulerAngles.Y), 1);
    }

    [Fact]
    public void ShowDuringHide_KeepsTheEffectsAndShowsAgain()
    {
        var rig = new Rig();
        rig.Effects.ShowParticle();
        rig.Seconds(0.5f);
        // A scale other than 1 makes the last check count: showing again has to bring it back to
        // 1.
        rig.Effects.SetNewScale(2.5f);
        rig.Effects.HideParticle();
        rig.Seconds(0.1f);
        Assert.True(rig.Effects.IsShown); // still true while hiding

        rig.Effects.ShowParticle();
        rig.Seconds(0.5f);

        Assert.True(rig.Left.activeSelf);
        Assert.True(rig.Effects.IsShown);
        Assert.Equal(1f, rig.Left.transform.localScale.X, 3);
    }

    // Finished sequences are reused: the one a rider's landing would cancel may by then belong to another
    // rider's take-off, which must go on.
    [Fact]
    public void LandingAfterAFinishedShow_LeavesAnotherRidersShowRunning()
    {
        var a = new Rig();
        var b = new Rig(a.Host);
        a.Effects.ShowParticle();
        a.Seconds(0.5f);
        Assert.True(a.Effects.IsShown);

        // Started only after the first rider's show has ended, so this one may be given the
        // sequence that show used.
        b.Effects.ShowParticle();
        b.Seconds(0.02f);
        a.Effects.HideParticle();
        // The host is shared, so this moves the second rider's show on as well, to 0.52 s, past
        // its end.
        a.Seconds(0.5f);

        Assert.False(a.Effects.IsShown);
        Assert.True(b.Effects.IsShown);
        Assert.True(b.Left.activeSelf);
    }

    [Fact]
    public void IsGliderOpened_FollowsTheModeAtOnce()
    {
        var rig = new Rig();
        Assert.False(rig.Effects.IsGliderOpened);
        // No frame runs between setting the mode and reading the property, so a value refreshed
        // once a frame would fail here.
        rig.Modes.mode = PlayMode.Gilder;
        Assert.True(rig.Effects.IsGliderOpened);
    }
}
