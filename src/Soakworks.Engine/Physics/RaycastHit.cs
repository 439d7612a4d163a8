using System.Numerics;

namespace Soakworks.Engine.Physics;

/// <summary>The first surface a ray met.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
}
