using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tweening;

// Skeleton: pooled tweens and sequences land here.
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world) => _world = world;

    internal World world => _world;

    /// <summary>Advances every running tween; called once per frame after the scheduler.</summary>
    internal void Tick() { }

    /// <summary>Kills every tween bound to the target (an object dies with its tweens).</summary>
    public int KillTarget(object target) { _ = target; return 0; }
}
