using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Remembers the local poses of a rider's body parts at creation and puts them all back, at rest, at once.</summary>
public sealed class BodyStabilizer : Behaviour
{
    internal List<Rigidbody> _rigidbodies = new();

    readonly List<Vec3> _initialPositions = new();
    readonly List<Quat> _initialRotations = new();

    protected override void Awake() => InitializeTransform();

    /// <summary>Fills the body parts from this object and its active descendants; an authoring step.</summary>
    internal void CollectBodies()
    {
        _rigidbodies.Clear();
        GetComponentsInChildren(_rigidbodies);
    }

    void InitializeTransform()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var t = _rigidbodies[i].transform;
            _initialPositions.Add(t.localPosition);
            _initialRotations.Add(t.localRotation);
        }
    }

    public void Reset()
    {
        ResetVelocities();
        ResetTransform();
    }

    void ResetVelocities()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].velocity = Vec3.Zero;
            _rigidbodies[i].angularVelocity = Vec3.Zero;
        }
    }

    void ResetTransform()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
            _rigidbodies[i].transform.SetLocalPositionAndRotation(_initialPositions[i], _initialRotations[i]);
    }
}
