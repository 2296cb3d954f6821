using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, and the tree of
/// children. World axes: +x right, +y up, +z forward. Angles in <see cref="EulerAngles"/> are degrees.
/// </summary>
public sealed class Transform
{
    private readonly ChildList _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    private long _placement;

    internal Transform(SceneObject owner) => Owner = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children now, so that parenting up to that many here later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => Parent is null ? Owner.RootIndex : Parent._children.IndexOf(this);

    /// <summary>The topmost ancestor, this one when it has no parent.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Matrix from local space to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        // Runs many times a frame. Precompiled code cannot take in the runtime's vector and matrix arithmetic,
        // which is several times slower there, so such frame code is compiled when first called instead
        // (docs/publishing.md).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
                _placement = Owner.HostState.NextPlacement();
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A stamp of the world placement as it is now, new each time the world matrix is worked out again after a
    /// change here or above. Systems that copy placements elsewhere keep it to skip unmoved objects cheaply.
    /// </summary>
    internal long PlacementStamp
    {
        get
        {
            _ = LocalToWorld;
            return _placement;
        }
    }

    /// <summary>False only when neither this transform nor an ancestor changed since <paramref name="stamp"/> was taken.</summary>
    internal bool MayHaveMovedSince(long stamp) => _dirty || _placement != stamp;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other))
                return true;
        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the top of the scene). With
    /// <paramref name="keepWorld"/> the world placement is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own descendant '{parent.Owner.Name}'.");
        if (Owner.UIWatched || Parent?.Owner.UIWatched == true || parent?.Owner.UIWatched == true)
            UI.UIChangeTracker.Mark();
        var wasActive = Owner.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null)
            Parent._children.Remove(this);
        else
            Owner.LeaveRoots();
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            Owner.Scene = parent.Owner.Scene;
        }
        else
        {
            Owner.EnterRoots();
        }

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            LocalRotation = parent is null ? worldRot : Quaternion.Inverse(parent.Rotation) * worldRot;
            Position = worldPos;
        }
        MarkDirty();
        Owner.PropagateScene();
        Owner.ActivationChanged(wasActive);
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Owner.UIWatched)
            UI.UIChangeTracker.Mark();
        if (Parent is null)
        {
            Owner.MoveRoot(index);
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            for (var i = 0; i < current._children.Count; i++)
            {
                var child = current._children[i];
                if (child.Owner.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null)
            Parent._children.Remove(this);
        Parent = null;
    }

    /// <summary>Set on a transform that holds colliders of a static body: its changes, and its ancestors', count in the host's static moves.</summary>
    internal bool HoldsStaticCollider { get; set; }

    private void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        if (HoldsStaticCollider)
            Owner.HostState.StaticMoves++;
        if (Owner.UIWatched)
            UI.UIChangeTracker.MarkMoved(Owner);
        for (var i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
