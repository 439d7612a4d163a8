using System.Numerics;

namespace Soakworks.Engine.Tweening;

/// <summary>
/// The waypoints of a path tween and a table of distance along them, so the position for a fraction of the
/// way is found by length (even speed) rather than by segment count. Kept with its pooled tween and reused.
/// </summary>
internal sealed class TweenPath
{
    // Chords per curved segment used to measure its length; plenty for arcs of a few units.
    private const int SamplesPerSegment = 8;

    private readonly List<Vector3> _points = new();
    private readonly List<float> _distance = new();
    private PathType _type;
    private float _total;

    public int waypointCount => Math.Max(0, _points.Count - 1);

    /// <summary>Stores the waypoints; the start point is filled in by <see cref="Build"/> when the tween starts.</summary>
    public void SetWaypoints(ReadOnlySpan<Vector3> waypoints, PathType type)
    {
        _points.Clear();
        _distance.Clear();
        _points.Add(default);
        for (int i = 0; i < waypoints.Length; i++) _points.Add(waypoints[i]);
        _type = type;
        _total = 0;
    }

    public void Build(Vector3 start)
    {
        _points[0] = start;
        _distance.Clear();
        _distance.Add(0f);
        float sum = 0f;
        int n = _points.Count;
        if (_type == PathType.Linear)
        {
            for (int i = 1; i < n; i++)
            {
                sum += Vector3.Distance(_points[i - 1], _points[i]);
                _distance.Add(sum);
            }
        }
        else
        {
            for (int s = 0; s < n - 1; s++)
            {
                var previous = _points[s];
                for (int k = 1; k <= SamplesPerSegment; k++)
                {
                    var p = CatmullRom(s, (float)k / SamplesPerSegment);
                    sum += Vector3.Distance(previous, p);
                    _distance.Add(sum);
                    previous = p;
                }
            }
        }
        _total = sum;
    }

    public Vector3 Evaluate(float fraction)
    {
        int n = _points.Count;
        if (n == 1 || _total <= 0f) return _points[n - 1];
        float f = Math.Clamp(fraction, 0f, 1f);
        if (f >= 1f) return _points[n - 1];
        float d = f * _total;

        // Last table entry at or before d.
        int lo = 0, hi = _distance.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_distance[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        float span = _distance[lo + 1] - _distance[lo];
        float u = span > 0f ? (d - _distance[lo]) / span : 0f;

        if (_type == PathType.Linear) return Vector3.Lerp(_points[lo], _points[lo + 1], u);
        int segment = lo / SamplesPerSegment;
        return CatmullRom(segment, ((lo % SamplesPerSegment) + u) / SamplesPerSegment);
    }

    public void Clear()
    {
        _points.Clear();
        _distance.Clear();
        _total = 0;
    }

    /// <summary>Uniform Catmull-Rom through points s and s+1; the ends repeat their end point.</summary>
    private Vector3 CatmullRom(int s, float u)
    {
        int last = _points.Count - 1;
        var p0 = _points[Math.Max(s - 1, 0)];
        var p1 = _points[s];
        var p2 = _points[s + 1];
        var p3 = _points[Math.Min(s + 2, last)];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
