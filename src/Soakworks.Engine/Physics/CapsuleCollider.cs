/*
 * Turns a capsule's local radius, height and axis into a world-space segment with a radius. The
 * setters bump the shape version only when a value really differs, and ComputeShape reads the
 * settings and the transform afresh on each call.
 */
using System.Numerics;

namespace Soakworks.Engine.Physics;

/// <summary>
/// A capsule: a segment along <see cref="direction"/> swept by <see cref="radius"/>; <see cref="height"/> is
/// the full length including both caps (a height below twice the radius gives a sphere).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; MarkShapeChanged(); } }
    }

    public float height
    {
        get => _height;
        set { if (_height != value) { _height = value; MarkShapeChanged(); } }
    }

    public CapsuleDirection direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; MarkShapeChanged(); } }
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        Vector3 localAxis;
        float axisScale, radiusScale;
        // Height scales with its own axis and radius with the larger of the other two, so the
        // cross-section stays round under uneven scale.
        switch (_direction)
        {
            case CapsuleDirection.X:
                localAxis = Vector3.UnitX; axisScale = scale.X; radiusScale = MathF.Max(scale.Y, scale.Z);
                break;
            case CapsuleDirection.Z:
                localAxis = Vector3.UnitZ; axisScale = scale.Z; radiusScale = MathF.Max(scale.X, scale.Y);
                break;
            default:
                localAxis = Vector3.UnitY; axisScale = scale.Y; radiusScale = MathF.Max(scale.X, scale.Z);
                break;
        }
        float r = MathF.Abs(_radius) * radiusScale;
        // Takes one cap off each half: height 2 and radius 0.5 at scale 1 leave 0.5 either side of
        // the centre.
        float halfSegment = MathF.Max(0f, MathF.Abs(_height) * axisScale * 0.5f - r);
        var c = Vector3.Transform(center, t.localToWorldMatrix);
        // Only rotated, so it keeps unit length; halfSegment already contains the scale, and the
        // full matrix would apply it twice.
        var axis = Vector3.Transform(localAxis, t.rotation);
        return WorldShape.Capsule(c - axis * halfSegment, c + axis * halfSegment, r);
    }
}
