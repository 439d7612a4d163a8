using System.Numerics;

namespace Soakworks.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to the parent. Conventions: Y is up, +Z is forward, +X is right;
/// angles in degrees with Euler order Z, then X, then Y (roll, pitch, yaw). The world matrix is cached and
/// invalidated for the whole subtree when anything above it changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>The root canvas whose last layout pass placed this object (null outside UI, or not placed yet):
    /// a change here makes that canvas lay out again.</summary>
    internal UI.Canvas? _layoutRoot;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    /// <summary>Bumped whenever this transform's world matrix may have changed (renderers and the broad phase read it).</summary>
    public int version { get; private set; }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Invalidate(); } }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { value = Normalize(value); if (_localRotation != value) { _localRotation = value; Invalidate(); } }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Invalidate(); } }
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                          * Matrix4x4.CreateFromQuaternion(_localRotation)
                          * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Normalize(_localRotation * _parent.rotation);
        set => localRotation = _parent == null ? value : value * Quaternion.Inverse(_parent.rotation);
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward
    {
        get => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        set => rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
    public Vector3 up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = EulerMath.FromEuler(eulerDegrees) * _localRotation;

    /// <summary>Turns so that forward points at the target, keeping up as close to <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = EulerMath.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own child.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (_layoutRoot != null)
        {
            _layoutRoot.MarkTreeDirty();
            ForgetLayoutRoot(this);
        }
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        newParent?._layoutRoot?.MarkTreeDirty();
        gameObject.OnParentChanged();

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            _localRotation = newParent == null ? worldRot : Normalize(worldRot * Quaternion.Inverse(newParent.rotation));
            Invalidate();
            _localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        Invalidate();
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.SceneRootIndex();

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._layoutRoot?.MarkTreeDirty();
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._layoutRoot?.MarkTreeDirty();
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("MainModel/PrepareModel"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.gameObject.name)) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a child of that name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.gameObject.name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The slash path from the root, for messages.</summary>
    public string GetPath() => _parent == null ? gameObject.name : _parent.GetPath() + "/" + gameObject.name;

    /// <summary>Something about this object that the UI layout reads changed (a component, its activity).</summary>
    internal void MarkLayout() => (_layoutRoot ?? _parent?._layoutRoot)?.MarkTreeDirty();

    // An object leaving its canvas tree: it and everything below it are placed afresh wherever it goes.
    private static void ForgetLayoutRoot(Transform t)
    {
        t._layoutRoot = null;
        for (int i = 0; i < t._children.Count; i++)
            if (t._children[i]._layoutRoot != null) ForgetLayoutRoot(t._children[i]);
    }

    private void Invalidate()
    {
        version++;
        // A tree's root is placed by the UI pass itself (a screen canvas fills the view, a world canvas stands
        // where its point projects), so its own pose moves the tree without changing its layout.
        if (_layoutRoot != null && !ReferenceEquals(_layoutRoot.gameObject, gameObject)) _layoutRoot.MarkTreeDirty();
        if (_worldDirty) { InvalidateChildren(); return; }
        _worldDirty = true;
        InvalidateChildren();
    }

    private void InvalidateChildren()
    {
        foreach (var c in _children)
        {
            c.version++;
            if (!c._worldDirty)
            {
                c._worldDirty = true;
            }
            c.InvalidateChildren();
        }
    }

    private static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        return l > 0.999999f && l < 1.000001f ? q : (l < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q));
    }
}
