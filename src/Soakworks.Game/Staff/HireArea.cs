using Soakworks.Engine.Core;

namespace Soakworks.Game.Staff;

/// <summary>The hire zone on the floor: its circle, and the stand where the next waiter to hire waits.</summary>
public sealed class HireArea : Component
{
    public Transform? hirePoint;
    public GameObject? hireCicle;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy() => world.Instances.Clear(this);
}
