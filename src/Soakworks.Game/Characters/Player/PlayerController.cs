using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Facilities;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Player;

/// <summary>
/// The one player figure: it walks where the joystick points (at the fixed step, relative to the camera's
/// turn), keeps what it is busy with in <see cref="Character.characterState"/>, and turns every floor zone it
/// steps into into a call on the zone's owner (see the zone part of this class). Stopping switches its collider
/// off and on, so the zones that act only on an idle player start when it stops on them.
/// </summary>
public sealed partial class PlayerController : Character
{
    /// <summary>Speed before the levels are applied, and the unit the animation's "MoveSpeed" is measured in.</summary>
    public const float BaseMoveSpeed = 5f;

    /// <summary>Vertical distance between two carried items.</summary>
    public const float HandPointSpacing = 0.22f;

    public static PlayerController? Instance => World.Current?.Instances.Get<PlayerController>();

    public float moveSpeed = BaseMoveSpeed;

    /// <summary>Seconds to take one supply item from a rack.</summary>
    public float collectDur;

    /// <summary>Standing in a zone tagged "Water".</summary>
    public bool isWater;

    /// <summary>The scene-event progress bar over the player (scene events fill it in).</summary>
    public GameObject? sceneEventUI;

    /// <summary>The player's trigger-contact body.</summary>
    public CapsuleCollider? chatacterCollider;

    public StuffRack? stuffRack;
    public Facility? facility;
    public Area? area;

    /// <summary>Money flying out of the player while it pays.</summary>
    public GameObject? pushMoneyEffect;

    /// <summary>Where absorbed money stacks fly to.</summary>
    public Transform? moneyObjPoint;

    public GameObject? upgradeEffect;

    /// <summary>Container of the visible body.</summary>
    public GameObject? model;

    /// <summary>The current skin inside <see cref="model"/>.</summary>
    public GameObject? skinModel;

    public GameObject? skinObj;
    public GameObject? speedTrail;
    public GameObject? waterWave;

    /// <summary>Parent of the carry slots; it moves to every new skin's torso.</summary>
    public Transform? handPointParent;

    public Customer? sceneEventCustomer;

    /// <summary>The point a found lost customer walks after.</summary>
    public Transform? followPoint;

    /// <summary>The camera that follows the player (made by the player prefab; set up when the player comes into play).</summary>
    public VirtualCamera? followCamera;

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        base.OnCreate();
        characterType = CharacterType.Player;
        chatacterCollider ??= GetComponent<CapsuleCollider>();
        animator ??= GetComponent<AnimatorParameters>() ?? GetComponentInChildren<AnimatorParameters>();
        CharacterLayers.Configure(world.Physics);
    }

    protected override void OnStart()
    {
        Init();
        SetUpFollowCamera();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    // ---- levels ---------------------------------------------------------------------------------------------

    /// <summary>Applies the player's levels: speed, capacity (with any carry boost) and pick-up time.</summary>
    public void Init()
    {
        UpdateSpeed();
        var manager = CharacterManager.Instance;
        if (manager != null)
        {
            maxItemCount = manager.PlayerCarryValue() + Boosts.Of(world).playerCarryBonus;
            collectDur = manager.PlayerCollectValue();
        }
        EnsureHandPoints(maxItemCount);
    }

    /// <summary>Speed from the level (plus any speed boost, which shows the trail), × 0.6 in water; the ripple follows.</summary>
    public void UpdateSpeed()
    {
        float bonus = Boosts.Of(world).playerSpeedBonus;
        bool shoes = bonus > 0f;
        float level = CharacterManager.Instance?.PlayerSpeedValue() ?? BaseMoveSpeed;
        moveSpeed = (level + bonus) * (isWater ? 0.6f : 1f);
        animator?.SetFloat("MoveSpeed", moveSpeed / BaseMoveSpeed);
        SetActive(speedTrail, shoes);
        SetActive(waterWave, isWater);
    }

    /// <summary>Carry slots for at least <paramref name="count"/> items, stacked up from the first.</summary>
    public void EnsureHandPoints(int count)
    {
        if (handPoints.Length >= count || count <= 0) return;
        var parent = handPointParent ?? (handPoints.Length > 0 ? handPoints[0].parent : null) ?? transform;
        var grown = new Transform[count];
        Array.Copy(handPoints, grown, handPoints.Length);
        var start = handPoints.Length > 0 ? handPoints[0].localPosition : Vector3.Zero;
        for (int i = handPoints.Length; i < count; i++)
        {
            var p = new GameObject("HandPoint" + i, parent).transform;
            p.localPosition = start + new Vector3(0f, i * HandPointSpacing, 0f);
            grown[i] = p;
        }
        handPoints = grown;
    }

    public override void UpdateCarryState() => animator?.SetBool("IsCarry", handItemList.Count > 0);

    // ---- effects and looks ----------------------------------------------------------------------------------

    /// <summary>Money streams out of the player (15 a second, restarted) or stops (what flies finishes).</summary>
    public void SetPushMoneyEffectEnable(bool isEnable)
    {
        if (pushMoneyEffect == null || pushMoneyEffect.destroyed) return;
        var emitter = pushMoneyEffect.GetComponent<ParticleEmitter>();
        if (isEnable)
        {
            if (emitter != null) emitter.emissionRate = 15f;
            pushMoneyEffect.SetActive(false);
            pushMoneyEffect.SetActive(true);
        }
        else if (emitter != null)
        {
            emitter.emissionRate = 0f;
        }
    }

    public void UpgradeEffectEnable(bool enable) => SetActive(upgradeEffect, enable);

    /// <summary>Shows or hides the body (scale one or zero).</summary>
    public void ModelDisplayEnable(bool enable)
    {
        if (model != null) model.transform.localScale = enable ? Vector3.One : Vector3.Zero;
    }

    /// <summary>
    /// Puts on a new skin: the carry slots are kept (detached first, so the old skin's destruction spares them
    /// and the items on them), the old skin goes, the new one stands inside <see cref="model"/> and drives the
    /// animation, and the slots move to its torso.
    /// </summary>
    public void UpdateSkinModel(Prefab template)
    {
        if (model == null) return;
        if (handPointParent != null) handPointParent.SetParent(transform, true);
        if (skinModel != null) GameObject.Destroy(skinModel);
        var skin = template.Create(model.transform);
        skin.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        skin.transform.localRotation = Quaternion.Identity;
        skin.transform.localScale = Vector3.One;
        skinModel = skin;
        var rig = skin.GetComponentInChildren<FigureRig>(includeInactive: true);
        if (rig != null) rig.parameters = animator;
        animator?.SetTrigger("Idle");
        UpdateCarryState();
        var torso = FindDeep(skin.transform, "Torso");
        if (handPointParent != null && torso != null)
        {
            var handMount = FindDeep(torso, FigureBuilder.HandPointParentName);
            handPointParent.SetParent(torso, false);
            handPointParent.localPosition = handMount?.localPosition ?? new Vector3(0f, 0.3f, 0.38f);
            handPointParent.localRotation = Quaternion.Identity;
        }
    }

    private static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.gameObject.name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }

    // ---- steering -------------------------------------------------------------------------------------------

    /// <summary>True when the joystick (or the keys through it) steers and no panel is open.</summary>
    public bool isSteering => MainManager.curUIPanel == UIPanel.Main && ReadJoystick(out _) == DownType.Move;

    /// <summary>The joystick's state and knob; without a joystick in the scene, the keys and stick directly.</summary>
    private DownType ReadJoystick(out Vector2 knob)
    {
        var g = GestureController.Instance;
        if (g != null && !g.destroyed)
        {
            knob = new Vector2(g.horizontal, g.vertical);
            return g.downType;
        }
        knob = world.Input.moveAxis;
        return knob.LengthSquared() > 1e-6f ? DownType.Move : DownType.Up;
    }

    /// <summary>State update: steering stops what the player was doing; stopping makes it idle on the spot.</summary>
    protected override void OnUpdate()
    {
        bool steering = isSteering;
        if (characterState != CharacterState.Move && steering)
        {
            StopActivity();
            characterState = CharacterState.Move;
        }
        else if (characterState == CharacterState.Move && !steering)
        {
            characterState = CharacterState.Idle;
            ReenterZones();
        }
    }

    /// <summary>Switches the collider off and on: the engine reports every zone the player stands in again.</summary>
    public void ReenterZones()
    {
        if (chatacterCollider == null || chatacterCollider.destroyed) return;
        chatacterCollider.enabled = false;
        chatacterCollider.enabled = true;
    }

    /// <summary>Ends what the player was doing, the way the zone that started it says.</summary>
    private void StopActivity() => PlayerZones.Of(world).Stop(this, characterState);

    /// <summary>Walking, at every fixed step: turn toward the knob's direction (seen from the camera) and go
    /// forward at full speed, however far the knob is pushed.</summary>
    protected override void OnFixedUpdate()
    {
        if (MainManager.curUIPanel == UIPanel.Main && ReadJoystick(out var knob) == DownType.Move)
        {
            // A centred knob turns nothing and moves nothing; the animation is left as it is too.
            if (knob == Vector2.Zero) return;
            float dt = world.Clock.fixedDeltaTime;
            var dir = Vector3.Transform(new Vector3(knob.X, 0f, knob.Y), EulerMath.FromEuler(0f, CommonUnit.cameraAngle.Y, 0f));
            var t = transform;
            var look = EulerMath.LookRotation(dir, Vector3.UnitY);
            t.rotation = Quaternion.Lerp(t.rotation, look, MathF.Min(1f, dt * 10f));
            t.position += t.forward * (moveSpeed * dt);
        }
        animator?.SetBool("IsMove", characterState == CharacterState.Move);
    }

    // ---- the follow camera ----------------------------------------------------------------------------------

    /// <summary>The follow camera keeps the main camera's view of the player: its offset, turn and field of view.</summary>
    private void SetUpFollowCamera()
    {
        var cam = followCamera;
        if (cam == null || cam.destroyed) return;
        var main = Camera.main;
        if (main == null)
        {
            cam.gameObject.SetActive(false);
            return;
        }
        cam.follow = transform;
        cam.followOffset = main.transform.position - transform.position;
        cam.transform.rotation = main.transform.rotation;
        cam.fieldOfView = main.fieldOfView;
        cam.SnapToTarget();
        if (main.GetComponent<CameraBrain>() == null) main.gameObject.AddComponent<CameraBrain>().defaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);
        if (MainManager.Instance is { } m)
        {
            m.mainFollowCamera ??= cam;
            if (m.mainFollowCamera == cam) m.cameraField = cam.fieldOfView;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed && go.activeSelf != active) go.SetActive(active);
    }

}
