using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Events;

/// <summary>
/// The random scene events: every 180–270 s of real time one story asks for the player's help (a lost item,
/// a lost friend, a drunk guest at the bar, a broken shower room or private cinema). It chooses the event,
/// places its customers and marks (or arms a facility kind until a customer reaches one), runs the dialog with
/// the two portraits, pays the search events' reward, and starts the wait for the next one. Only one event
/// exists at a time; a running event has no time limit. Nothing of it is saved.
/// </summary>
public sealed partial class SceneEvent : Component, ICustomerSceneEvents
{
    public const float MinEventGap = 180f;
    public const float MaxEventGap = 270f;

    /// <summary>Game seconds an armed facility event waits for a customer before another is drawn.</summary>
    public const float RecycleDelay = 120f;

    /// <summary>Real seconds the found window shows before the dialog goes on.</summary>
    public const float FoundWindowDur = 2f;

    /// <summary>Game seconds the preview camera shows the event's place.</summary>
    public const float PreviewDur = 1f;

    public const int RewardMoney = 200;

    public const string GenerateCallName = nameof(GenerateEvent);
    public const string RecycleCallName = nameof(RecycleEvent);
    private const string FoundCallName = "FoundWindowDone";
    private const string PreviewCallName = "PreviewDone";

    public static readonly Vector3 PreviewOffset = new(10f, 15f, -10f);

    /// <summary>Where a search event's mark floats over its customer.</summary>
    public static readonly Vector3 SearchMarkPosition = new(0f, 2.7f, 0f);

    public static readonly Vector3 SearchCirclePosition = new(0f, 0f, 2f);

    /// <summary>The dialog terms' prefixes, by <see cref="SceneEventType"/>: StrSceneEvent and the kind's name.</summary>
    private static readonly string[] s_dialogPrefixes = Array.ConvertAll(Enum.GetNames<SceneEventType>(), static n => "StrSceneEvent" + n);

    public static SceneEvent? Instance => World.Current?.Instances.Get<SceneEvent>();

    // ---- state ----

    /// <summary>An event has been chosen and not yet finished or recycled.</summary>
    public bool isEventGenerated;

    /// <summary>The chosen event is placed (search events at once; facility events once a customer triggered it).</summary>
    public bool isEventExist;

    public bool IsEventGenerated
    {
        get => isEventGenerated;
        set => isEventGenerated = value;
    }

    public bool IsEventExist
    {
        get => isEventExist;
        set => isEventExist = value;
    }

    public readonly List<SceneEventType> eventTypePool = new();

    /// <summary>The kind of the current or last event.</summary>
    public SceneEventType curEventType { get; set; }

    public int dialogStepNum;
    public int lostItemNum;
    public bool isDialog;

    // ---- scene settings ----

    public Canvas? canvas;
    public Image? playerAvatar;
    public Image? customerAvatar;
    public LocalizedText? dialogText;
    public GameObject? sceneEventBtn;
    public Sprite[] lostItemSprites = [];
    public Sprite? lostAvatar;
    public Prefab? sceneEventExclamationTemplate;
    public Prefab? sceneEventCircleTemplate;
    public Prefab? screwdriverTemplate;
    public Prefab? wrenchTemplate;
    public Prefab? fanTemplate;
    public Prefab? lostEffectTemplate;

    /// <summary>The items that can be lost; each template's name is the term of its display name.</summary>
    public Prefab[] lostItemTemplates = [];

    public Sprite[] maleCustomerAvatar = [];
    public Sprite[] femaleCustomerAvatar = [];
    public readonly List<Transform> FindCustomerPoints = new();
    public readonly List<Transform> lostCustomerPoints = new();
    public readonly List<Transform> lostItemPoints = new();

    /// <summary>A camera that previews the event's place (inactive while it is not used).</summary>
    public GameObject? sceneEventCamera;

    // ---- the customers taking part, by role ----

    public Customer? findItemCustomer;
    public Customer? findFriendCustomer;
    public Customer? lostCustomer;
    public Customer? showerRoomRepairCustomer;
    public Customer? privateCinemaRepairCustomer;
    public Customer? barSoberUpCustomer;

    public GameObject? lostItem;

    /// <summary>Per dialog step: true = the player speaks.</summary>
    public bool[] dialogAvatarState = [];

    // ---- figures of the run, by kind ----

    public readonly int[] startedCount = new int[5];
    public readonly int[] finishedCount = new int[5];
    public readonly int[] recycledCount = new int[5];

    /// <summary>Events that ended in a way their story does not cover (their customer or facility went away).</summary>
    public readonly int[] abortedCount = new int[5];

    private CallHandle _generate;
    private CallHandle _recycle;
    private CallHandle _found;
    private CallHandle _preview;
    private long _dialogOpenedFrame = -1;
    private bool _holdsPanel;
    private bool _lostCustomerEverMade;

    /// <summary>The wait for the next event is running.</summary>
    public bool isGeneratePending => _generate.isPending;

    /// <summary>The 120 s recycle of an armed facility event is running.</summary>
    public bool isRecyclePending => _recycle.isPending;

    /// <summary>The found window is on screen (the dialog goes on when it closes).</summary>
    public bool isFoundWindowOpen => _found.isPending;

    public bool isPreviewing => _preview.isPending;

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        world.Instances.Set<ICustomerSceneEvents>(this);
        eventTypePool.Clear();
        foreach (var type in Enum.GetValues<SceneEventType>()) eventTypePool.Add(type);
    }

    protected override void OnStart()
    {
        if (MapRoot.Instance is { } map)
        {
            if (FindCustomerPoints.Count == 0) FindCustomerPoints.AddRange(map.GetPoints(SceneEventPrefab.FindCustomerPointsGroup));
            if (lostCustomerPoints.Count == 0) lostCustomerPoints.AddRange(map.GetPoints(SceneEventPrefab.LostCustomerPointsGroup));
            if (lostItemPoints.Count == 0) lostItemPoints.AddRange(map.GetPoints(SceneEventPrefab.LostItemPointsGroup));
        }
        ResetSceneEvent();
    }

    protected override void OnDestroy()
    {
        // A map switch (or the manager taken away) ends whatever ran: the gate and the bars go back to the
        // main screen; the customers go with their map.
        if (isDialog || _holdsPanel) HideDialog();
        world.Instances.Clear(this);
        world.Instances.Clear<ICustomerSceneEvents>(this);
    }

    /// <summary>Both flags cleared and the wait for the first event started (as when the map comes into play).</summary>
    public void ResetSceneEvent()
    {
        isEventGenerated = false;
        isEventExist = false;
        _recycle.Cancel();
        HideEventBtn();
        if (canvas != null) canvas.enabled = false;
        sceneEventCamera?.SetActive(false);
        DelayGenerateEvent();
    }

    // ---- timing and choice ----

    /// <summary>The next event comes 180–270 s of real time from now.</summary>
    public void DelayGenerateEvent()
    {
        _generate.Cancel();
        float wait = world.Random.Range(MinEventGap, MaxEventGap);
        _generate = world.Scheduler.Add(this, wait, static e => e.GenerateEvent(), this, unscaled: true);
    }

    /// <summary>Chooses the next event, unless one is already chosen.</summary>
    public void GenerateEvent()
    {
        if (isEventGenerated) return;
        isEventGenerated = true;
        isEventExist = false;
        dialogStepNum = 0;
        curEventType = world.Random.Pick(eventTypePool);
        switch (curEventType)
        {
            case SceneEventType.FindItem:
                GenerateFindItemEvent();
                break;
            case SceneEventType.FindCustomer:
                GenerateFindCustomerEvent();
                break;
            default:
                DelayRecycleEvent();
                break;
        }
    }

    /// <summary>Arms <paramref name="type"/> at once (debugging and tests): a facility kind waits for its customer.</summary>
    public void ForceEvent(SceneEventType type)
    {
        if (isEventGenerated) return;
        _generate.Cancel();
        isEventGenerated = true;
        isEventExist = false;
        dialogStepNum = 0;
        curEventType = type;
        if (type == SceneEventType.FindItem) GenerateFindItemEvent();
        else if (type == SceneEventType.FindCustomer) GenerateFindCustomerEvent();
        else DelayRecycleEvent();
    }

    public void DelayRecycleEvent()
    {
        _recycle.Cancel();
        _recycle = world.Scheduler.Add(this, RecycleDelay, static e => e.RecycleEvent(), this);
    }

    /// <summary>No customer reached the armed facility in time: another event is drawn at once.</summary>
    public void RecycleEvent()
    {
        // A trigger in the same frame cancels the recycle; a running event is never recycled.
        if (isEventExist || !isEventGenerated) return;
        recycledCount[(int)curEventType]++;
        isEventGenerated = false;
        isEventExist = false;
        GenerateEvent();
    }

    /// <summary>A facility event was triggered: the event button shows and the recycle is cancelled.</summary>
    public void StopRecycleEvent()
    {
        _recycle.Cancel();
        if (isArmedKind) startedCount[(int)curEventType]++;
        ShowEventBtn();
    }

    private bool isArmedKind => isEventGenerated && !isEventExist && IsFacilityKind(curEventType);

    /// <summary>An event of <paramref name="type"/> is armed and none is running: a facility hook takes over.</summary>
    public static bool IsArmed(SceneEventType type) =>
        Instance is { destroyed: false } e && !e.isEventExist && e.isEventGenerated && e.curEventType == type;

    public static bool IsFacilityKind(SceneEventType type) =>
        type is SceneEventType.BarSoberUp or SceneEventType.ShowerRoomRepair or SceneEventType.PrivateCinemaRepair;

    // ---- placement of the search events ----

    private void GenerateFindItemEvent()
    {
        var manager = CharacterManager.Instance;
        var askAt = PickActive(FindCustomerPoints);
        var itemAt = PickActive(lostItemPoints);
        if (manager == null || askAt == null || itemAt == null || lostItemTemplates.Length == 0)
        {
            // A map without the event's points cannot hold it: the next one is drawn after the usual wait.
            CannotPlace();
            return;
        }
        isEventExist = true;
        findItemCustomer = manager.GenerateCustomer();
        findItemCustomer.OnFindItem(askAt);

        lostItemNum = world.Random.Range(0, lostItemTemplates.Length);
        var template = lostItemTemplates[lostItemNum];
        lostItem = template.Create(itemAt);
        lostItem.transform.localPosition = Vector3.Zero;
        lostItem.transform.localRotation = Quaternion.Identity;
        SetItemTrigger(false);
        dialogText?.SetParameter("ItemName", Translate(template.name));
        startedCount[(int)SceneEventType.FindItem]++;
        ShowEventBtn();
    }

    private void GenerateFindCustomerEvent()
    {
        var manager = CharacterManager.Instance;
        var askAt = PickActive(FindCustomerPoints);
        var sitAt = PickActive(lostCustomerPoints);
        if (manager == null || askAt == null || sitAt == null)
        {
            CannotPlace();
            return;
        }
        isEventExist = true;
        findFriendCustomer = manager.GenerateCustomer();
        findFriendCustomer.OnFindFriend(askAt);
        lostCustomer = manager.GenerateCustomer();
        lostCustomer.OnLost(sitAt);
        // Not findable before the player has heard the story.
        lostCustomer.gameObject.layer = CharacterLayers.CustomerPassing;
        _lostCustomerEverMade = true;
        startedCount[(int)SceneEventType.FindCustomer]++;
        ShowEventBtn();
    }

    private void CannotPlace()
    {
        isEventGenerated = false;
        isEventExist = false;
        DelayGenerateEvent();
    }

    private Transform? PickActive(List<Transform> points)
    {
        int active = 0;
        for (int i = 0; i < points.Count; i++)
            if (IsActive(points[i])) active++;
        if (active == 0) return null;
        int pick = world.Random.Range(0, active);
        for (int i = 0; i < points.Count; i++)
        {
            if (!IsActive(points[i])) continue;
            if (pick-- == 0) return points[i];
        }
        return null;

        static bool IsActive(Transform? t) => t != null && !t.gameObject.destroyed && t.gameObject.activeInHierarchy;
    }

    private void SetItemTrigger(bool enabled)
    {
        if (lostItem == null || lostItem.destroyed) return;
        var box = lostItem.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (box != null) box.enabled = enabled;
    }

    // ---- the event button and its preview ----

    public void ShowEventBtn()
    {
        if (sceneEventBtn != null && !sceneEventBtn.destroyed) sceneEventBtn.SetActive(true);
    }

    public void HideEventBtn()
    {
        if (sceneEventBtn != null && !sceneEventBtn.destroyed) sceneEventBtn.SetActive(false);
    }

    /// <summary>The customer the current event is about (the one the button shows).</summary>
    public Customer? EventCustomer(SceneEventType type) => type switch
    {
        SceneEventType.FindItem => findItemCustomer,
        SceneEventType.FindCustomer => findFriendCustomer,
        SceneEventType.BarSoberUp => barSoberUpCustomer,
        SceneEventType.ShowerRoomRepair => showerRoomRepairCustomer,
        SceneEventType.PrivateCinemaRepair => privateCinemaRepairCustomer,
        _ => null,
    };

    /// <summary>The event button: the view moves to the event's customer for a second, the bars and the joystick out of the way.</summary>
    public void EventBtnOnclick()
    {
        if (!MainManager.IsMainScreen || isDialog || isPreviewing) return;
        AudioManager.PlayClickSound();
        var customer = EventCustomer(curEventType);
        if (customer == null || customer.destroyed || sceneEventCamera == null) return;
        var target = customer.transform.position;
        var cam = sceneEventCamera.transform;
        cam.position = target + PreviewOffset;
        cam.rotation = EulerMath.LookRotation(Vector3.Normalize(target - cam.position), Vector3.UnitY);
        if (sceneEventCamera.GetComponent<Engine.Rendering.VirtualCamera>() is { } v) v.lookAt = customer.transform;
        sceneEventCamera.SetActive(true);
        MainManager.LeftRightBarDisplayEnable(false);
        MainManager.GestureDisplayEnable(false);
        _preview = world.Scheduler.Add(this, PreviewDur, static e => e.PreviewDone(), this);
    }

    private void PreviewDone()
    {
        sceneEventCamera?.SetActive(false);
        if (isDialog) return;
        MainManager.LeftRightBarDisplayEnable(true);
        MainManager.GestureDisplayEnable(true);
    }

    private static string Translate(string term) => Localizer.Current?.Translate(term) ?? term;

    internal static string PrefixOf(SceneEventType type) =>
        (uint)type < (uint)s_dialogPrefixes.Length ? s_dialogPrefixes[(int)type] : "";
}
