using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Pooling;
using Soakworks.Game.Seam;

namespace Soakworks.Game.Shell;

/// <summary>
/// The map's manager: the one-panel gate, the two-finger zoom, the speed buttons, the road traffic, the side
/// bars and the joystick's visibility, and the start of the meta-game features once the map is in play.
/// </summary>
public sealed class MainManager : Component
{
    public const float cameraMinField = 15f;
    public const float cameraMaxField = 70f;

    /// <summary>How far a side bar slides off its edge.</summary>
    public const float BarSlideDistance = 500f;

    /// <summary>Seconds (real time) of a side bar's slide.</summary>
    public const float BarSlideDur = 0.1f;

    /// <summary>Name of the main follow camera's object (the one the zoom drives).</summary>
    public const string MainFollowCameraName = "MainFollowCamera";

    /// <summary>The map file's point group of car spawn points.</summary>
    public const string CarPointsGroup = "CarPoints";

    public static MainManager? Instance => World.Current?.Instances.Get<MainManager>();

    /// <summary>The open full-screen panel; <see cref="UIPanel.Main"/> when none is open.</summary>
    public static UIPanel curUIPanel
    {
        get => S.curUIPanel;
        set => S.curUIPanel = value;
    }

    private sealed class Shared
    {
        public UIPanel curUIPanel = UIPanel.Main;
    }

    private static Shared S => World.Current?.Instances.GetOrNew<Shared>() ?? new Shared();


    /// <summary>Where the side bars rest, as their x from their anchor (the view's edges, whatever its width
    /// in units, so a changed UI scale keeps them at the edges).</summary>
    public float leftPos;
    public float rightPos;

    /// <summary>The main follow camera's field of view, degrees.</summary>
    public float cameraField = 40f;

    public bool isScaling;
    public float oldFingerDis;
    public float newFingerDis;

    public GameObject? leftBar;
    public GameObject? rightBar;

    /// <summary>The on-screen joystick.</summary>
    public GameObject? gesture;

    /// <summary>The camera that draws world-space labels (spelled as the scene names it).</summary>
    public GameObject? worldUICamrea;

    public List<GameObject> carPoints = new();
    public GameObject? staffDesk;
    public GameObject? gashaponMachine;

    /// <summary>Trigger boxes of the floor unlock zones; switched on when the meta-game starts.</summary>
    public List<Collider> floorUnlockModels = new();

    public Camera? mainCamera;
    public VirtualCamera? mainFollowCamera;
    public CameraBrain? cameraBrain;

    /// <summary>Custom blends between the map's cameras, installed on the brain when the map comes into play.</summary>
    public CameraBlendSettings? cameraBlends;

    private Tween _leftBarTween;
    private Tween _rightBarTween;

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        curUIPanel = UIPanel.Main;
    }

    protected override void OnEnable()
    {
        staffDesk?.SetActive(false);
        gashaponMachine?.SetActive(false);
    }

    protected override void OnStart()
    {
        FindSceneReferences();
        if (leftBar?.GetComponent<RectTransform>() is { } l) leftPos = l.anchoredPosition.X;
        if (rightBar?.GetComponent<RectTransform>() is { } r) rightPos = r.anchoredPosition.X;
        if (cameraBrain != null)
        {
            cameraBlends ??= CameraBlendAsset.Load(world);
            if (cameraBlends != null) cameraBrain.customBlends = cameraBlends;
        }
        if (mainFollowCamera != null) cameraField = mainFollowCamera.fieldOfView;
        else if (mainCamera != null) cameraField = mainCamera.fieldOfView;
        if (mainCamera != null) CommonUnit.cameraAngle = mainCamera.transform.eulerAngles;
        if (gameObject.scene?.name == Config.DefaultMapName) DelayGenerateCar();
        if (!MetaStart.Of(world).isHeld) StartOthers();
        else
        {
            // The floor rings wait for the meta-game (the tutorial ends it).
            for (int i = 0; i < floorUnlockModels.Count; i++)
                if (floorUnlockModels[i] != null) floorUnlockModels[i].enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary>The map file places the cameras and the car points; whatever the scene did not hand over is
    /// looked up here: the main camera and its brain, the follow camera named <see cref="MainFollowCameraName"/>
    /// (else the first one), and the "CarPoints" of the map.</summary>
    private void FindSceneReferences()
    {
        mainCamera ??= Camera.main;
        cameraBrain ??= mainCamera?.GetComponent<CameraBrain>();
        if (mainFollowCamera == null)
        {
            var all = world.FindObjectsOfType<VirtualCamera>();
            for (int i = 0; i < all.Length && mainFollowCamera == null; i++)
                if (all[i].name == MainFollowCameraName) mainFollowCamera = all[i];
            if (mainFollowCamera == null && all.Length > 0) mainFollowCamera = all[0];
        }
        if (floorUnlockModels.Count == 0)
        {
            // The rings of the floor areas: the trigger box of each area's unlock ring.
            var areas = world.FindObjectsOfType<Facilities.Area>(includeInactive: true);
            for (int i = 0; i < areas.Length; i++)
            {
                if (areas[i].areaType != AreaType.Floor || areas[i].unlockRing is not { } ring) continue;
                if (ring.gameObject.GetComponent<BoxCollider>() is { } zone) floorUnlockModels.Add(zone);
            }
        }
        if (carPoints.Count == 0 && MapRoot.Instance is { } map)
        {
            var points = map.GetPoints(CarPointsGroup);
            for (int i = 0; i < points.Count; i++) carPoints.Add(points[i].gameObject);
        }
    }

    protected override void OnUpdate()
    {
        TwoFingerZoom(world.Input);
        WheelZoom(world.Input.pinchFactor);
        if (world.Input.GetKeyDown(Key.Escape)) CloseOpenPanel();
    }

    private readonly Dictionary<UIPanel, Action> _panelCloseActions = new();

    /// <summary>
    /// A panel tells the main manager what its close button does, so Escape (the desktop's back key) closes
    /// whichever panel is open through that same button, gate and animation included.
    /// </summary>
    public void RegisterPanelClose(UIPanel panel, Action close)
    {
        if (panel == UIPanel.Main) return;
        _panelCloseActions[panel] = close;
    }

    public void UnregisterPanelClose(UIPanel panel) => _panelCloseActions.Remove(panel);

    /// <summary>Presses the open panel's close button; nothing when the main screen is showing.</summary>
    public void CloseOpenPanel()
    {
        if (curUIPanel != UIPanel.Main && _panelCloseActions.TryGetValue(curUIPanel, out var close)) close();
    }

    // ---- the panel gate ------------------------------------------------------------------------------------

    /// <summary>True when no full-screen panel is open.</summary>
    public static bool IsMainScreen => curUIPanel == UIPanel.Main;

    /// <summary>
    /// The open half of the gate: only from the main screen, and then <paramref name="panel"/> becomes the open
    /// one. A panel's open button returns at once when this answers false.
    /// </summary>
    public static bool TryOpenPanel(UIPanel panel)
    {
        if (panel == UIPanel.Main || curUIPanel != UIPanel.Main) return false;
        curUIPanel = panel;
        World.Current?.Events.Raise(new PanelOpened(panel));
        return true;
    }

    /// <summary>The close half: only while <paramref name="panel"/> is the open one, and then back to the main screen.</summary>
    public static bool TryClosePanel(UIPanel panel)
    {
        if (panel == UIPanel.Main || curUIPanel != panel) return false;
        curUIPanel = UIPanel.Main;
        World.Current?.Events.Raise(new PanelClosed(panel));
        return true;
    }

    // ---- the meta-game -------------------------------------------------------------------------------------

    /// <summary>
    /// Starts the meta-game: the staff desk, the capsule machine and the floor unlock zones show, and
    /// <see cref="MetaFeaturesStarted"/> tells the features (props, the investor, the sign-in) to begin. Called
    /// when the map comes into play unless something holds <see cref="MetaStart"/> (the tutorial), and by that
    /// holder when it is done.
    /// </summary>
    public void StartOthers()
    {
        staffDesk?.SetActive(true);
        gashaponMachine?.SetActive(true);
        for (int i = 0; i < floorUnlockModels.Count; i++)
            if (floorUnlockModels[i] != null) floorUnlockModels[i].enabled = true;
        // The features' timers start once a map, however often the desk is shown again.
        var meta = MetaStart.Of(world);
        if (meta.started) return;
        meta.started = true;
        world.Events.Raise(new MetaFeaturesStarted());
    }

    // ---- speed buttons -------------------------------------------------------------------------------------

    public void NomalSpeedBtnOnclick() => GameSpeed.Set(world, 1f);

    public void DoubleSpeedBtnOnclick() => GameSpeed.Set(world, 2f);

    public void ThirdSpeedBtnOnclick() => GameSpeed.Set(world, 3f);

    // ---- side bars, joystick, label camera -----------------------------------------------------------------

    /// <summary>Slides the side bars in (<paramref name="enable"/>) or out by 500 units, in 0.1 s of real time.</summary>
    public static void LeftRightBarDisplayEnable(bool enable)
    {
        var m = Instance;
        if (m == null) return;
        m._leftBarTween.Kill();
        m._rightBarTween.Kill();
        m._leftBarTween = SlideX(m.leftBar, enable ? m.leftPos : m.leftPos - BarSlideDistance);
        m._rightBarTween = SlideX(m.rightBar, enable ? m.rightPos : m.rightPos + BarSlideDistance);
    }

    // Slides a bar's x from its anchor, on real time.
    private static Tween SlideX(GameObject? bar, float x) =>
        bar?.GetComponent<RectTransform>() is not { } rt ? default
            : DOTween.To(rt, static r => r.anchoredPosition.X, static (r, v) => r.anchoredPosition = new Vector2(v, r.anchoredPosition.Y), x, BarSlideDur).SetUpdate(true);

    /// <summary>Releases any drag of the joystick and shows or hides it.</summary>
    public static void GestureDisplayEnable(bool enable)
    {
        var m = Instance;
        if (m == null) return;
        if (GestureController.Instance is { } knob) knob.downType = DownType.Up;
        m.gesture?.SetActive(enable);
    }

    /// <summary>Shows or hides the camera of the world-space labels.</summary>
    public static void WorldUICameraEnable(bool enable) => Instance?.worldUICamrea?.SetActive(enable);

    // ---- zoom ----------------------------------------------------------------------------------------------

    /// <summary>The two-finger zoom of one frame: spreading the fingers narrows the field of view.</summary>
    private void TwoFingerZoom(InputState input)
    {
        int down = CountDown(input, out var p0, out var p1);
        if (!isScaling)
        {
            if (down > 1 && curUIPanel == UIPanel.Main)
            {
                GestureDisplayEnable(false);
                isScaling = true;
                oldFingerDis = Vector2.Distance(p0, p1);
            }
            return;
        }
        if (down == 2)
        {
            if (curUIPanel != UIPanel.Main) return;
            float d = Vector2.Distance(p0, p1);
            newFingerDis = d;
            // Fingers on one spot give no ratio; keep the view rather than divide by zero.
            if (d > 0f && oldFingerDis > 0f) SetCameraField(cameraField * oldFingerDis / d);
            oldFingerDis = newFingerDis;
            return;
        }
        isScaling = false;
        GestureDisplayEnable(true);
    }

    /// <summary>The mouse wheel (or a pinch the input layer measured itself) zooms the same way, by a ratio.</summary>
    private void WheelZoom(float pinchFactor)
    {
        if (pinchFactor == 1f || isScaling || curUIPanel != UIPanel.Main) return;
        if (!(pinchFactor > 0f) || float.IsInfinity(pinchFactor)) return;
        SetCameraField(cameraField / pinchFactor);
    }

    /// <summary>Clamps to 15–70 and hands the field of view to the main follow camera (to the main camera
    /// itself on a map without follow cameras).</summary>
    public void SetCameraField(float field)
    {
        cameraField = Math.Clamp(field, cameraMinField, cameraMaxField);
        if (mainFollowCamera != null) mainFollowCamera.fieldOfView = cameraField;
        else if (mainCamera != null) mainCamera.fieldOfView = cameraField;
    }

    /// <summary>Touches still down this frame, and the positions of the first two.</summary>
    private static int CountDown(InputState input, out Vector2 p0, out Vector2 p1)
    {
        p0 = p1 = default;
        int down = 0;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (down == 0) p0 = t.position;
            else if (down == 1) p1 = t.position;
            down++;
        }
        return down;
    }

    // ---- road traffic --------------------------------------------------------------------------------------

    /// <summary>Schedules the next car after 2–3 s of game time.</summary>
    public void DelayGenerateCar() =>
        world.Scheduler.Invoke(this, nameof(GenerateCar), world.Random.Range(2f, 3f), static m => m.GenerateCar(), this);

    /// <summary>A car at a random spawn point, as its child; then the next one is scheduled. Without car models or
    /// spawn points on the map there is no traffic at all.</summary>
    public void GenerateCar()
    {
        var common = Common.Instance;
        if (common == null || common.carTemplates.Count == 0 || carPoints.Count == 0) return;
        var point = world.Random.Pick(carPoints);
        var t = point.transform;
        // Cars come from the pool (one drives past every few seconds all game long) and go back at the road's end.
        var template = common.carTemplate;
        var car = PoolManager.GetOrCreate().GetObj(template, template.name);
        car.transform.SetParent(t, false);
        car.transform.SetPositionAndRotation(t.position, t.rotation);
        car.GetComponent<Car>()?.Init();
        DelayGenerateCar();
    }
}
