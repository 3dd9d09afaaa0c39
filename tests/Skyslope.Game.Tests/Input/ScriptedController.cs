namespace Skyslope.Game.Tests;

/// <summary>An input source whose events the test raises itself, one step of script per frame.</summary>
internal sealed class ScriptedController : AbstractInputController
{
    /// <summary>Run in this controller's frame step, so handlers see that frame's clock.</summary>
    public Action<ScriptedController>? EachFrame;

    public void Tap(float x, float y) => OnTap(new Vec3(x, y, 100f));
    public void Move(float x, float y) => OnMove(new Vec3(x, y, 100f));
    public void Release(float x, float y) => OnRelease(new Vec3(x, y, 100f));

    protected override void Update() => EachFrame?.Invoke(this);
}
