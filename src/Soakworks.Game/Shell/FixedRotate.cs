using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Game.Shell;

/// <summary>After every frame, the object's world rotation is a fixed angle, whatever its parent does.</summary>
public sealed class FixedRotate : Component
{
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 tarAngle;

    protected override void OnLateUpdate() => transform.eulerAngles = tarAngle;
}
