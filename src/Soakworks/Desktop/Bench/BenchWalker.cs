/*
 * Moves its object round a horizontal circle by the world clock's delta, and drives an optional
 * slider from the same clock's time.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Figures;

namespace Soakworks.Desktop.Bench;

/// <summary>Walks a benchmark figure round a circle (its rig plays the walk cycle) and keeps its bar filling.</summary>
internal sealed class BenchWalker : Component
{
    public Vector3 centre;
    public float radius = 2f;
    public float speed = 0.45f;
    public float phase;
    public Slider? bar;
    private float _angle;

    protected internal override void OnStart()
    {
        var anim = GetComponent<AnimatorParameters>();
        anim?.SetBool("IsMove", true);
        anim?.SetFloat("MoveSpeed", 1f);
        _angle = phase;
    }

    protected internal override void OnUpdate()
    {
        _angle += speed * world.Clock.deltaTime;
        transform.position = centre + new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * radius;
        float dir = speed >= 0 ? 1 : -1;
        // The circle's tangent, flipped when speed is negative so the figure faces the way it
        // walks: at angle 0 that is +Z, or -Z backwards.
        transform.forward = new Vector3(-MathF.Sin(_angle) * dir, 0, MathF.Cos(_angle) * dir);
        // Fills in 4 s of world time, then wraps to 0; a phase of 0.5 starts it half full.
        if (bar != null) bar.value = (float)((world.Clock.time * 0.25 + phase) % 1.0);
    }
}
