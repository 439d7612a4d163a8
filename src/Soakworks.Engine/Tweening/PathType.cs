namespace Soakworks.Engine.Tweening;

/// <summary>How a path tween joins its waypoints. Either way the speed along the path is even.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every waypoint.</summary>
    CatmullRom,
}
