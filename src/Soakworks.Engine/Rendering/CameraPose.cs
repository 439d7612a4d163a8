using System.Numerics;

namespace Soakworks.Engine.Rendering;

/// <summary>Where a camera is, where it looks and how wide: what virtual cameras produce and blends mix.</summary>
public readonly record struct CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
{
    public static CameraPose Lerp(in CameraPose from, in CameraPose to, float t)
    {
        if (t <= 0f) return from;
        if (t >= 1f) return to;
        return new CameraPose(
            Vector3.Lerp(from.position, to.position, t),
            Quaternion.Normalize(Quaternion.Slerp(from.rotation, to.rotation, t)),
            from.fieldOfView + (to.fieldOfView - from.fieldOfView) * t);
    }
}
