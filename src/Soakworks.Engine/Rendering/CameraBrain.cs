using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// Sits on the main camera and drives it from the virtual cameras after every frame: the live one is the
/// active virtual camera of highest priority, the most recently activated among equals. When the live camera
/// changes the view blends to it over the blend that <see cref="customBlends"/> gives for the pair (else
/// <see cref="defaultBlend"/>); a change in the middle of a blend starts from where the view is.
/// With no virtual camera active the camera is left where it is.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? _live;
    private VirtualCamera? _from;
    private CameraPose _frozenFrom;
    private bool _fromFrozen;
    private CameraBlend _blend = CameraBlend.cut;
    private float _elapsed;
    private bool _blending;
    private CameraPose _output;
    private bool _hasOutput;

    public CameraBlend defaultBlend = new(CameraBlendStyle.EaseInOut, 2f);
    public CameraBlendSettings? customBlends;

    /// <summary>Blend on real time, so blends run while the game is paused.</summary>
    public bool ignoreTimeScale;

    public VirtualCamera? activeVirtualCamera => _live;
    public bool isBlending => _blending;

    /// <summary>The blend in progress (or the last one).</summary>
    public CameraBlend activeBlend => _blend;

    /// <summary>The pose written to the camera in the last update.</summary>
    public CameraPose output => _output;

    protected internal override void OnLateUpdate() => ManualUpdate(ignoreTimeScale ? world.Clock.unscaledDeltaTime : world.Clock.deltaTime);

    /// <summary>One update of <paramref name="dt"/> seconds (the late update calls it; tests may too).</summary>
    public void ManualUpdate(float dt)
    {
        var next = PickLive();
        if (next != _live)
        {
            if (next == null)
            {
                _live = null;
                _blending = false;
                return;
            }
            StartBlend(next);
        }
        if (_live == null) return;

        var target = _live.UpdateState(dt);
        CameraPose pose;
        if (_blending)
        {
            _elapsed += dt;
            var source = _fromFrozen || _from == null || !_from.isActiveAndEnabled ? _frozenFrom : _from.UpdateState(dt);
            float w = _blend.Weight(_elapsed);
            pose = CameraPose.Lerp(source, target, w);
            if (w >= 1f) _blending = false;
        }
        else
        {
            pose = target;
        }
        Apply(pose);
    }

    private void StartBlend(VirtualCamera next)
    {
        var previous = _live;
        _live = next;
        _elapsed = 0;
        if (!_hasOutput)
        {
            // The first camera of a scene: no view to blend from.
            _blending = false;
            _blend = CameraBlend.cut;
            return;
        }
        string fromName = previous != null ? previous.name : CameraBlendSettings.AnyCamera;
        _blend = customBlends?.GetBlend(fromName, next.name, defaultBlend) ?? defaultBlend;
        if (_blend.isCut)
        {
            _blending = false;
            return;
        }
        // From mid-blend, or from a camera that just went away, start at the present view; otherwise blend
        // live from the previous camera so a moving one keeps moving.
        _fromFrozen = _blending || previous == null || !previous.isActiveAndEnabled;
        _frozenFrom = CurrentPose();
        _from = previous;
        _blending = true;
    }

    private CameraPose CurrentPose()
    {
        var cam = GetComponent<Camera>();
        return new CameraPose(transform.position, transform.rotation, cam?.fieldOfView ?? _output.fieldOfView);
    }

    private void Apply(in CameraPose pose)
    {
        _output = pose;
        _hasOutput = true;
        transform.SetPositionAndRotation(pose.position, pose.rotation);
        var cam = GetComponent<Camera>();
        if (cam != null) cam.fieldOfView = pose.fieldOfView;
    }

    private VirtualCamera? PickLive()
    {
        var list = RenderScene.Of(world)._virtualCameras;
        VirtualCamera? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v.activationOrder > best.activationOrder))
                best = v;
        }
        return best;
    }
}
