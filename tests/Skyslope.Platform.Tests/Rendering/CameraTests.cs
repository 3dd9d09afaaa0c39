/*
 * Pins down the camera's conventions on a 1280 by 720 screen: pixels counted from the bottom left,
 * +x to the right, +y up, and Z holding the depth along the view direction. MakeCamera() places a
 * camera in a headless host, and the tests then compare the conversions with each other: world to
 * screen, screen to world, pixel to ray, and the raw matrices. The last test covers how
 * Camera.main chooses.
 */
namespace Skyslope.Platform.Tests;

public sealed class CameraTests
{
    static Camera MakeCamera(HeadlessHost host, Vec3 position, Quat rotation, float fov = 60f)
    {
        var go = new GameObject(host.Engine, "Camera");
        go.transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Fact]
    public void WorldToScreenPoint_PutsPlusXOnTheRight_AndPlusYAtTheTop()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, Vec3.Zero, Quat.Identity);
        var right = cam.WorldToScreenPoint(new Vec3(3f, 0f, 10f));
        var up = cam.WorldToScreenPoint(new Vec3(0f, 3f, 10f));
        var centre = cam.WorldToScreenPoint(new Vec3(0f, 0f, 10f));
        Assert.True(right.X > 640f, $"+x drawn at x = {right.X}");
        Assert.True(up.Y > 360f, $"+y drawn at y = {up.Y} (origin bottom left)");
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        // Z is the distance ahead of the camera in world units, not a depth-buffer value between 0
        // and 1.
        Assert.Equal(10f, centre.Z, 4);
    }

    [Fact]
    public void WorldToScreenPoint_FollowsTheCameraYaw()
    {
        var host = new HeadlessHost();
        // Yawed +90° the camera looks along +x; its right is then −z.
        var cam = MakeCamera(host, Vec3.Zero, QuatMath.Euler(0f, 90f, 0f));
        var ahead = cam.WorldToScreenPoint(new Vec3(10f, 0f, 0f));
        var minusZ = cam.WorldToScreenPoint(new Vec3(10f, 0f, -3f));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(10f, ahead.Z, 3);
        // The point at z = −3 lies to the camera's right after the turn. A yaw in the wrong
        // direction would put both points behind the camera.
        Assert.True(minusZ.X > 640f);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1280f, 720f, 20f)]
    [InlineData(100f, 650f, 1f)]
    [InlineData(913f, 37f, 300f)]
    public void ScreenToWorldPoint_InvertsWorldToScreenPoint(float x, float y, float depth)
    {
        // The position and all three angles are non-zero, so a swapped axis or a wrong order of
        // rotation can't cancel out. The cases include two opposite screen corners and depths from
        // 1 to 300.
        var host = new HeadlessHost();
        var cam = MakeCamera(host, new Vec3(4f, 12f, -30f), QuatMath.Euler(20f, -35f, 5f), 55f);
        var world = cam.ScreenToWorldPoint(new Vec3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 2);
    }

    [Fact]
    public void ScreenPointToRay_PassesThroughThePixelsWorldPoints()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, new Vec3(0f, 5f, 0f), QuatMath.Euler(10f, 30f, 0f));
        var pixel = new Vec3(1000f, 200f, 0f);
        var ray = cam.ScreenPointToRay(pixel);
        Assert.Equal(1f, ray.direction.Length(), 4);
        // The pixel's own Z of 0 is replaced by a depth of 50 to get a second point on its line.
        // Measuring from ray.origin keeps the check valid wherever along that line the ray starts.
        var far = cam.ScreenToWorldPoint(pixel with { Z = 50f });
        var toFar = Vec3.Normalize(far - ray.origin);
        // A dot product of unit vectors above 0.99999 means they are within about a quarter of a
        // degree.
        Assert.True(Vec3.Dot(toFar, ray.direction) > 0.99999f);
        var centreRay = cam.ScreenPointToRay(new Vec3(640f, 360f, 0f));
        Assert.True(Vec3.Dot(centreRay.direction, cam.transform.forward) > 0.99999f);
    }

    [Fact]
    public void ProjectionMatrix_AgreesWithWorldToScreenPoint()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, new Vec3(1f, 2f, 3f), QuatMath.Euler(15f, 40f, 0f));
        var p = new Vec3(20f, -4f, 30f);
        // Vectors are rows here, so the view matrix stands left of the projection and is applied
        // first.
        var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(p, 1f), cam.worldToCameraMatrix * cam.GetProjectionMatrix(cam.aspect));
        var screen = cam.WorldToScreenPoint(p);
        // Dividing by W gives −1 to 1 across the screen. Adding 1 and halving maps that to 0 to 1,
        // so −1 lands on pixel 0, 0 on 640 and 1 on 1280.
        Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 0.5f * 1280f, 1);
        Assert.Equal(screen.Y, (clip.Y / clip.W + 1f) * 0.5f * 720f, 1);
        // The projection puts the view depth into W, which is why it must equal the screen point's
        // Z.
        Assert.Equal(screen.Z, clip.W, 3);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_AndSkipsDisabledOnes()
    {
        var host = new HeadlessHost();
        var first = MakeCamera(host, Vec3.Zero, Quat.Identity);
        // The tagged camera is made second, so it must win by its tag and not by being first.
        var tagged = MakeCamera(host, Vec3.Zero, Quat.Identity);
        tagged.gameObject.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        // With the tagged camera disabled the untagged one takes over. Once that one's object is
        // inactive too, nothing is left and the result is null.
        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
