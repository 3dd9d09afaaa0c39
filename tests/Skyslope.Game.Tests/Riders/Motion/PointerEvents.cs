namespace Skyslope.Game.Tests;

/// <summary>An input controller whose tap, move and release the test raises directly, in camera units.</summary>
internal sealed class PointerEvents : AbstractInputController
{
    Vec3 _last;

    public void Tap(float x, float y) => OnTap(_last = new Vec3(x, y, 100f));
    public void Move(float x, float y) => OnMove(_last = new Vec3(x, y, 100f));

    /// <summary>Lets go where the pointer last was, as a real pointer does.</summary>
    public void Release() => OnRelease(_last);
}
