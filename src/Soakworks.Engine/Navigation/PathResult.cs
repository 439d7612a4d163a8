using System.Numerics;

namespace Soakworks.Engine.Navigation;

/// <summary>
/// The result of a path search: the smoothed corner points from the start to the target (both exact), or
/// the reason it failed. Owned and reused by whoever searched; copy the points to keep them.
/// </summary>
public sealed class PathResult
{
    private readonly List<Vector3> _points = new();

    /// <summary>Corner points, start first, target last. Empty when the search failed.</summary>
    public IReadOnlyList<Vector3> vectorPath => _points;

    public bool error => errorKind != PathError.None;
    public PathError errorKind { get; internal set; }

    /// <summary>Where the search started and the point it was asked to reach.</summary>
    public Vector3 startPoint { get; internal set; }
    public Vector3 endPoint { get; internal set; }

    /// <summary>Length of the corner line in the ground plane.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _points.Count; i++) sum += FlatDistance(_points[i - 1], _points[i]);
            return sum;
        }
    }

    internal List<Vector3> points => _points;

    internal void Reset(Vector3 start, Vector3 end)
    {
        _points.Clear();
        errorKind = PathError.None;
        startPoint = start;
        endPoint = end;
    }

    internal void Fail(PathError why)
    {
        _points.Clear();
        errorKind = why;
    }

    internal void CopyFrom(PathResult other)
    {
        _points.Clear();
        _points.AddRange(other._points);
        errorKind = other.errorKind;
        startPoint = other.startPoint;
        endPoint = other.endPoint;
    }

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
