/*
 * Turns a local centre and radius into a world-space sphere; writing an unchanged radius skips
 * MarkShapeChanged.
 */
using System.Numerics;

namespace Soakworks.Engine.Physics;

/// <summary>A sphere; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkShapeChanged(); } }
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        // WorldShape.Sphere takes the absolute value, so a negative radius acts as positive.
        return WorldShape.Sphere(Vector3.Transform(center, t.localToWorldMatrix), _radius * MaxAbs(t.lossyScale));
    }
}
