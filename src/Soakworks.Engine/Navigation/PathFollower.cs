using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Navigation;

/// <summary>
/// Walks its object along the current path at <see cref="maxSpeed"/> (scaled game time), turning it toward
/// the direction of travel at <see cref="rotationSpeed"/>. Movement is in the ground plane; the height follows
/// the path unless a free body with gravity on the object holds it on the floor. It stops exactly on the last
/// point. Disable the component (or clear <see cref="canMove"/>) to stand still.
/// </summary>
public sealed class PathFollower : Component
{
    private readonly List<Vector3> _points = new();
    private int _next;
    private Body? _body;

    /// <summary>Walking speed in world units per second.</summary>
    public float maxSpeed { get; set; } = 4f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float rotationSpeed { get; set; } = 720f;

    public bool enableRotation { get; set; } = true;

    /// <summary>False pauses the walk and keeps the path.</summary>
    public bool canMove { get; set; } = true;

    public bool hasPath => _points.Count > 0;

    /// <summary>True once the last point of the current path is reached.</summary>
    public bool reachedEndOfPath => _points.Count > 0 && _next >= _points.Count;

    /// <summary>The last point of the current path (the searched target), or the object's position without a path.</summary>
    public Vector3 destination => _points.Count > 0 ? _points[^1] : position;

    public Vector3 position => transform.position;

    /// <summary>Movement of the last update, per second.</summary>
    public Vector3 velocity { get; private set; }

    public IReadOnlyList<Vector3> points => _points;

    /// <summary>Index in <see cref="points"/> of the point being walked to.</summary>
    public int nextPointIndex => _next;

    /// <summary>Ground distance still to walk: to the next point, then along the rest of the path.</summary>
    public float remainingDistance
    {
        get
        {
            if (_next >= _points.Count) return 0f;
            float sum = PathResult.FlatDistance(position, _points[_next]);
            for (int i = _next + 1; i < _points.Count; i++) sum += PathResult.FlatDistance(_points[i - 1], _points[i]);
            return sum;
        }
    }

    /// <summary>Follows a copy of the path's points; the first point (where the search started) is skipped.</summary>
    public void SetPath(PathResult path) => SetPath(path.vectorPath);

    public void SetPath(IReadOnlyList<Vector3> path)
    {
        _points.Clear();
        for (int i = 0; i < path.Count; i++) _points.Add(path[i]);
        _next = _points.Count > 1 ? 1 : _points.Count;
    }

    /// <summary>Forgets the path: the object stands still until it gets a new one.</summary>
    public void ClearPath()
    {
        _points.Clear();
        _next = 0;
        velocity = Vector3.Zero;
    }

    /// <summary>Same as <see cref="ClearPath"/>.</summary>
    public void Stop() => ClearPath();

    protected internal override void OnDisable() => velocity = Vector3.Zero;

    protected internal override void OnUpdate()
    {
        velocity = Vector3.Zero;
        if (!canMove || _next >= _points.Count) return;
        float dt = world.Clock.deltaTime;
        if (!(dt > 0f)) return;

        if (_body == null || _body.destroyed) _body = GetComponent<Body>();
        bool heightFromPath = _body == null || !_body.isActiveAndEnabled || _body.isKinematic || !_body.useGravity;
        var t = transform;
        var pos = t.position;
        var from = pos;
        float budget = maxSpeed * dt;
        while (budget > 0f && _next < _points.Count)
        {
            var target = _points[_next];
            float dx = target.X - pos.X, dz = target.Z - pos.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d <= budget)
            {
                pos.X = target.X;
                pos.Z = target.Z;
                if (heightFromPath) pos.Y = target.Y;
                budget -= d;
                _next++;
            }
            else
            {
                float k = budget / d;
                pos.X += dx * k;
                pos.Z += dz * k;
                if (heightFromPath) pos.Y += (target.Y - pos.Y) * k;
                budget = 0f;
            }
        }
        t.position = pos;
        var moved = pos - from;
        velocity = moved / dt;

        var flat = new Vector3(moved.X, 0f, moved.Z);
        if (enableRotation && flat.LengthSquared() > 1e-10f)
        {
            var look = EulerMath.LookRotation(flat, Vector3.UnitY);
            t.rotation = EulerMath.RotateTowards(t.rotation, look, rotationSpeed * dt);
        }
    }
}
