using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Game.Characters.Player;

/// <summary>A ripple on a walking figure: after every frame it keeps its x and z and stays at the water's height.</summary>
public sealed class WaterWave : Component
{
    public float height;

    protected override void OnLateUpdate()
    {
        var p = transform.position;
        if (p.Y != height) transform.position = new Vector3(p.X, height, p.Z);
    }
}
