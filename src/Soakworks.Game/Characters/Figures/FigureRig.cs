using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Characters.Figures;

/// <summary>
/// Moves the limbs of a figure built by <see cref="FigureBuilder"/> from its <see cref="AnimatorParameters"/>:
/// a walk cycle while "IsMove" (its pace from "MoveSpeed"), arms held forward while "IsCarry", and otherwise
/// the still pose of the last pose trigger ("Idle", "Sit", "FootBath", "Shower", "Drink", "Massage",
/// "Karaoke", "Arcade", "Buffet", "Drunk"). Joints ease toward their targets, so poses blend. The pose is
/// worked out every frame, but written to the joints only while the figure may show in a camera's picture (never
/// where nothing draws): nothing but the drawing reads the limbs, and a figure coming into view shows its
/// current pose at once.
/// </summary>
public sealed class FigureRig : Component
{
    public AnimatorParameters? parameters;

    /// <summary>The figure's model root (lifted and laid down for lying poses).</summary>
    public Transform? body;
    public Transform? hips;
    public Transform? torso;
    public Transform? head;
    public Transform? armL, armR;
    public Transform? thighL, thighR;
    public Transform? shinL, shinR;

    /// <summary>Height of the hip joint over the feet when standing.</summary>
    public float hipHeight = 0.56f;

    /// <summary>Length of the figure from feet to the top of the head (lying poses centre it).</summary>
    public float figureLength = 1.7f;

    private float _phase;
    private float _time;
    private FigurePose _pose = FigurePose.Idle;
    private Joints _now;
    private bool _started;
    private RenderScene? _scene;

    /// <summary>Around the figure's middle, a sphere holding it in any pose (lying ones included).</summary>
    private const float ShownRadius = 1.6f;

    /// <summary>Whether the joints were written in the last frame (the figure may have shown).</summary>
    public bool posed { get; private set; }

    /// <summary>The still pose of the last pose trigger.</summary>
    public FigurePose pose => _pose;

    private struct Joints
    {
        public Vector3 body;      // model offset (y up, z forward)
        public float bodyPitch;   // the whole figure tips over (lying)
        public float hipsDrop;
        public float torsoPitch, torsoRoll;
        public float headPitch;
        public float armLPitch, armLRoll, armRPitch, armRRoll;
        public float thighLPitch, thighRPitch, shinLPitch, shinRPitch;
    }

    protected override void OnStart()
    {
        parameters ??= GetComponentInParent<AnimatorParameters>();
        _phase = world.Random.Range(0f, 6.28f);
        _scene = RenderScene.Of(world);
    }

    /// <summary>Back to standing, snapped (no blend from the last pose), as a figure that just came into play.</summary>
    public void ResetPose()
    {
        _pose = FigurePose.Idle;
        _started = false;
        _time = 0f;
    }

    protected override void OnLateUpdate()
    {
        float dt = world.Clock.deltaTime;
        _time += dt;
        var p = parameters;
        bool moving = false, carrying = false;
        float speed = 1f;
        if (p != null)
        {
            while (p.TryConsumeTrigger(out var trigger)) ApplyTrigger(trigger);
            moving = p.GetBool("IsMove");
            carrying = p.GetBool("IsCarry");
            speed = p.GetFloat("MoveSpeed");
            if (speed <= 0f) speed = 1f;
        }
        var target = moving ? Walk(dt, speed, carrying) : Still(_pose, carrying);
        if (!_started)
        {
            _now = target;
            _started = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-dt * 14f);
            Blend(ref _now, target, k);
        }
        posed = _scene == null || _scene.MaySee(transform.position + new Vector3(0f, hipHeight, 0f), ShownRadius);
        if (posed) Apply(_now);
    }

    private void ApplyTrigger(string trigger)
    {
        if (Enum.TryParse<FigurePose>(trigger, out var pose)) _pose = pose;
    }

    private Joints Walk(float dt, float speed, bool carrying)
    {
        _phase += dt * MathF.Tau * 1.7f * MathF.Min(speed, 3f);
        if (_phase > MathF.Tau * 100f) _phase -= MathF.Tau * 100f;
        float s = MathF.Sin(_phase);
        float c = MathF.Cos(_phase);
        var j = default(Joints);
        j.hipsDrop = -MathF.Abs(c) * 0.035f;
        j.torsoPitch = 6f;
        j.thighLPitch = -s * 34f;
        j.thighRPitch = s * 34f;
        j.shinLPitch = MathF.Max(0f, s) * 40f;
        j.shinRPitch = MathF.Max(0f, -s) * 40f;
        if (carrying) CarryArms(ref j);
        else
        {
            j.armLPitch = s * 32f;
            j.armRPitch = -s * 32f;
            j.armLRoll = -6f;
            j.armRRoll = 6f;
        }
        return j;
    }

    private static void CarryArms(ref Joints j)
    {
        j.armLPitch = -78f;
        j.armRPitch = -78f;
        j.armLRoll = 8f;
        j.armRRoll = -8f;
    }

    private Joints Still(FigurePose pose, bool carrying)
    {
        var j = default(Joints);
        float t = _time;
        float breathe = MathF.Sin(t * 2.2f);
        j.armLRoll = -7f;
        j.armRRoll = 7f;
        j.headPitch = breathe * 1.5f;
        switch (pose)
        {
            case FigurePose.Sit:
            case FigurePose.Buffet:
            case FigurePose.FootBath:
                j.hipsDrop = -hipHeight + 0.06f;
                j.thighLPitch = j.thighRPitch = -88f;
                j.shinLPitch = j.shinRPitch = pose == FigurePose.FootBath ? 70f : 88f;
                j.armLPitch = j.armRPitch = -18f;
                if (pose == FigurePose.Buffet)
                {
                    // Eating: the right hand goes from the plate to the mouth.
                    float bite = 0.5f + 0.5f * MathF.Sin(t * 3.2f);
                    j.armRPitch = -60f - 70f * bite;
                    j.armRRoll = -12f;
                    j.armLPitch = -55f;
                    j.torsoPitch = 8f;
                }
                break;
            case FigurePose.Shower:
                j.armLPitch = j.armRPitch = -165f;
                j.armLRoll = 22f;
                j.armRRoll = -22f;
                j.headPitch = -14f + MathF.Sin(t * 5f) * 4f;
                j.torsoRoll = MathF.Sin(t * 2.5f) * 3f;
                break;
            case FigurePose.Drink:
                j.armRPitch = -140f + MathF.Sin(t * 1.6f) * 10f;
                j.armRRoll = -16f;
                j.headPitch = -8f;
                break;
            case FigurePose.Karaoke:
                j.armRPitch = -135f;
                j.armRRoll = -18f;
                j.armLPitch = -100f + MathF.Sin(t * 4f) * 30f;
                j.armLRoll = -35f;
                j.torsoRoll = MathF.Sin(t * 3f) * 7f;
                j.headPitch = -10f;
                break;
            case FigurePose.Arcade:
                j.armLPitch = -62f + MathF.Sin(t * 13f) * 6f;
                j.armRPitch = -62f + MathF.Sin(t * 11f + 1f) * 6f;
                j.armLRoll = 10f;
                j.armRRoll = -10f;
                j.torsoPitch = 10f;
                j.headPitch = 6f;
                break;
            case FigurePose.Massage:
                j.bodyPitch = -90f;
                j.body = new Vector3(0f, 0.16f, figureLength * 0.5f);
                j.armLRoll = -4f;
                j.armRRoll = 4f;
                j.headPitch = breathe * 2f;
                break;
            case FigurePose.Drunk:
                j.torsoRoll = MathF.Sin(t * 1.7f) * 11f;
                j.torsoPitch = 8f + MathF.Sin(t * 1.1f) * 5f;
                j.headPitch = 14f + MathF.Sin(t * 2.1f) * 8f;
                j.armLPitch = MathF.Sin(t * 1.7f) * 14f;
                j.armRPitch = -MathF.Sin(t * 1.7f) * 14f;
                j.armLRoll = -16f;
                j.armRRoll = 16f;
                break;
            default:
                j.armLPitch = breathe * 2f;
                j.armRPitch = breathe * 2f;
                break;
        }
        if (carrying) CarryArms(ref j);
        return j;
    }

    private static void Blend(ref Joints a, in Joints b, float k)
    {
        a.body = Vector3.Lerp(a.body, b.body, k);
        a.bodyPitch += (b.bodyPitch - a.bodyPitch) * k;
        a.hipsDrop += (b.hipsDrop - a.hipsDrop) * k;
        a.torsoPitch += (b.torsoPitch - a.torsoPitch) * k;
        a.torsoRoll += (b.torsoRoll - a.torsoRoll) * k;
        a.headPitch += (b.headPitch - a.headPitch) * k;
        a.armLPitch += (b.armLPitch - a.armLPitch) * k;
        a.armLRoll += (b.armLRoll - a.armLRoll) * k;
        a.armRPitch += (b.armRPitch - a.armRPitch) * k;
        a.armRRoll += (b.armRRoll - a.armRRoll) * k;
        a.thighLPitch += (b.thighLPitch - a.thighLPitch) * k;
        a.thighRPitch += (b.thighRPitch - a.thighRPitch) * k;
        a.shinLPitch += (b.shinLPitch - a.shinLPitch) * k;
        a.shinRPitch += (b.shinRPitch - a.shinRPitch) * k;
    }

    private void Apply(in Joints j)
    {
        if (body != null)
        {
            body.localPosition = j.body;
            body.localRotation = EulerMath.FromEuler(j.bodyPitch, 0f, 0f);
        }
        if (hips != null) hips.localPosition = new Vector3(0f, hipHeight + j.hipsDrop, 0f);
        Set(torso, j.torsoPitch, j.torsoRoll);
        Set(head, j.headPitch, 0f);
        Set(armL, j.armLPitch, j.armLRoll);
        Set(armR, j.armRPitch, j.armRRoll);
        Set(thighL, j.thighLPitch, 0f);
        Set(thighR, j.thighRPitch, 0f);
        Set(shinL, j.shinLPitch, 0f);
        Set(shinR, j.shinRPitch, 0f);
    }

    // Positive pitch tips a hanging limb backwards, negative swings it forward; roll spreads it sideways.
    private static void Set(Transform? joint, float pitch, float roll)
    {
        if (joint != null) joint.localRotation = EulerMath.FromEuler(pitch, 0f, roll);
    }
}
