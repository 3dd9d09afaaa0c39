/*
 * Checks the random input source through the events it raises. Rig builds a scene holding one such
 * controller and records each tap, move and release with its position and frame. Creation already
 * raises two events, a tap and a first move, so the random moves begin at index 1 of the moves.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class RandomInputControllerTests
{
    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public readonly List<(char Kind, Vec3 Position, int Frame)> Events = new();

        public Rig(Vec3 position, float area, float delay = 0f)
        {
            Host = new HeadlessHost(e =>
            {
                // Position, area and delay are set inside the build callback, before the
                // controller's creation step reads them.
                var go = new GameObject("random");
                go.transform.position = position;
                var c = go.AddComponent<RandomInputController>();
                c._maxWalkAwayArea = area;
                c._inidialDelay = delay;
                // Subscribed before its creation step runs, so the first tap and move arrive too.
                c.MouseTapEvent += p => Events.Add(('T', p, e.Clock.frameCount));
                c.MouseMoveEvent += p => Events.Add(('M', p, e.Clock.frameCount));
                c.MouseReleaseEvent += p => Events.Add(('R', p, e.Clock.frameCount));
            });
        }
    }

    [Fact]
    public void Creation_RaisesATapAndAMoveFiveAhead_ThenTheFirstRandomMoveComesInTheSecondFrame()
    {
        // The first move lies 5 further along z than the object: from (1, 2, 3) to (1, 2, 8).
        var rig = new Rig(new Vec3(1f, 2f, 3f), area: 100f);
        Assert.Equal(2, rig.Events.Count);
        Assert.Equal(('T', new Vec3(1f, 2f, 3f)), (rig.Events[0].Kind, rig.Events[0].Position));
        Assert.Equal(('M', new Vec3(1f, 2f, 8f)), (rig.Events[1].Kind, rig.Events[1].Position));

        rig.Host.Step();
        Assert.Equal(2, rig.Events.Count);
        rig.Host.Step();
        Assert.Equal(3, rig.Events.Count);
        Assert.Equal(5f, rig.Events[2].Position.Length(), 3);
    }

    [Fact]
    public void Moves_KeepLengthFive_ComeEveryHalfToTwoSeconds_AndNeverARelease()
    {
        var rig = new Rig(Vec3.Zero, area: 100f);
        rig.Host.Run(60 * 60);
        var moves = rig.Events.FindAll(e => e.Kind == 'M');
        Assert.DoesNotContain(rig.Events, e => e.Kind == 'R');
        // In 3600 steps, waits of 2 seconds give about 30 moves and waits of half a second about
        // 120; the upper bound adds the two that come at the start.
        Assert.InRange(moves.Count, 30, 122);
        // Starts at 2 because the gap between the creation move and the first random one is only a
        // couple of frames, not a drawn wait.
        for (int i = 2; i < moves.Count; i++)
        {
            Assert.Equal(5f, moves[i].Position.Length(), 3);
            Assert.InRange(moves[i].Frame - moves[i - 1].Frame, 30, 122);
        }
    }

    [Fact]
    public void OutsideTheArea_EveryDirectionPullsBackToTheOrigin_AndAnExactCancelGivesZero()
    {
        var rig = new Rig(new Vec3(100f, 0f, 0f), area: 10f);
        rig.Host.Run(60 * 8);
        var moves = rig.Events.FindAll(e => e.Kind == 'M');
        // Guards the loop below, which would check too little or nothing if few moves had come; 8
        // seconds with waits of up to 2 leave room for four.
        Assert.True(moves.Count >= 4);
        // The pull (-100, 0, 0) exactly cancels the start position: zero; then (-5, 0, 0) every time.
        Assert.Equal(Vec3.Zero, moves[1].Position);
        for (int i = 2; i < moves.Count; i++) Assert.Equal(new Vec3(-5f, 0f, 0f), moves[i].Position);
    }

    [Fact]
    public void InitialDelay_HoldsBackTheFirstRandomMove()
    {
        var rig = new Rig(Vec3.Zero, area: 100f, delay: 1f);
        // After one second of delay only the two creation events may exist; the few extra steps
        // cover the frames the first random move needs in any case.
        rig.Host.Run(60);
        Assert.Equal(2, rig.Events.Count);
        rig.Host.Run(3);
        Assert.Equal(3, rig.Events.Count);
    }
}
