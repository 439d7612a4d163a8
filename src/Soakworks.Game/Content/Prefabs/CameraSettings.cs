using Soakworks.Engine.Core;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>The field of view a map gives its main camera; the camera reads it when it comes into play.</summary>
public sealed class CameraSettings : Component
{
    public float fieldOfView = 40f;
}
