/*
 * Runs a map's daily tasks from their creation or loading to the last claim. OnStart loads or
 * draws three records, sorts them into the rows and sets up the side button; after that, world
 * events reach Advance, which raises the matching record, saves and refreshes the rows. TaskGrid
 * rows call back by setting selectTaskData or skipTaskData, which SingleReward and SkipTask then
 * read. The list and the fields for each kind share the same TaskData objects, so a change through
 * one is seen through the other. UpdateTaskGrid also decides when nothing is left to claim and
 * then removes the whole object.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Economy;
using Soakworks.Game.Hud;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression.Tasks;

/// <summary>
/// The three daily tasks of a map: each of a different kind, advanced by the game's events (money picked up,
/// rewarded ads, customers leaving, props used, paid capsule draws) up to its request, paying 40 when claimed;
/// an open one can be completed by a rewarded ad. The day is compared only when the map starts: a new date
/// brings three new tasks. When all three are claimed the button and panel are gone until then.
/// </summary>
public sealed class Task : Component
{
    public static Task? Instance => World.Current?.Instances.Get<Task>();

    public const int taskRewardCount = 40;

    /// <summary>The side bar's button that opens the panel.</summary>
    public const string SideButtonName = "TaskBtn";

    /// <summary>
    /// Needs an entry for every TaskType, because CreateTask and ReadTaskData index it directly and
    /// a missing kind would throw.
    /// </summary>
    public static readonly IReadOnlyDictionary<TaskType, int> taskRequestCountDic = new Dictionary<TaskType, int>
    {
        [TaskType.Money] = 500,
        [TaskType.Video] = 5,
        [TaskType.Customer] = 40,
        [TaskType.Prop] = 3,
        [TaskType.Gashapon] = 1,
    };

    /// <summary>
    /// The kinds still free while a new day's tasks are drawn; CreateTask takes one out each time.
    /// </summary>
    public readonly List<TaskType> taskTypeList = new();
    /// <summary>
    /// Always three records once InitializeData has run. UpdateTaskGrid reorders them, so an index
    /// does not stand for a fixed task.
    /// </summary>
    public readonly List<TaskData> taskDataList = new();
    public DateTime taskTime;
    /// <summary>
    /// Each points at the record of its kind inside taskDataList, or is null when that kind is not
    /// among today's three; Advance ignores null.
    /// </summary>
    public TaskData? moneyData, videoData, customerData, propData, gashaponData;
    /// <summary>
    /// The task whose claim button was pressed last; Claim reads it, so it must be set before
    /// SingleReward or DoubleReward is called.
    /// </summary>
    public TaskData? selectTaskData;

    /// <summary>The task a skip ad was asked for; the grant completes this one, whatever was pressed since.</summary>
    public TaskData? skipTaskData;

    public Canvas? canvas;
    public GameObject? panelBG;
    public GameObject? taskPanel;
    public Button? taskBtn;
    public GameObject? tipImg;
    public readonly List<TaskGrid> taskGrids = new();


    private EventSubscription _money, _reward, _customer, _prop, _gashapon, _adState;
    /// <summary>
    /// Set once when all three are claimed; from then on neither events nor refreshes have an
    /// effect.
    /// </summary>
    private bool _done;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnEnable()
    {
        _money = world.Events.On<MoneyPicked>(e => MoneyEvent(e.amount));
        _reward = world.Events.On<RewardGranted>(OnReward);
        _customer = world.Events.On<CustomerLeft>(_ => CustomerEvent());
        _prop = world.Events.On<PropEffectStarted>(_ => PropEvent());
        // A free redraw raises the same event with paid false and must not count.
        _gashapon = world.Events.On<GashaponDrawn>(e =>
        {
            if (e.paid) GashaponEvent();
        });
        _adState = world.Events.On<AdReadinessChanged>(e => ApplyAdState(e.ready));
    }

    protected override void OnDisable()
    {
        _money.Dispose();
        _reward.Dispose();
        _customer.Dispose();
        _prop.Dispose();
        _gashapon.Dispose();
        _adState.Dispose();
    }

    protected override void OnStart()
    {
        // A button assigned beforehand is kept; otherwise it is looked up on the main screen. If
        // neither exists the tasks still advance, as the code below tolerates a null button and
        // marker.
        if (taskBtn == null && MainScreen.Instance?.FeatureButton(SideButtonName) is { } button)
        {
            taskBtn = button;
            tipImg ??= ProgressionPanel.Marker(button);
        }
        if (taskBtn != null) taskBtn.onClick.AddListener(TaskBtnOnclick);
        MainManager.Instance?.RegisterPanelClose(UIPanel.Task, CloseBtnOnclick);
        // The records must exist before the rows are filled from them. If today's tasks were all
        // claimed earlier, the refresh removes this object at once.
        InitializeData();
        UpdateTaskGrid();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
        MainManager.Instance?.UnregisterPanelClose(UIPanel.Task);
    }

    // ---- the day's tasks ----------------------------------------------------------------------------------------

    public void InitializeData()
    {
        // Without a stored date the value is DateTime.MinValue, which is not today, so a new map
        // draws its first tasks.
        taskTime = SceneData.GetDateTime(SaveKeys.Map.taskTime, DateTime.MinValue);
        taskDataList.Clear();
        for (int i = 0; i < 3; i++) taskDataList.Add(new TaskData());
        var now = world.WallClock.Now;
        // The saved list is read only if its date is today; yesterday's list is neither checked
        // nor backed up, just replaced.
        if (!CommonUnit.isSameDay(taskTime, now) || !ReadTaskData())
        {
            taskTypeList.Clear();
            foreach (var kind in Enum.GetValues<TaskType>()) taskTypeList.Add(kind);
            for (int i = 0; i < taskDataList.Count; i++) CreateTask(taskDataList[i]);
            // The date is stored after the tasks. On a new day, a stop in between leaves the old
            // date in place and the next start draws again.
            taskTime = now;
            SceneData.SetDateTime(SaveKeys.Map.taskTime, taskTime);
        }
        // Cleared first, so a kind that is not drawn today cannot keep pointing at a record from
        // an earlier call.
        moneyData = videoData = customerData = propData = gashaponData = null;
        for (int i = 0; i < taskDataList.Count; i++) TaskClassify(taskDataList[i]);
    }

    /// <summary>
    /// Copies today's saved tasks into the records. A saved list that is unreadable, not three long, or holds a
    /// kind twice or one the game does not know is kept under a backup key and the day starts afresh (false);
    /// counts are brought into range.
    /// </summary>
    public bool ReadTaskData()
    {
        string key = SaveKeys.Map.taskDataList;
        if (!SceneData.HasKey(key)) return false;
        var saved = SceneData.GetRecord(key, TaskRecords.Default.ListTaskData, static () => new List<TaskData>());
        string? problem = null;
        // A wrong count is reported before any entry is looked at, and the loop below stops at the
        // first problem found.
        if (saved.Count != 3) problem = saved.Count == 0 ? "it holds no tasks" : $"it holds {saved.Count} tasks, not 3";
        var seen = new HashSet<TaskType>();
        foreach (var t in saved)
        {
            if (problem != null) break;
            if (t == null || !Enum.IsDefined(t.taskType)) problem = "a task of an unknown kind";
            else if (!seen.Add(t.taskType)) problem = $"the kind {t.taskType} twice";
        }
        if (problem != null)
        {
            // A backup is made only when there is something to keep: parsed entries, or stored
            // text that gave an empty list.
            if (saved.Count > 0 || SceneData.Store.KindOf(SceneData.StoredKey(key)) == StoreValueKind.Text)
            {
                string stored = SceneData.StoredKey(key);
                // An existing backup is left alone, so the first rejected text survives later
                // failures.
                if (!SceneData.Store.HasKey(stored + RecordStore.BackupSuffix))
                    SceneData.Store.SetString(stored + RecordStore.BackupSuffix, SceneData.Store.GetString(stored));
                Log.Warning($"Saved record '{stored}' has {problem}; today's tasks are made afresh and the text is kept under '{stored}{RecordStore.BackupSuffix}'.");
            }
            return false;
        }
        // Copying starts only after the whole list has passed, so a rejected list leaves the blank
        // records untouched.
        for (int i = 0; i < 3; i++) CopyTaskData(saved[i], taskDataList[i]);
        foreach (var t in taskDataList)
        {
            // The request is the game's own; progress never passes it.
            t.requestCount = taskRequestCountDic[t.taskType];
            // A saved 45 for the customer task becomes 40 and counts as complete; a saved -3
            // becomes 0.
            t.curCount = Math.Clamp(t.curCount, 0, t.requestCount);
        }
        return true;
    }

    public void SaveTaskData() => SceneData.SetRecord(SaveKeys.Map.taskDataList, taskDataList, TaskRecords.Default.ListTaskData);

    public void CreateTask(TaskData record)
    {
        // Drawing from the remaining kinds and removing the one drawn keeps the three tasks
        // distinct; three draws from five kinds cannot run out.
        int i = world.Random.Range(0, taskTypeList.Count);
        record.taskType = taskTypeList[i];
        taskTypeList.RemoveAt(i);
        record.curCount = 0;
        record.isAcquired = false;
        record.requestCount = taskRequestCountDic[record.taskType];
        // Writes the whole list, including records not filled yet; the call for the last record
        // leaves the finished list in the store.
        SaveTaskData();
    }

    public void TaskClassify(TaskData record)
    {
        switch (record.taskType)
        {
            case TaskType.Money: moneyData = record; break;
            case TaskType.Video: videoData = record; break;
            case TaskType.Customer: customerData = record; break;
            case TaskType.Prop: propData = record; break;
            case TaskType.Gashapon: gashaponData = record; break;
        }
    }

    /// <summary>
    /// Copies the values, not the reference, so the target record in taskDataList stays the same
    /// object.
    /// </summary>
    public static void CopyTaskData(TaskData oriTaskData, TaskData tarTaskData)
    {
        tarTaskData.taskType = oriTaskData.taskType;
        tarTaskData.curCount = oriTaskData.curCount;
        tarTaskData.requestCount = oriTaskData.requestCount;
        tarTaskData.isAcquired = oriTaskData.isAcquired;
    }

    // ---- events -----------------------------------------------------------------------------------------------

    public void MoneyEvent(int money) => Advance(moneyData, money);
    public void VideoEvent() => Advance(videoData, 1);
    public void CustomerEvent() => Advance(customerData, 1);
    public void PropEvent() => Advance(propData, 1);
    public void GashaponEvent() => Advance(gashaponData, 1);

    /// <summary>
    /// Common path of the five events. Only the registered instance counts, and complete or claimed
    /// tasks stay as they are. With 480 of 500 collected, a pickup of 50 stops at 500; the sum is
    /// made in long so that a huge amount cannot wrap to a negative count.
    /// </summary>
    private void Advance(TaskData? task, int by)
    {
        if (_done || Instance != this || task == null || task.isAcquired || task.isComplete || by <= 0) return;
        task.curCount = (int)Math.Min((long)task.curCount + by, task.requestCount);
        SaveTaskData();
        UpdateTaskGrid();
    }

    private void OnReward(RewardGranted e)
    {
        // The skip comes first. If the skipped task is the video one it is then already complete
        // and VideoEvent adds nothing; if it is another, the same ad also moves the video task on
        // by one.
        if (e.type == RewardADType.SkipTask) SkipTask();
        VideoEvent();
    }

    // ---- claim and skip ---------------------------------------------------------------------------------------

    /// <summary>Pays the selected task once, if it is complete.</summary>
    public void SingleReward() => Claim(taskRewardCount);

    /// <summary>
    /// Pays 80 instead of 40 under the same conditions as SingleReward.
    /// </summary>
    public void DoubleReward() => Claim(taskRewardCount * 2);

    private void Claim(int amount)
    {
        var task = selectTaskData;
        if (task == null || task.isAcquired || !task.isComplete) return;
        task.isAcquired = true;
        // Saved before the money, so no crash between the two can pay the task twice.
        SaveTaskData();
        if (AssetManager.Instance is { } wallet)
        {
            wallet.GetMoneyAni(amount);
            wallet.GetMoneyTextAni(amount);
        }
        ProgressionStats.Of(world).tasksClaimed++;
        // Kept as the last step, because after the third claim this call removes the component's
        // object.
        UpdateTaskGrid();
    }

    /// <summary>The rewarded ad for a skip was watched: the selected task is complete (still to be claimed).</summary>
    public void SkipTask()
    {
        var task = skipTaskData;
        // Cleared before the checks, so one request is used up by one grant; a further grant
        // without a new request finds null and does nothing.
        skipTaskData = null;
        if (task == null || task.isAcquired || task.isComplete) return;
        task.curCount = task.requestCount;
        SaveTaskData();
        UpdateTaskGrid();
        AudioManager.PlayRewardSound();
    }

    // The advertisement buttons follow the service: ready or waiting for the network.
    private void ApplyAdState(bool ready)
    {
        if (ready) OnADLoaded();
        else OnADLoading();
    }

    public void OnADLoaded()
    {
        for (int i = 0; i < taskGrids.Count; i++) taskGrids[i].OnADLoaded();
    }

    public void OnADLoading()
    {
        for (int i = 0; i < taskGrids.Count; i++) taskGrids[i].OnADLoading();
    }

    // ---- rows and panel ---------------------------------------------------------------------------------------

    public void UpdateTaskGrid()
    {
        if (_done) return;
        // Unclaimed before claimed; within each, complete before open (a stable sort keeps ties in order).
        var sorted = taskDataList.OrderBy(static t => t.isAcquired).ThenBy(static t => !t.isComplete).ToList();
        // The list is refilled in place; the records are the same objects, so the fields for each
        // kind stay valid.
        taskDataList.Clear();
        taskDataList.AddRange(sorted);

        // Both start off and the loop turns them on: the button if any task is unclaimed, the
        // marker if any of those is ready to claim.
        SetActive(ButtonHolder, false);
        SetActive(tipImg, false);
        bool any = false;
        foreach (var t in taskDataList)
        {
            if (t.isAcquired) continue;
            any = true;
            SetActive(ButtonHolder, true);
            if (t.isComplete) SetActive(tipImg, true);
        }
        for (int i = 0; i < taskGrids.Count; i++)
        {
            // Rows are matched by position after the sort, so a row may show a different task
            // after each refresh. Its buttons therefore read taskData when pressed.
            taskGrids[i].taskData = i < taskDataList.Count ? taskDataList[i] : null;
            taskGrids[i].UpdateTaskGrid();
        }
        // A refresh may bring a skip button back into view, so the present ad state is applied
        // again rather than waiting for the next change.
        ApplyAdState(UIState.ReadyNow(world));
        // Must come last, since it ends this object's life.
        if (!any) RemoveUntilTomorrow();
    }

    /// <summary>
    /// The button's parent is what gets shown and hidden, so whatever sits beside the button in
    /// that holder goes with it.
    /// </summary>
    private GameObject? ButtonHolder => taskBtn?.transform.parent?.gameObject;

    /// <summary>
    /// Shuts the feature down for the rest of this map's run. The flag is set and the instance
    /// cleared first, so an event that still arrives changes nothing; the panel slot is freed only
    /// if this panel holds it, and the side bars come back.
    /// </summary>
    private void RemoveUntilTomorrow()
    {
        _done = true;
        world.Instances.Clear(this);
        if (MainManager.curUIPanel == UIPanel.Task) MainManager.TryClosePanel(UIPanel.Task);
        MainManager.LeftRightBarDisplayEnable(true);
        if (canvas != null) canvas.gameObject.SetActive(false);
        SetActive(panelBG, false);
        SetActive(ButtonHolder, false);
        GameObject.Destroy(gameObject);
    }

    public void TaskBtnOnclick()
    {
        // Nothing is shown unless the main manager grants the panel slot.
        if (!MainManager.TryOpenPanel(UIPanel.Task)) return;
        AudioManager.PlayClickSound();
        if (canvas != null) canvas.gameObject.SetActive(true);
        SetActive(panelBG, true);
        if (taskPanel != null)
        {
            taskPanel.SetActive(true);
            PanelAnimation.Open(taskPanel.transform);
        }
        MainManager.LeftRightBarDisplayEnable(false);
    }

    public void CloseBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.Task) return;
        AudioManager.PlayClickSound();
        HideTaskPanel();
    }

    public void HideTaskPanel()
    {
        // The slot is freed before the closing animation ends, so another panel, or this one
        // again, can open meanwhile.
        MainManager.TryClosePanel(UIPanel.Task);
        if (taskPanel != null) PanelAnimation.Close(taskPanel.transform, static t => t.PanelClosed(), this);
        else PanelClosed();
        SetActive(panelBG, false);
        MainManager.LeftRightBarDisplayEnable(true);
    }

    private void PanelClosed()
    {
        // If the panel was reopened while the animation ran, hiding the canvas now would blank it.
        if (MainManager.curUIPanel == UIPanel.Task) return;
        if (canvas != null) canvas.gameObject.SetActive(false);
    }

    public bool isPanelOpen => MainManager.curUIPanel == UIPanel.Task;

    /// <summary>
    /// Tolerates null and destroyed objects and skips a call that would change nothing.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed && go.activeSelf != active) go.SetActive(active);
    }
}
