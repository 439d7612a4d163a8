using System.Numerics;

namespace Soakworks.Engine.Physics;

/// <summary>A box, turned with its object (an oriented box; an axis-aligned one when unturned).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size in local units.</summary>
    public Vector3 size
    {
        get => _size;
        set { if (_size != value) { _size = value; MarkShapeChanged(); } }
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var c = Vector3.Transform(center, t.localToWorldMatrix);
        var half = _size * 0.5f * Vector3.Abs(t.lossyScale);
        return WorldShape.Box(c, t.rotation, half);
    }
}
