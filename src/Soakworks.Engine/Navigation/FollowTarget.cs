using Soakworks.Engine.Core;

namespace Soakworks.Engine.Navigation;

/// <summary>
/// Keeps the object's <see cref="PathAgent"/> searching toward a moving <see cref="target"/>, every
/// <see cref="repathInterval"/> game seconds (and at once when enabled or given a new target).
/// </summary>
public sealed class FollowTarget : Component
{
    private Transform? _target;
    private float _wait;
    private PathAgent? _agent;

    public Transform? target
    {
        get => _target;
        set
        {
            _target = value;
            _wait = 0f;
        }
    }

    /// <summary>Seconds of game time between searches.</summary>
    public float repathInterval { get; set; } = 0.5f;

    protected internal override void OnEnable() => _wait = 0f;

    protected internal override void OnUpdate()
    {
        var t = _target;
        if (t == null || t.gameObject.destroyed) return;
        _wait -= world.Clock.deltaTime;
        if (_wait > 0f) return;
        _wait = repathInterval;
        if (_agent == null || _agent.destroyed) _agent = GetComponent<PathAgent>();
        _agent?.SearchPath(t.position);
    }
}
