using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Game.Content.Animation;

/// <summary>
/// The animation controller of props and facility figures: named bool parameters and triggers, and one
/// procedural motion of <see cref="target"/> (its own transform by default) that the parameters drive. Runs on
/// real time, like the reactions that trigger it. No allocation per frame.
/// </summary>
public sealed class PropAnimator : Component
{
    private const int MaxBools = 4;
    private readonly string?[] _boolNames = new string?[MaxBools];
    private readonly bool[] _boolValues = new bool[MaxBools];
    private Vector3 _baseScale = Vector3.One;
    private Vector3 _basePosition;
    private Quaternion _baseRotation = Quaternion.Identity;
    private bool _captured;
    private float _springTime = -1f;
    private float _open;
    private float _openGoal;
    private float _phase;

    public PropMotion motion;

    /// <summary>The transform that moves; its own when unset.</summary>
    public Transform? target;

    /// <summary>Spring: relative squash; Swing and Lid: the open angle in degrees; Work: the bob height.</summary>
    public float amount = 0.2f;

    /// <summary>Spring: seconds a bounce lasts; Swing and Lid: seconds to open or close.</summary>
    public float duration = 0.6f;

    /// <summary>The last trigger fired, and how many so far (for whoever watches the animation).</summary>
    public string? lastTrigger { get; private set; }
    public int triggerCount { get; private set; }

    /// <summary>0 closed … 1 open (Swing, Lid).</summary>
    public float openness => _open;

    private Transform moved => target ?? transform;

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        triggerCount++;
        Capture();
        switch (motion)
        {
            case PropMotion.Spring when name == "Play":
                _springTime = 0f;
                break;
            case PropMotion.Swing or PropMotion.Lid when name is "Open" or "Up":
                _openGoal = 1f;
                break;
            case PropMotion.Swing or PropMotion.Lid when name is "Close" or "Down":
                _openGoal = 0f;
                break;
        }
    }

    public void SetBool(string name, bool value)
    {
        Capture();
        int free = -1;
        for (int i = 0; i < MaxBools; i++)
        {
            if (_boolNames[i] == name)
            {
                _boolValues[i] = value;
                return;
            }
            if (_boolNames[i] == null && free < 0) free = i;
        }
        if (free < 0) throw new InvalidOperationException($"{nameof(PropAnimator)} on '{gameObject.name}' holds at most {MaxBools} bools.");
        _boolNames[free] = name;
        _boolValues[free] = value;
    }

    public bool GetBool(string name)
    {
        for (int i = 0; i < MaxBools; i++)
            if (_boolNames[i] == name) return _boolValues[i];
        return false;
    }

    protected override void OnStart() => Capture();

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        var t = moved;
        _baseScale = t.localScale;
        _basePosition = t.localPosition;
        _baseRotation = t.localRotation;
    }

    protected override void OnUpdate()
    {
        if (!_captured) return;
        float dt = world.Clock.unscaledDeltaTime;
        var t = moved;
        switch (motion)
        {
            case PropMotion.Spring:
                if (_springTime < 0f) return;
                _springTime += dt;
                float k = _springTime / Math.Max(0.05f, duration);
                if (k >= 1f)
                {
                    _springTime = -1f;
                    t.localScale = _baseScale;
                    return;
                }
                float s = amount * MathF.Sin(k * MathF.PI * 3f) * (1f - k);
                t.localScale = new Vector3(_baseScale.X * (1f - s * 0.5f), _baseScale.Y * (1f + s), _baseScale.Z * (1f - s * 0.5f));
                break;
            case PropMotion.Swing:
            case PropMotion.Lid:
                if (_open == _openGoal) return;
                float step = dt / Math.Max(0.05f, duration);
                _open = _openGoal > _open ? Math.Min(_openGoal, _open + step) : Math.Max(_openGoal, _open - step);
                float eased = 1f - (1f - _open) * (1f - _open);
                float radians = amount * eased * MathF.PI / 180f;
                var axis = motion == PropMotion.Swing ? Vector3.UnitY : Vector3.UnitX;
                t.localRotation = _baseRotation * Quaternion.CreateFromAxisAngle(axis, radians);
                break;
            case PropMotion.Work:
                bool working = GetBool("IsWork");
                if (!working && _phase == 0f) return;
                _phase = working ? _phase + dt * 7f : 0f;
                float bob = working ? MathF.Abs(MathF.Sin(_phase)) : 0f;
                t.localPosition = _basePosition - new Vector3(0f, amount * bob, 0f);
                t.localRotation = _baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f * bob);
                break;
        }
    }
}
