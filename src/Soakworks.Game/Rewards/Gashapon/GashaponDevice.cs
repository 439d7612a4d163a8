using Soakworks.Engine.Core;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Gashapon;

/// <summary>The machine's churning: the capsules in the dome turn about its centre at <see cref="speed"/>
/// (turns of the knob a second, roughly) and jiggle while it runs.</summary>
public sealed class GashaponDevice : Component
{
    public float speed = 0.1f;
    public Transform? drum;
    private float _angle, _time;

    protected override void OnUpdate()
    {
        if (drum == null) return;
        float dt = world.Clock.deltaTime;
        _angle += dt * speed * 240f;
        _time += dt;
        float jiggle = speed > 1f ? MathF.Sin(_time * 40f) * 0.015f : 0f;
        drum.localRotation = EulerMath.FromEuler(0f, _angle, 0f);
        drum.localPosition = new System.Numerics.Vector3(0f, drum.localPosition.Y, 0f) + new System.Numerics.Vector3(jiggle, 0f, 0f);
    }
}
