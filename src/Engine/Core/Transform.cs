using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Placement of an object: local position, rotation and scale, composed through its parents.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;

    // Copied with the object, as its authored placement.
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 _localScale = Vector3.One;
    // Watches on this object's world position, and the number of them on its descendants, whose world
    // positions move with this object's position, turn and scale.
    private int _watches, _watchesBelow;

    /// <summary>Rises whenever a watched object's world position may have changed (see <see cref="Watch"/>).</summary>
    internal static long WatchedMoves;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            if ((_watches | _watchesBelow) != 0) WatchedMoves++;
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            if (_watchesBelow != 0) WatchedMoves++;
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            if (_watchesBelow != 0) WatchedMoves++;
        }
    }

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform root => _parent is null ? this : _parent.root;

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = LocalPositionOf(value);
    }

    /// <summary>The local position that puts this object at <paramref name="world"/> under its parent as placed now.</summary>
    internal Vector3 LocalPositionOf(Vector3 world) => _parent is null ? world : _parent.InverseTransformPoint(world);

    public Quaternion rotation
    {
        get => RotationUnder(ParentRotation);
        set => SetRotationUnder(ParentRotation, value);
    }

    // The parent's world turn taken once, for a step that reads and then writes this object's world turn.
    internal Quaternion ParentRotation => _parent?.rotation ?? Quaternion.Identity;

    internal Quaternion RotationUnder(Quaternion parentRotation) =>
        _parent is null || parentRotation.IsIdentity ? localRotation : Quaternion.Normalize(parentRotation * localRotation);

    internal void SetRotationUnder(Quaternion parentRotation, Quaternion value) => localRotation = LocalRotationOf(parentRotation, value);

    internal Quaternion LocalRotationOf(Quaternion parentRotation, Quaternion world) =>
        _parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(parentRotation) * world);

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale => _parent is null ? localScale : _parent.lossyScale * localScale;

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        // Most parents (maps, armies, folders) are plain: their scale and turn are skipped, with the same result.
        for (var t = this; t is not null; t = t._parent)
        {
            if (t._localScale != Vector3.One) p *= t._localScale;
            if (!t._localRotation.IsIdentity) p = Vector3.Transform(p, t._localRotation);
            p += t._localPosition;
        }
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = (_parent is null ? world : _parent.InverseTransformPoint(world)) - localPosition;
        if (!localRotation.IsIdentity) p = Vector3.Transform(p, Quaternion.Inverse(localRotation));
        return localScale == Vector3.One ? p : SafeDivide(p, localScale);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Placement(localScale, localRotation, localPosition);
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    /// <summary>Scale, then rotation, then translation as one matrix, made without multiplying three.</summary>
    public static Matrix4x4 Placement(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.Translation = position;
        return m;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{name} cannot be parented under its own descendant");

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;

        var watched = _watches + _watchesBelow;
        AddWatchesAbove(-watched);
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        AddWatchesAbove(watched);
        if (watched != 0) WatchedMoves++;

        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
            localScale = newParent is null ? worldScale : SafeDivide(worldScale, newParent.lossyScale);
        }
        sceneObject.scene?.Engine.OnParentChanged(sceneObject);
    }

    internal void DetachFromParentSilently()
    {
        var watched = _watches + _watchesBelow;
        AddWatchesAbove(-watched);
        _parent?._children.Remove(this);
        _parent = null;
        if (watched != 0) WatchedMoves++;
    }

    internal void AttachChildSilently(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        var watched = child._watches + child._watchesBelow;
        child.AddWatchesAbove(watched);
        if (watched != 0) WatchedMoves++;
    }

    /// <summary>
    /// Makes every later change of this object's world position, by its own placement or by any of its
    /// parents', raise <see cref="WatchedMoves"/>; <see cref="Unwatch"/> ends one watch.
    /// </summary>
    internal void Watch()
    {
        _watches++;
        AddWatchesAbove(1);
    }

    internal void Unwatch()
    {
        if (_watches == 0) return;
        _watches--;
        AddWatchesAbove(-1);
    }

    private void AddWatchesAbove(int count)
    {
        if (count == 0) return;
        for (var t = _parent; t is not null; t = t._parent) t._watchesBelow += count;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Canvas/Shop/AddWarrior".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.sceneObject.name == part && !child.sceneObject.isDestroyed) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public void LookAt(Vector3 worldTarget)
    {
        var direction = worldTarget - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>The rotation that turns +Z to <paramref name="forwardDirection"/> with +Y as near to <paramref name="upDirection"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forwardDirection, Vector3 upDirection)
    {
        var f = Vector3.Normalize(forwardDirection);
        var r = Vector3.Cross(upDirection, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private protected static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
