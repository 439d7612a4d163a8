using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Player;

/// <summary>
/// The joystick's knob. Every frame it copies its local position into <see cref="horizontal"/> and
/// <see cref="vertical"/> (UI units, −<see cref="maxRadius"/> to <see cref="maxRadius"/>); <see cref="downType"/>
/// says whether a finger (or the keys) is steering. The player reads these three.
/// </summary>
public sealed class GestureController : Component
{
    public static GestureController? Instance => World.Current?.Instances.Get<GestureController>();

    /// <summary>How far the knob may leave the base's centre: half the base's width once in play.</summary>
    public float maxRadius = 100f;

    public Vector2 moveBackPos;
    public float horizontal;
    public float vertical;
    public DownType downType = DownType.Up;

    /// <summary>An editor switch: while true, drags are ignored.</summary>
    public bool isClickUp;

    public float Horizontal => horizontal;
    public float Vertical => vertical;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnStart()
    {
        moveBackPos = Vector2.Zero;
        var parentRect = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRect != null && parentRect.rect.width > 0f) maxRadius = parentRect.rect.width * 0.5f;
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    protected override void OnUpdate() => CopyPosition();

    /// <summary>Takes the knob's local position as the steering values.</summary>
    public void CopyPosition()
    {
        var p = transform.localPosition;
        horizontal = p.X;
        vertical = p.Y;
    }

    /// <summary>Puts the knob at a local position (the base clamps it first) and takes it as the steering values.</summary>
    public void SetKnob(Vector2 local)
    {
        transform.localPosition = new Vector3(local, 0f);
        CopyPosition();
    }

}
