using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Tweening;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Props;

/// <summary>
/// One power-up on the floor: it pops up at its point, turns and bobs, and lies there 45 s of game time (its
/// clock stops while the player stands on it with the panel open) before it shrinks away and its kind may
/// come again.
/// </summary>
public sealed class Prop : Component
{
    public const float LifeTime = 45f;
    public const float ShrinkDur = 0.3f;

    public PropType propType;
    public Transform? propPoint;

    /// <summary>The turning part (the model); the trigger zone stays still.</summary>
    public Transform? model;

    /// <summary>Game seconds left on the floor.</summary>
    public float lifeLeft = LifeTime;

    public bool isPaused { get; private set; }

    /// <summary>Leaving the floor (used or timed out): its zone is off and it shrinks.</summary>
    public bool isLeaving { get; private set; }

    private float _spin;

    public void Init(Transform point)
    {
        propPoint = point;
        lifeLeft = LifeTime;
        isPaused = false;
        transform.localScale = Vector3.One * 0.01f;
        transform.DOScale(Vector3.One, 0.4f);
    }

    /// <summary>The player stopped on it: the panel opens and the clock stops.</summary>
    public void Enter()
    {
        if (isLeaving) return;
        isPaused = true;
        PropManager.Instance?.ShowPropPanel(this);
    }

    /// <summary>The player walked on: the clock runs again.</summary>
    public void Exit() => isPaused = false;

    protected override void OnUpdate()
    {
        float dt = world.Clock.deltaTime;
        if (model != null)
        {
            _spin += dt * 60f;
            model.localRotation = EulerMath.FromEuler(0f, _spin, 0f);
            model.localPosition = new Vector3(0f, 0.35f + 0.08f * MathF.Sin(_spin * 0.05f), 0f);
        }
        if (isLeaving || isPaused) return;
        lifeLeft -= dt;
        if (lifeLeft <= 0f) TimeOut();
    }

    public void TimeOut()
    {
        PropManager.Instance?.RecycleType(propType);
        DestoryProp();
    }

    /// <summary>Leaves the floor: the point is free again, the zone goes off, it shrinks and is destroyed.</summary>
    public void DestoryProp()
    {
        if (isLeaving) return;
        isLeaving = true;
        PropManager.Instance?.Removed(this, propPoint);
        var zone = GetComponent<SphereCollider>();
        if (zone != null) zone.enabled = false;
        transform.DOKill();
        transform.DOScale(Vector3.Zero, ShrinkDur).SetEase(Ease.Linear).OnComplete(static p => GameObject.Destroy(p.gameObject), this);
    }
}
