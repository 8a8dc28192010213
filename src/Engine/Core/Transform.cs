using System.Numerics;
using System.Runtime.InteropServices;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the ordered list of its children.
/// The world is left-handed as seen on screen: +x right, +y up, +z away from the viewer.
/// The world pose (matrix, position, rotation, scale) is cached: a change marks this transform and everything below
/// it stale, and the next read rebuilds it from the parent's cached pose, so an unchanged tree costs nothing to read.
/// A move walks down only as far as it has news for: a stale transform's descendants are all stale already (a read
/// refreshes the parents first), so the walk stops there unless a watcher lies below; versions are counted per
/// transform and summed up the chain (kept with the world pose while it is fresh).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private long _ownVersion;
    private bool _worldStale = true;
    private long _worldVersion;
    private int _watchedBelow;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private ITransformWatcher? _watcher;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        Touch();
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>
    /// Grows whenever this transform or any parent moves or is re-parented. While the world pose is fresh nothing
    /// above moved since it was built, so the sum kept then still holds.
    /// </summary>
    public long Version => _worldStale ? _ownVersion + (Parent?.Version ?? 0) : _worldVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }

        set => LocalRotation = Parent is null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World scale, ignoring any skew a rotated parent with uneven scale introduces.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex() => Parent is null ? SceneObject.RootIndex : Parent._children.IndexOf(this);

    /// <summary>Moves this transform under <paramref name="parent"/> (null for the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'");
        }

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        bool wasWalked = SceneObject.UnderWalkRoot;
        if (Parent is null)
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }

        MoveUnder(parent);
        if (parent is not null)
        {
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (keepWorld)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation));
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        Touch();
        SceneObject.StructureChanged(wasWalked);
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
        {
            return;
        }

        bool wasWalked = SceneObject.UnderWalkRoot;
        MoveUnder(null);
        Touch();
        SceneObject.StructureChanged(wasWalked);
    }

    internal void AddChildDormant(Transform child)
    {
        child.MoveUnder(this);
        child.Touch();
        child.SceneObject.StructureChanged();
    }

    internal void SetLocalDirect(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        Touch();
    }

    /// <summary>Hears of every move of this transform or a parent (the physics keeps one chain of them per transform).</summary>
    internal ITransformWatcher? Watcher
    {
        get => _watcher;
        set
        {
            int change = (value is null ? 0 : 1) - (_watcher is null ? 0 : 1);
            _watcher = value;
            for (Transform? t = this; change != 0 && t is not null; t = t.Parent)
            {
                t._watchedBelow += change;
            }
        }
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Moves this transform (and its watchers' count) from its parent's children to <paramref name="parent"/>'s, its
    /// own version count set so that its version goes on from the one it had and never repeats an earlier one. The
    /// caller keeps the scene's root list and touches it.
    /// </summary>
    private void MoveUnder(Transform? parent)
    {
        long version = Version;
        Parent?._children.Remove(this);
        for (Transform? t = Parent; t is not null; t = t.Parent)
        {
            t._watchedBelow -= _watchedBelow;
        }

        Parent = parent;
        parent?._children.Add(this);
        for (Transform? t = parent; t is not null; t = t.Parent)
        {
            t._watchedBelow += _watchedBelow;
        }

        _ownVersion = version - (parent?.Version ?? 0);
    }

    /// <summary>Marks this transform and everything below it moved: a new version, stale world poses, watchers told.</summary>
    private void Touch()
    {
        _ownVersion++;
        MarkMoved();
    }

    private void MarkMoved()
    {
        _worldStale = true;
        _watcher?.TransformMoved();
        foreach (Transform child in CollectionsMarshal.AsSpan(_children))
        {
            if (!child._worldStale || child._watchedBelow != 0)
            {
                child.MarkMoved();
            }
        }
    }

    /// <summary>Rebuilds the cached world pose from the parent's, in the same arithmetic as composing it afresh.</summary>
    private void UpdateWorld()
    {
        if (!_worldStale)
        {
            return;
        }

        Matrix4x4 local = LocalMatrix;
        if (Parent is null)
        {
            _world = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            Parent.UpdateWorld();
            _world = local * Parent._world;
            _worldPosition = Vector3.Transform(_localPosition, Parent._world);
            _worldRotation = Quaternion.Concatenate(_localRotation, Parent._worldRotation);
            _lossyScale = _localScale * Parent._lossyScale;
        }

        _worldVersion = _ownVersion + (Parent?._worldVersion ?? 0);
        _worldStale = false;
    }
}
