using System.Numerics;

namespace Soakworks.Engine.UI;

/// <summary>Maps world points to the view for world-space canvases (the host adapts its main camera).</summary>
public interface IUiProjector
{
    /// <summary>The point in view pixels (bottom-left origin), how many pixels one world unit spans there, and the
    /// distance along the view; false when the point is behind the camera.</summary>
    bool Project(Vector3 worldPoint, out Vector2 screen, out float pixelsPerWorldUnit, out float depth);
}
