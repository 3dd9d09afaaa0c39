namespace Skyslope.Platform;

/// <summary>Position, rotation and scale of an object, local to its parent, and the object's place in the hierarchy.</summary>
/// <remarks>
/// Left-handed frame: x right, y up, z forward. World values are cached and recomputed when this
/// transform or an ancestor changed. Scale is taken per axis without shear, which is all the game uses.
/// </remarks>
public sealed class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    Vec3 _localPosition;
    Quat _localRotation = Quat.Identity;
    Vec3 _localScale = Vec3.One;

    Vec3 _position;
    Quat _rotation = Quat.Identity;
    Vec3 _lossyScale = Vec3.One;
    bool _dirty;

    /// <summary>Bumped whenever this transform's world pose may have changed, for caches (renderers, physics).</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    /// <summary>Keeps room for <paramref name="count"/> children, so that parenting up to that many allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Children in sibling order. Do not modify.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.Engine._roots.IndexOf(gameObject);

    public Transform? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++) if (_children[i].gameObject.name == childName) return _children[i];
        return null;
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent) if (t == ancestor) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent.name}'.");
        if (newParent != null && newParent.gameObject.Engine != gameObject.Engine) throw new InvalidOperationException("objects of two engines cannot be joined");
        Vec3 wp = default; Quat wr = default; Vec3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var engine = gameObject.Engine;
        if (_parent != null) _parent._children.Remove(this);
        else engine.OnRootChanged(gameObject, false);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else engine.OnRootChanged(gameObject, true);
        if (worldPositionStays)
        {
            var pr = newParent?.rotation ?? Quat.Identity;
            var ps = newParent?.lossyScale ?? Vec3.One;
            _localRotation = Quat.Normalize(Quat.Inverse(pr) * wr);
            _localPosition = newParent != null ? newParent.InverseTransformPoint(wp) : wp;
            _localScale = new Vec3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        engine.PropagateActive(gameObject, newParent == null || newParent.gameObject._activeInHierarchy);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Static colliders on this object whose moves the physics world watches for.</summary>
    internal int _staticColliders;

    void MarkDirty()
    {
        _dirty = true;
        Version++;
        if (_staticColliders != 0) gameObject.Engine.StaticColliderMoves++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_parent == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _rotation = _parent._rotation * _localRotation;
            _lossyScale = _parent._lossyScale * _localScale;
            _position = _parent._position + Vec3.Transform(_parent._lossyScale * _localPosition, _parent._rotation);
        }
    }

    public Vec3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quat localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vec3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vec3 localEulerAngles
    {
        get => QuatMath.ToEuler(_localRotation);
        set => localRotation = QuatMath.Euler(value);
    }

    public Vec3 eulerAngles
    {
        get => QuatMath.ToEuler(rotation);
        set => rotation = QuatMath.Euler(value);
    }

    public Vec3 position
    {
        get { Refresh(); return _position; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quat rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            _localRotation = _parent == null ? value : Quat.Normalize(Quat.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>World scale, per axis, ignoring shear from rotated parents.</summary>
    public Vec3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public void SetPositionAndRotation(Vec3 worldPosition, Quat worldRotation)
    {
        if (_parent == null)
        {
            _localPosition = worldPosition;
            _localRotation = worldRotation;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(worldPosition);
            _localRotation = Quat.Normalize(Quat.Inverse(_parent.rotation) * worldRotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vec3 pos, Quat rot)
    {
        _localPosition = pos;
        _localRotation = rot;
        MarkDirty();
    }

    public Vec3 forward
    {
        get => Vec3.Transform(Vec3.UnitZ, rotation);
        set => rotation = QuatMath.LookRotation(value, Vec3.UnitY);
    }

    public Vec3 right => Vec3.Transform(Vec3.UnitX, rotation);

    public Vec3 up
    {
        get => Vec3.Transform(Vec3.UnitY, rotation);
        set => rotation = QuatMath.FromToRotation(Vec3.UnitY, value);
    }

    /// <summary>Local point to world point.</summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        Refresh();
        return _position + Vec3.Transform(_lossyScale * local, _rotation);
    }

    /// <summary>World point to local point.</summary>
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Refresh();
        var p = Vec3.Transform(world - _position, Quat.Conjugate(_rotation));
        return new Vec3(Div(p.X, _lossyScale.X), Div(p.Y, _lossyScale.Y), Div(p.Z, _lossyScale.Z));
    }

    /// <summary>Local direction to world direction (rotation only).</summary>
    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, rotation);

    public Vec3 InverseTransformDirection(Vec3 world) => Vec3.Transform(world, Quat.Conjugate(rotation));

    /// <summary>Local vector to world vector (rotation and scale).</summary>
    public Vec3 TransformVector(Vec3 local) => Vec3.Transform(lossyScale * local, rotation);

    /// <summary>Moves the object by <paramref name="translation"/> along its own axes (rotation only, not scale), as component code expects.</summary>
    public void Translate(Vec3 translation) => Translate(translation, Space.Self);

    /// <summary>Moves the object by <paramref name="translation"/> along its own axes or the world's.</summary>
    public void Translate(Vec3 translation, Space relativeTo) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vec3 eulerDegrees) => Rotate(eulerDegrees, Space.Self);

    /// <summary>Rotates by Euler angles in degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vec3 eulerDegrees, Space relativeTo)
    {
        var q = QuatMath.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vec3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = QuatMath.AngleAxis(angleDegrees, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vec3 worldPoint) => rotation = QuatMath.LookRotation(worldPoint - position, Vec3.UnitY);

    /// <summary>Local-to-world matrix (System.Numerics row-vector layout).</summary>
    public System.Numerics.Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return System.Numerics.Matrix4x4.CreateScale(_lossyScale)
                * System.Numerics.Matrix4x4.CreateFromQuaternion(_rotation)
                * System.Numerics.Matrix4x4.CreateTranslation(_position);
        }
    }
}
