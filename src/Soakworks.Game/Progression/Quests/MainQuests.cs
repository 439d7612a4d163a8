using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Hud;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression.Quests;

/// <summary>
/// The 25 main quests: one fixed list of goals, the first three open ones shown in the panel, only the top one
/// claimable. Progress is never stored: it is counted afresh from the map's facilities, areas and waiters when
/// something opens or a waiter is hired; what is stored is which rewards were claimed. After the last claim the
/// button and the panel are gone from the map for good.
/// </summary>
public sealed class MainQuests : Component
{
    public static MainQuests? Instance => World.Current?.Instances.Get<MainQuests>();

    /// <summary>The quest table: kind and request count, in order; the same on every map.</summary>
    public static readonly IReadOnlyList<(QuestsType kind, int request)> questsContentList =
    [
        (QuestsType.FootBathBucket, 5), (QuestsType.BathingArea, 1), (QuestsType.ShowerRoomMale, 2),
        (QuestsType.ShowerRoomFemale, 2), (QuestsType.Hire, 1), (QuestsType.BarArea, 1), (QuestsType.KaraokeMachine, 2),
        (QuestsType.MassageArea, 1), (QuestsType.MassageRoomFemale, 2), (QuestsType.MassageRoomMale, 2),
        (QuestsType.Hire, 2), (QuestsType.ShowerRoomFemale, 5), (QuestsType.ShowerRoomMale, 5),
        (QuestsType.KaraokeMachine, 4), (QuestsType.MassageRoomMale, 4), (QuestsType.MassageRoomFemale, 4),
        (QuestsType.SaunaArea, 1), (QuestsType.ArcadeArea, 1), (QuestsType.ArcadeMachine, 3), (QuestsType.CinemaArea, 1),
        (QuestsType.PrivateCinema, 4), (QuestsType.ArcadeMachine, 6), (QuestsType.Hire, 3), (QuestsType.BuffetArea, 1),
        (QuestsType.PrivateCinema, 8),
    ];

    /// <summary>The side bar's button that opens the panel.</summary>
    public const string SideButtonName = "MainQuestsBtn";

    /// <summary>Seconds of game time the quest camera shows a target.</summary>
    public const float QuestsCameraDur = 1f;

    public readonly List<bool> questAcquireStateList = new();

    public Facility[] footBathBuckets = [];
    public Facility[] maleShowerRooms = [];
    public Facility[] femaleShowerRooms = [];
    public Facility[] karaokeMachines = [];
    public Facility[] maleMassageRooms = [];
    public Facility[] femaleMassageRooms = [];
    public Facility[] arcadeMachines = [];
    public Facility[] privateCinemas = [];
    public Area[] bathingAreas = [];
    public Area[] barAreas = [];
    public Area[] massageAreas = [];
    public Area[] saunaAreas = [];
    public Area[] arcadeAreas = [];
    public Area[] cinemaAreas = [];
    public Area[] buffetAreas = [];

    /// <summary>The map's area names of each area kind (the map file's "bathingAreas", …); resolved when the map comes into play.</summary>
    public readonly Dictionary<QuestsType, string[]> areaNames = new();

    public Canvas? canvas;
    public GameObject? panelBG;
    public GameObject? questsPanel;
    public Button? questsBtn;
    public GameObject? tipImg;
    public readonly List<MainQuestsGrid> MainQuestsGridList = new();
    public GameObject? questsCamera;

    private EventSubscription _facilityUnlocked, _areaUnlocked, _waiterHired;
    private CallHandle _cameraBack;
    private bool _done;


    protected override void OnEnable()
    {
        _facilityUnlocked = world.Events.On<FacilityUnlocked>(_ => Refresh());
        _areaUnlocked = world.Events.On<AreaUnlocked>(_ => Refresh());
        _waiterHired = world.Events.On<WaiterHired>(_ => Refresh());
    }

    protected override void OnDisable()
    {
        _facilityUnlocked.Dispose();
        _areaUnlocked.Dispose();
        _waiterHired.Dispose();
    }

    /// <summary>Comes into play: the instance is set, the claimed list read, the rows built.</summary>
    protected override void OnStart()
    {
        world.Instances.Set(this);
        FindTargets();
        InitData();
        if (questsBtn == null && MainScreen.Instance?.FeatureButton(SideButtonName) is { } button)
        {
            questsBtn = button;
            tipImg ??= ProgressionPanel.Marker(button);
        }
        if (questsBtn != null) questsBtn.onClick.AddListener(MainQuestsBtnOnclick);
        MainManager.Instance?.RegisterPanelClose(UIPanel.MainQuests, CloseBtnOnclick);
        UpdateMainQuest();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
        MainManager.Instance?.UnregisterPanelClose(UIPanel.MainQuests);
        _cameraBack.Cancel();
    }

    private void Refresh()
    {
        if (Instance == this) UpdateMainQuest();
    }

    /// <summary>Reward of quest <paramref name="questsNnum"/>: 25 for quests 0–9, 50 for 10–19, 75 after.</summary>
    public static int CalcultateReward(int questsNnum) => questsNnum / 10 * 25 + 25;

    // ---- data -------------------------------------------------------------------------------------------------

    private string saveKey => SaveKeys.Map.QuestAcquireStateList(SceneData.sceneID);

    /// <summary>
    /// Reads the claimed flags. A list shorter than the table gains open quests; a longer one is left as it is.
    /// A stored value that is no list of booleans is kept under a backup key and every quest starts open.
    /// </summary>
    public void InitData()
    {
        questAcquireStateList.Clear();
        if (SceneData.HasKey(saveKey))
        {
            string text = SceneData.GetString(saveKey, "");
            if (!TryReadFlags(text, questAcquireStateList))
            {
                questAcquireStateList.Clear();
                var store = SceneData.Store;
                string stored = SceneData.StoredKey(saveKey);
                store.SetString(stored + RecordStoreSuffix, text);
                Log.Warning($"Saved record '{stored}' is not a list of true/false values; the quests start open and the text is kept under '{stored}{RecordStoreSuffix}'.");
            }
        }
        while (questAcquireStateList.Count < questsContentList.Count) questAcquireStateList.Add(false);
    }

    private const string RecordStoreSuffix = Engine.Storage.RecordStore.BackupSuffix;

    internal static bool TryReadFlags(string text, List<bool> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return false;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                into.Add(e.GetBoolean());
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public void SaveData()
    {
        var sb = new System.Text.StringBuilder("[", questAcquireStateList.Count * 6 + 2);
        for (int i = 0; i < questAcquireStateList.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(questAcquireStateList[i] ? "true" : "false");
        }
        sb.Append(']');
        SceneData.SetString(saveKey, sb.ToString());
    }

    // ---- rows ---------------------------------------------------------------------------------------------------

    /// <summary>Fills the rows with the first three open quests; with none left the quests leave the map.</summary>
    public void UpdateMainQuest()
    {
        if (_done) return;
        SetActive(questsBtn?.gameObject.transform.parent?.gameObject, false);
        int filled = 0;
        for (int i = 0; i < questsContentList.Count && filled < 3 && filled < MainQuestsGridList.Count; i++)
        {
            if (i < questAcquireStateList.Count && questAcquireStateList[i]) continue;
            MainQuestsGridList[filled].Init(i);
            filled++;
            SetActive(questsBtn?.gameObject.transform.parent?.gameObject, true);
        }
        if (filled == 0)
        {
            RemoveForGood();
            return;
        }
        for (int r = filled; r < MainQuestsGridList.Count; r++) MainQuestsGridList[r].Hide();
        UpdateMainQuestsGrid();
    }

    private void RemoveForGood()
    {
        _done = true;
        world.Instances.Clear(this);
        if (MainManager.curUIPanel == UIPanel.MainQuests) MainManager.TryClosePanel(UIPanel.MainQuests);
        MainManager.LeftRightBarDisplayEnable(true);
        if (canvas != null) canvas.gameObject.SetActive(false);
        SetActive(panelBG, false);
        SetActive(questsBtn?.gameObject.transform.parent?.gameObject, false);
        GameObject.Destroy(gameObject);
    }

    public void UpdateMainQuestsGrid()
    {
        SetActive(tipImg, false);
        for (int i = 0; i < MainQuestsGridList.Count; i++) MainQuestsGridList[i].UpdateGrid();
        if (MainQuestsGridList.Count > 0 && MainQuestsGridList[0].isShow && MainQuestsGridList[0].isComplete) SetActive(tipImg, true);
    }

    /// <summary>Progress of a kind, counted from the map as it is now.</summary>
    public int GetQuestsProcess(QuestsType kind)
    {
        if (kind == QuestsType.Hire)
        {
            int hired = 0;
            if (CharacterManager.Instance is { } characters)
                foreach (var v in characters.waiterHireState.Values) if (v) hired++;
            return hired;
        }
        if (FacilitiesOf(kind) is { } facilities)
        {
            int n = 0;
            foreach (var f in facilities)
                if (f != null && f.gameObject.activeSelf && f.facilityData.facilityState != AreaState.Lock) n++;
            return n;
        }
        if (AreasOf(kind) is { } areas)
        {
            int n = 0;
            foreach (var a in areas)
                if (a != null && a.gameObject.activeSelf && a.areaData.areaState != AreaState.Lock) n++;
            return n;
        }
        return 0;
    }

    public Facility[]? FacilitiesOf(QuestsType kind) => kind switch
    {
        QuestsType.FootBathBucket => footBathBuckets,
        QuestsType.ShowerRoomMale => maleShowerRooms,
        QuestsType.ShowerRoomFemale => femaleShowerRooms,
        QuestsType.KaraokeMachine => karaokeMachines,
        QuestsType.MassageRoomMale => maleMassageRooms,
        QuestsType.MassageRoomFemale => femaleMassageRooms,
        QuestsType.ArcadeMachine => arcadeMachines,
        QuestsType.PrivateCinema => privateCinemas,
        _ => null,
    };

    public Area[]? AreasOf(QuestsType kind) => kind switch
    {
        QuestsType.BathingArea => bathingAreas,
        QuestsType.BarArea => barAreas,
        QuestsType.MassageArea => massageAreas,
        QuestsType.SaunaArea => saunaAreas,
        QuestsType.ArcadeArea => arcadeAreas,
        QuestsType.CinemaArea => cinemaAreas,
        QuestsType.BuffetArea => buffetAreas,
        _ => null,
    };

    // ---- claim and go -------------------------------------------------------------------------------------------

    /// <summary>Pays quest <paramref name="num"/> once: a second claim of the same quest pays nothing.</summary>
    public void GetReward(int num)
    {
        if (num < 0 || num >= questAcquireStateList.Count || questAcquireStateList[num]) return;
        questAcquireStateList[num] = true;
        // Saved before the money, so no crash between the two can pay the quest twice.
        SaveData();
        int reward = CalcultateReward(num);
        if (AssetManager.Instance is { } wallet)
        {
            wallet.GetMoneyAni(reward);
            wallet.GetMoneyTextAni(reward);
        }
        ProgressionStats.Of(world).questsClaimed++;
        world.Events.Raise(new QuestClaimed(num));
        UpdateMainQuest();
    }

    /// <summary>Closes the panel and shows the first locked target of the quest's kind.</summary>
    public void Go(int questNum)
    {
        if (questNum < 0 || questNum >= questsContentList.Count) return;
        var target = TargetOf(questsContentList[questNum].kind);
        HideMainQuestPanel();
        if (target is { } point) ShowQuestsCamera(point);
    }

    /// <summary>Where the quest's next purchase is paid: the unlock ring of the first locked facility or area of
    /// its kind, or the hire desk.</summary>
    public Vector3? TargetOf(QuestsType kind)
    {
        if (kind == QuestsType.Hire)
        {
            var desk = world.Find("HireCircle") ?? world.Find("HireArea");
            return desk?.transform.position;
        }
        if (FacilitiesOf(kind) is { } facilities)
            foreach (var f in facilities)
                if (f != null && f.facilityData.facilityState == AreaState.Lock)
                    return (f.unlockModel != null && !f.unlockModel.destroyed ? f.unlockModel.transform : f.transform).position;
        if (AreasOf(kind) is { } areas)
            foreach (var a in areas)
                if (a != null && a.areaData.areaState == AreaState.Lock)
                    return (a.unlockModel != null && !a.unlockModel.destroyed ? a.unlockModel.transform : a.transform).position;
        return null;
    }

    public void ShowQuestsCamera(Vector3 position)
    {
        if (questsCamera == null) return;
        questsCamera.transform.position = position + new Vector3(10f, 15f, -10f);
        questsCamera.SetActive(true);
        MainManager.LeftRightBarDisplayEnable(false);
        MainManager.GestureDisplayEnable(false);
        _cameraBack.Cancel();
        _cameraBack = world.Scheduler.Add(this, QuestsCameraDur, static q => q.QuestsCameraBack(), this);
    }

    private void QuestsCameraBack()
    {
        SetActive(questsCamera, false);
        MainManager.LeftRightBarDisplayEnable(true);
        MainManager.GestureDisplayEnable(true);
    }

    // ---- panel ------------------------------------------------------------------------------------------------

    public bool isPanelOpen => MainManager.curUIPanel == UIPanel.MainQuests;

    public void MainQuestsBtnOnclick()
    {
        if (!MainManager.TryOpenPanel(UIPanel.MainQuests)) return;
        if (canvas != null) canvas.gameObject.SetActive(true);
        AudioManager.PlayClickSound();
        SetActive(panelBG, true);
        if (questsPanel != null) PanelAnimation.Open(questsPanel.transform);
        MainManager.LeftRightBarDisplayEnable(false);
    }

    public void CloseBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.MainQuests) return;
        AudioManager.PlayClickSound();
        HideMainQuestPanel();
    }

    public void HideMainQuestPanel()
    {
        MainManager.TryClosePanel(UIPanel.MainQuests);
        if (questsPanel != null) PanelAnimation.Close(questsPanel.transform, static q => q.PanelClosed(), this);
        else PanelClosed();
        SetActive(panelBG, false);
        MainManager.LeftRightBarDisplayEnable(true);
    }

    private void PanelClosed()
    {
        if (canvas != null && MainManager.curUIPanel != UIPanel.MainQuests) canvas.gameObject.SetActive(false);
    }

    // ---- the map's objects of each kind -----------------------------------------------------------------------

    /// <summary>The facilities of each counted kind, in map order (the map's objects, active or not), and the
    /// areas named for each area kind.</summary>
    private void FindTargets()
    {
        var found = new Dictionary<QuestsType, List<Facility>>();
        var map = MapRoot.Instance;
        if (map != null)
        {
            foreach (var go in map.objects)
            {
                var f = go.GetComponent<Facility>();
                if (f == null) continue;
                if (KindOf(f) is { } kind)
                {
                    if (!found.TryGetValue(kind, out var list)) found[kind] = list = new List<Facility>();
                    list.Add(f);
                }
            }
        }
        Facility[] Of(QuestsType k) => found.TryGetValue(k, out var l) ? l.ToArray() : [];
        footBathBuckets = Of(QuestsType.FootBathBucket);
        maleShowerRooms = Of(QuestsType.ShowerRoomMale);
        femaleShowerRooms = Of(QuestsType.ShowerRoomFemale);
        karaokeMachines = Of(QuestsType.KaraokeMachine);
        maleMassageRooms = Of(QuestsType.MassageRoomMale);
        femaleMassageRooms = Of(QuestsType.MassageRoomFemale);
        arcadeMachines = Of(QuestsType.ArcadeMachine);
        privateCinemas = Of(QuestsType.PrivateCinema);

        Area[] Areas(QuestsType k)
        {
            if (map == null || !areaNames.TryGetValue(k, out var names)) return [];
            var list = new List<Area>();
            foreach (var n in names)
            {
                var a = map.GetArea(n)?.GetComponent<Area>();
                if (a != null) list.Add(a);
                else Log.Warning($"Main quests: the map has no area named '{n}' ({k}).");
            }
            return list.ToArray();
        }
        bathingAreas = Areas(QuestsType.BathingArea);
        barAreas = Areas(QuestsType.BarArea);
        massageAreas = Areas(QuestsType.MassageArea);
        saunaAreas = Areas(QuestsType.SaunaArea);
        arcadeAreas = Areas(QuestsType.ArcadeArea);
        cinemaAreas = Areas(QuestsType.CinemaArea);
        buffetAreas = Areas(QuestsType.BuffetArea);
    }

    /// <summary>The quest kind a facility counts for, if any (shower and massage rooms by their gender).</summary>
    public static QuestsType? KindOf(Facility f) => f.facilityType switch
    {
        FacilityType.FootBathBucket => QuestsType.FootBathBucket,
        FacilityType.ShowerRoom when f.gender == Gender.Male => QuestsType.ShowerRoomMale,
        FacilityType.ShowerRoom when f.gender == Gender.Female => QuestsType.ShowerRoomFemale,
        FacilityType.MassageRoom when f.gender == Gender.Male => QuestsType.MassageRoomMale,
        FacilityType.MassageRoom when f.gender == Gender.Female => QuestsType.MassageRoomFemale,
        FacilityType.KaraokeMachine => QuestsType.KaraokeMachine,
        FacilityType.ArcadeMachine => QuestsType.ArcadeMachine,
        FacilityType.PrivateCinema => QuestsType.PrivateCinema,
        _ => null,
    };

    internal static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed && go.activeSelf != active) go.SetActive(active);
    }
}
