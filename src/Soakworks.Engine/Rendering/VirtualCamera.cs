using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// A place the view can be: it follows a target at an offset (or stays where its object is), looks at a
/// fixed angle (its object's rotation) or at a target, with its own field of view. Activating its object
/// makes the <see cref="CameraBrain"/> blend to it; deactivating it blends back to the camera that was live
/// before. Among active ones, the highest <see cref="priority"/> wins, then the most recently activated.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal int _index = -1;
    private Vector3 _smoothed;
    private bool _hasSmoothed;

    public int priority = 10;

    /// <summary>Vertical field of view in degrees (the two-finger zoom changes it on the main follow camera).</summary>
    public float fieldOfView = 40f;

    /// <summary>When set, the camera sits at the target's position plus <see cref="followOffset"/>.</summary>
    public Transform? follow;
    public Vector3 followOffset = new(0, 10, -10);

    /// <summary>Seconds to close most of the distance to the follow point (0 = rigid).</summary>
    public float followDamping;

    /// <summary>When set, the camera turns to face it; otherwise it keeps its object's rotation.</summary>
    public Transform? lookAt;

    /// <summary>Increases every time a virtual camera is activated (the brain's "most recent" order).</summary>
    public long activationOrder { get; private set; }

    private static long s_activations;

    /// <summary>Moves the object to its follow point (damped by <paramref name="dt"/>) and returns its pose.</summary>
    public CameraPose UpdateState(float dt)
    {
        var t = transform;
        if (follow != null)
        {
            var goal = follow.position + followOffset;
            if (followDamping > 0 && _hasSmoothed && dt > 0)
            {
                float k = 1f - MathF.Exp(-dt * 3f / followDamping);
                _smoothed = Vector3.Lerp(_smoothed, goal, k);
            }
            else
            {
                _smoothed = goal;
            }
            _hasSmoothed = true;
            t.position = _smoothed;
        }
        var rotation = t.rotation;
        if (lookAt != null)
        {
            var dir = lookAt.position - t.position;
            if (dir.LengthSquared() > 1e-8f) rotation = EulerMath.LookRotation(dir, Vector3.UnitY);
        }
        return new CameraPose(t.position, rotation, fieldOfView);
    }

    /// <summary>Forgets the damped position so the next update jumps to the follow point.</summary>
    public void SnapToTarget() => _hasSmoothed = false;

    protected internal override void OnEnable()
    {
        activationOrder = Interlocked.Increment(ref s_activations);
        _hasSmoothed = false;
        RenderScene.Add(RenderScene.Of(world)._virtualCameras, this, ref _index);
    }

    protected internal override void OnDisable() =>
        RenderScene.Remove(RenderScene.Of(world)._virtualCameras, ref _index, static (v, i) => v._index = i);
}
