/*
 * Checks how game objects behave as a tree: which components a search finds, how a pose passes
 * from parent to child, and what switching off or destroying an object does. Each test creates a
 * HeadlessHost before its first object, since the constructor used here takes only a name and
 * depends on a current engine. The search tests walk the tree from BuildTree, while the pose tests
 * hang a child under the moved, turned and scaled object from MakeParent. World positions come out
 * of float rotation and scale math, so they are compared through AssertNear and not for equality.
 */
using System.Numerics;

namespace Skyslope.Platform.Tests;

public sealed class HierarchyTests
{
    // root ─┬─ a ─┬─ a1
    //       │     └─ a2 (inactive) ── a21
    //       └─ b ─── b1
    static GameObject BuildTree()
    {
        // Siblings are attached in the order the searches must report them, so moving these lines
        // changes the expected strings.
        var root = Node("root", null);
        var a = Node("a", root);
        Node("a1", a);
        var a2 = Node("a2", a);
        Node("a21", a2);
        var b = Node("b", root);
        Node("b1", b);
        // Only a2 is switched off. a21 keeps its own active flag but is inactive through its
        // parent, so a default search must leave out both.
        a2.SetActive(false);
        return root;

        static GameObject Node(string name, GameObject? parent)
        {
            var go = new GameObject(name);
            // The root passes null and stays without a parent.
            if (parent != null) go.transform.SetParent(parent.transform, false);
            go.AddComponent<Plain>();
            return go;
        }
    }

    [Theory]
    [InlineData(false, "root a a1 b b1")]
    [InlineData(true, "root a a1 a2 a21 b b1")]
    public void GetComponentsInChildren_WalksDepthFirst_ParentsBeforeChildren(bool includeInactive, string expected)
    {
        // The host is discarded because only the effect of creating it matters: the objects below
        // are made on its engine.
        _ = new HeadlessHost();
        var root = BuildTree();
        var found = root.GetComponentsInChildren<Plain>(includeInactive);
        Assert.Equal(expected, string.Join(' ', found.Select(p => p.name)));

        // The list starts with a null entry to show that this overload replaces the contents. Had
        // it appended, reading the name of that entry would throw.
        var list = new List<Plain> { null! };
        root.GetComponentsInChildren(list, includeInactive);
        Assert.Equal(expected, string.Join(' ', list.Select(p => p.name)));
    }

    [Fact]
    public void GetComponentInChildren_SkipsInactiveObjectsUnlessAsked()
    {
        _ = new HeadlessHost();
        var root = BuildTree();
        var a2 = root.transform.Find("a")!.Find("a2")!.gameObject;
        // The object the search starts from is itself inactive, so even its own component is
        // passed over.
        Assert.Null(a2.GetComponentInChildren<Plain>());
        Assert.Equal("a2", a2.GetComponentInChildren<Plain>(includeInactive: true)!.name);
        Assert.Equal("root", root.GetComponentInChildren<Plain>()!.name);
        var a21 = a2.transform.GetChild(0);
        // The upward search begins at the object itself, so a21 finds its own component before any
        // ancestor's, although a2 above it is inactive.
        Assert.Equal("a21", a21.GetComponentInParent<Plain>()!.name);
        // Child 1 of root is b and child 0 of b is b1, so the climb to the top starts two levels
        // down.
        Assert.Equal("root", root.transform.GetChild(1).GetChild(0).gameObject.transform.root.name);
    }

    [Fact]
    public void FindObjectOfType_SeesActiveObjectsOnly()
    {
        _ = new HeadlessHost();
        var lone = new GameObject("lone");
        lone.AddComponent<Probe>();
        lone.SetActive(false);
        Assert.Null(Component.FindObjectOfType<Probe>());
        Assert.NotNull(Component.FindObjectOfType<Probe>(includeInactive: true));
        lone.SetActive(true);
        Assert.Same(lone, Component.FindObjectOfType<Probe>()!.gameObject);
    }

    static GameObject MakeParent()
    {
        var p = new GameObject("parent");
        // Offset, rotation about three axes and scale are all set, so a conversion that drops one
        // of them misses the expected values. The scale is uniform, which keeps a rotated child
        // free of shear and lets its world scale be stated exactly.
        p.transform.position = new Vec3(3f, -2f, 5f);
        p.transform.rotation = QuatMath.Euler(10f, 70f, -20f);
        p.transform.localScale = new Vec3(2f, 2f, 2f);
        return p;
    }

    [Fact]
    public void SetParent_KeepsTheWorldPose_WhenWorldPositionStays()
    {
        _ = new HeadlessHost();
        var parent = MakeParent();
        var child = new GameObject("child");
        child.transform.position = new Vec3(1f, 2f, 3f);
        child.transform.rotation = QuatMath.Euler(0f, 45f, 0f);

        // Keeping the world pose means the local one is recomputed against the parent: a world
        // scale of 1 under a parent scale of 2 gives a local scale of 0.5.
        child.transform.SetParent(parent.transform, worldPositionStays: true);
        AssertNear(new Vec3(1f, 2f, 3f), child.transform.position);
        Assert.True(QuatMath.Angle(QuatMath.Euler(0f, 45f, 0f), child.transform.rotation) < 0.01f);
        AssertNear(Vec3.One, child.transform.lossyScale);
        AssertNear(new Vec3(0.5f, 0.5f, 0.5f), child.transform.localScale);

        // Without a parent, local and world space are the same, so the local position must become
        // the old world position.
        child.transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vec3(1f, 2f, 3f), child.transform.localPosition);
    }

    [Fact]
    public void SetParent_KeepsTheLocalPose_WhenWorldPositionDoesNotStay()
    {
        _ = new HeadlessHost();
        var parent = MakeParent();
        var child = new GameObject("child");
        child.transform.localPosition = new Vec3(0f, 0f, 1f);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        AssertNear(new Vec3(0f, 0f, 1f), child.transform.localPosition);
        // The local point (0, 0, 1) is doubled by the parent's scale, turned onto its forward axis
        // and then shifted by its position, hence two times forward.
        AssertNear(parent.transform.position + 2f * parent.transform.forward, child.transform.position);
        // The child already hangs under this parent, so the reverse link would close a loop and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(child.transform, false));
    }

    [Fact]
    public void WorldPose_FollowsAMovingAncestor_AndPointsRoundTrip()
    {
        _ = new HeadlessHost();
        var parent = MakeParent();
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vec3(1f, 0f, 0f);
        // Taken before the parent moves. The child is not touched afterwards, so its new world
        // position can only come from the ancestor.
        var before = child.transform.position;
        parent.transform.position += new Vec3(0f, 10f, 0f);
        AssertNear(before + new Vec3(0f, 10f, 0f), child.transform.position);

        var p = new Vec3(-4f, 7f, 0.5f);
        AssertNear(p, child.transform.InverseTransformPoint(child.transform.TransformPoint(p)));
        AssertNear(p.Normalized(), child.transform.InverseTransformDirection(child.transform.TransformDirection(p.Normalized())));
    }

    [Fact]
    public void Translate_MovesAlongTheObjectsOwnAxes_UnlessWorldIsAsked()
    {
        _ = new HeadlessHost();
        var go = new GameObject("mover");
        // A yaw of 90 degrees turns the object's own forward axis onto world x. The first move
        // therefore ends at (1, 0, 0), and the second, in world space, adds z to give (1, 0, 1).
        go.transform.rotation = QuatMath.Euler(0f, 90f, 0f);
        go.transform.Translate(new Vec3(0f, 0f, 1f));
        AssertNear(new Vec3(1f, 0f, 0f), go.transform.position);
        go.transform.Translate(new Vec3(0f, 0f, 1f), Space.World);
        AssertNear(new Vec3(1f, 0f, 1f), go.transform.position);
    }

    [Fact]
    public void SetActive_OnADestroyedObject_DoesNothing_AndLayersAreChecked()
    {
        var host = new HeadlessHost();
        var go = new GameObject("x");
        // A mask has 32 bits, so layers run from 0 to 31 and 32 is the first value refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
        go.layer = TestLayers.Ground;
        TestLayers.Register(host.Engine);
        Assert.Equal(1 << 8 | 1 << 9, LayerMask.GetMask("Ground", "Rider"));
        // A misspelt name throws instead of quietly adding no bit to the mask.
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Grnd"));
        Component.Destroy(go);
        // The step lets the destruction requested above be carried out before the object is used
        // again.
        host.Step();
        go.SetActive(true);
        Assert.False(go.activeInHierarchy);
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Plain>());
    }

    /// <summary>
    /// Measures one straight-line distance over the three axes. A NaN in either vector fails the
    /// check, because comparing NaN with the tolerance gives false.
    /// </summary>
    internal static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
