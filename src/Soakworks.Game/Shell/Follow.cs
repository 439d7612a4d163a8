using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Game.Shell;

/// <summary>After every frame, the object sits at its target's position plus an offset (cameras, labels).</summary>
public sealed class Follow : Component
{
    public Transform? tarTrans;
    public Vector3 followOffset;

    protected override void OnLateUpdate()
    {
        if (tarTrans == null || tarTrans.gameObject.destroyed) return;
        transform.position = tarTrans.position + followOffset;
    }
}
