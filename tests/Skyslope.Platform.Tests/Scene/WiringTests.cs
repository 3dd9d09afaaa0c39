/*
 * Checks that references marked Wired are set by the time a scene or build is finished. The engine
 * runs the building delegate first, then looks for marked fields that are still null, and only
 * then wakes the objects. If one is unset it throws a WiringException naming component, field and
 * object, and nothing is woken. Follower and Tracker supply the marked fields, and Follower counts
 * its Awake calls.
 */
namespace Skyslope.Platform.Tests;

public sealed class WiringTests
{
    public sealed class Follower : Behaviour
    {
        /// <summary>
        /// The null! only quiets the compiler. The field really is null until a build assigns it,
        /// and that is what the check finds.
        /// </summary>
        [Wired] internal Transform _target = null!;
        [Wired] internal Rigidbody _body = null!;
        internal Transform? _optional = null; // not marked: may stay unset
        public int awakened;

        protected internal override void Awake() => awakened++;
    }

    public sealed class Tracker : Behaviour
    {
        [Wired] internal Template _template = null!;
    }

    [Fact]
    public void SceneStart_NamesTheComponentTheFieldAndTheObject_WhenAReferenceWasNotWired()
    {
        var host = new HeadlessHost();
        Follower follower = null!;
        // The scene is registered here and loaded by hand below, so the exception arises inside
        // the assertion.
        host.Engine.Scenes.Add(_ =>
        {
            var rig = new GameObject("Rig");
            var camera = new GameObject("Camera");
            camera.transform.SetParent(rig.transform, false);
            follower = camera.AddComponent<Follower>();
            // Only _target is left out. The body may sit on another object, as it does here.
            follower._body = rig.AddComponent<Rigidbody>();
        });

        var e = Assert.Throws<WiringException>(() => host.Engine.LoadSceneNow(0));

        Assert.Equal("built with a reference left unset: Follower._target on 'Rig/Camera'", e.Message);
        // Nothing of a mis-wired scene is created, so no component meets the null later.
        Assert.Equal(0, follower.awakened);
        // A later frame must not wake the component either.
        host.Step();
        Assert.Equal(0, follower.awakened);
    }

    [Fact]
    public void Build_ListsEveryUnsetReference_AndTakesAnOptionalOneAsItIs()
    {
        var host = new HeadlessHost();
        var e = Assert.Throws<WiringException>(() => host.Engine.Build(() =>
        {
            var go = new GameObject("Rider");
            go.AddComponent<Follower>();
            go.AddComponent<Tracker>();
            return go;
        }));
        // Problems follow the order in which components were added and, within one, the order of
        // the fields. Follower gives two and Tracker one, and the unmarked _optional is not
        // listed.
        Assert.Equal("built with 3 references left unset: Follower._target on 'Rider'; Follower._body on 'Rider'; " +
            "Tracker._template on 'Rider'", e.Message);
    }

    [Fact]
    public void Build_CreatesTheObjects_WhenEveryReferenceIsWired_InNestedBuildsToo()
    {
        var host = new HeadlessHost();
        var template = new Template("Inner", () => new GameObject("Inner"));
        var follower = host.Engine.Build(() =>
        {
            var go = new GameObject("Rider");
            var f = go.AddComponent<Follower>();
            // Wired after a nested build: the check waits for the outermost build to end.
            var inner = host.Engine.Instantiate(template, go.transform);
            f._target = inner.transform;
            f._body = go.AddComponent<Rigidbody>();
            return f;
        });
        // Exactly one Awake shows that the end of the nested build neither woke the half-wired
        // rider early nor woke it twice.
        Assert.Equal(1, follower.awakened);
    }

    [Fact]
    public void Build_ThatThrows_ReportsItsOwnException_NotTheWiringItDidNotReach()
    {
        var host = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => host.Engine.Build<GameObject>(() =>
        {
            // Both references stay unset, so the wiring check would have something to report if it
            // ran after the failure.
            new GameObject("Rider").AddComponent<Follower>();
            throw new InvalidOperationException("the level file is broken");
        }));
        Assert.IsNotType<WiringException>(e);
        Assert.Equal("the level file is broken", e.Message);
    }
}
