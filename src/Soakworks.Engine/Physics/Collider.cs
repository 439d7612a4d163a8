using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Physics;

/// <summary>
/// A shape that takes part in trigger zones, queries and the path graph. A trigger reports enter and exit to
/// the objects involved; a solid collider is an obstacle. The collider belongs to the nearest <see cref="Body"/>
/// on its object or above it; without one it is static scenery. Switching it off (or deactivating or destroying
/// its object) reports an exit for every zone it was in; switching it on reports an entry for every zone it
/// overlaps at the next fixed step.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    // Bookkeeping of the physics world; a slot is held from first registration until destruction.
    internal int _slot = -1;
    internal bool _registered;
    internal bool _isMoving;
    internal int _listIndex = -1;
    internal Body? _body;
    internal WorldShape _shape;
    internal int _seenTransformVersion = int.MinValue;
    internal int _shapeVersion;
    internal int _seenShapeVersion = -1;
    internal int _seenBodyEpoch = -1;
    internal int _stamp;
    internal List<Collider>? _contacts;
    internal bool _indexed;
    internal bool _oversize;
    internal int _cellX0, _cellZ0, _cellX1, _cellZ1;
    internal Bounds _indexedBounds;
    internal bool _indexedSolid;
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and is no obstacle.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeChanged(); } }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center != value) { _center = value; MarkShapeChanged(); } }
    }

    /// <summary>World-space axis-aligned bounds of the shape as the transform is now.</summary>
    public Bounds bounds => ComputeShape().bounds;

    /// <summary>The body this collider moves with, or none for static scenery.</summary>
    public Body? attachedBody => _registered ? _body : PhysicsWorld.FindBody(this);

    /// <summary>The objects this collider currently overlaps as reported by enter messages.</summary>
    public int contactCount => _contacts?.Count ?? 0;

    protected internal override void OnEnable() => world.Physics.Register(this);

    protected internal override void OnDisable() => world.Physics.Unregister(this);

    /// <summary>The shape placed by the object's current transform.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Subclasses call this when a size setting changes so the broad phase re-indexes the shape.</summary>
    protected internal void MarkShapeChanged() => _shapeVersion++;

    /// <summary>Largest absolute component of the object's world scale.</summary>
    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
