/*
 * Drives the daily task list: three tasks of different kinds, saved with their progress on each
 * map and replaced when the date changes. A test starts a rig with the Task feature, makes
 * progress by events or direct calls, and reads the list through the static Instance, which is
 * null once the three rewards are claimed. A restart is a second rig on the same store, begun
 * after the first is disposed. The seed decides which kinds are drawn, so tests that need a
 * certain kind search for a seed that gives it.
 */
using Soakworks.Engine.Storage;
using Soakworks.Game.Progression.Tasks;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;
using TaskManager = Soakworks.Game.Progression.Tasks.Task;

namespace Soakworks.Game.Tests.Progression;

public sealed class TaskTests
{
    private static ProgressionRig Start(MemoryKeyValueStore store, DateTime now, int seed = 1) =>
        new(store, now, features: """{ "prefab": "Task" }""", seed: seed);

    /// <summary>
    /// Gives the list in its current order, for example "Money:500/500,Video:0/5,Customer:3/40+",
    /// where the plus marks a claimed reward. A change of order alone makes two descriptions
    /// differ.
    /// </summary>
    private static string Describe(TaskManager t) =>
        string.Join(",", t.taskDataList.Select(d => $"{d.taskType}:{d.curCount}/{d.requestCount}{(d.isAcquired ? "+" : "")}"));

    [Fact]
    public void TheFirstStart_MakesThreeTasksOfDifferentKinds_AndASameDayRestartKeepsThem()
    {
        var store = new MemoryKeyValueStore();
        string before;
        using (var rig = Start(store, ProgressionRig.Day1))
        {
            var tasks = TaskManager.Instance!;
            Assert.Equal(3, tasks.taskDataList.Select(t => t.taskType).Distinct().Count());
            Assert.All(tasks.taskDataList, t => Assert.Equal(0, t.curCount));
            Assert.All(tasks.taskDataList, t => Assert.Equal(TaskManager.taskRequestCountDic[t.taskType], t.requestCount));
            // Moves the customer and money tasks off zero where they were drawn, so the restart
            // has progress to bring back.
            rig.world.Events.Raise(new CustomerLeft(null!));
            tasks.MoneyEvent(30);
            before = Describe(tasks);
        }
        // The other seed would be likely to draw a different list if one were made again, so
        // equality shows that the saved list was loaded. Nine hours on is 19:00 of the same date.
        using var again = Start(store, ProgressionRig.Day1.AddHours(9), seed: 99);
        Assert.Equal(before, Describe(TaskManager.Instance!));
    }

    [Fact]
    public void ANewDate_BringsNewTasks_AndAnUnclaimedRewardIsLost()
    {
        var store = new MemoryKeyValueStore();
        // The loop has no upper bound and ends at the first seed that draws the money task. The
        // rig is disposed on continue and on break alike, so none is alive when the next day
        // starts.
        for (int seed = 1; ; seed++)
        {
            // A day whose tasks hold the money task, completed and left unclaimed.
            using var rig = Start(new MemoryKeyValueStore(), ProgressionRig.Day1, seed);
            // moneyData is null on a day whose draw left the money task out.
            if (TaskManager.Instance!.moneyData == null) continue;
            store = rig.store;
            TaskManager.Instance.MoneyEvent(500);
            Assert.True(TaskManager.Instance.moneyData!.isComplete);
            break;
        }
        using var next = Start(store, ProgressionRig.Day1.AddDays(1));
        var tasks = TaskManager.Instance!;
        Assert.All(tasks.taskDataList, t => Assert.Equal(0, t.curCount));
        Assert.Equal(ProgressionRig.Day1.AddDays(1), tasks.taskTime);
    }

    [Fact]
    public void Progress_StopsAtTheRequest_CompleteRowsComeFirst_AndAClaimPaysOnce()
    {
        using var rig = StartWith(TaskType.Money);
        var tasks = TaskManager.Instance!;
        // 480 + 30 is 510, but the count stops at the request of 500. Completion then moves the
        // task to index 0.
        tasks.MoneyEvent(480);
        tasks.MoneyEvent(30);
        Assert.Equal(500, tasks.moneyData!.curCount);
        Assert.Same(tasks.moneyData, tasks.taskDataList[0]);
        Assert.True(tasks.tipImg!.activeSelf);

        int start = rig.wallet.moneyCount;
        tasks.taskGrids[0].AcquireBtnOnclick();
        // The claim sends the money task from index 0 to index 2, behind the unclaimed ones. The
        // second press on the first row must add nothing, whichever task that row then shows.
        tasks.taskGrids[0].AcquireBtnOnclick();
        Assert.Equal(start + TaskManager.taskRewardCount, rig.wallet.moneyCount);
        Assert.True(tasks.moneyData.isAcquired);
        Assert.Same(tasks.moneyData, tasks.taskDataList[2]);
    }

    [Fact]
    public void ASkippedVideoTask_IsCompleteByTheSkip_AndCountsNoFurtherVideo()
    {
        using var rig = StartWith(TaskType.Video);
        var tasks = TaskManager.Instance!;
        // Rows follow the sorted list, so the row is found by its task and not by a fixed index.
        var row = tasks.taskGrids.First(g => g.taskData == tasks.videoData);
        row.SkipBtnOnclick();
        Assert.Equal(tasks.videoData!.requestCount, tasks.videoData.curCount);
        Assert.False(tasks.videoData.isAcquired);
        // skipTaskData names the task a skip was asked for. It is cleared once the skip is
        // granted, which leaves a later grant without a target.
        Assert.Null(tasks.skipTaskData);
        // Another task's skip grant while nothing was asked for changes nothing.
        var other = tasks.taskDataList.First(t => t != tasks.videoData);
        rig.Grant(RewardADType.SkipTask);
        Assert.Equal(0, other.curCount);
    }

    [Fact]
    public void ClaimingTheThirdTask_ClosesThePanel_AndRemovesTheButtonUntilANewDay()
    {
        var store = new MemoryKeyValueStore();
        using (var rig = Start(store, ProgressionRig.Day1))
        {
            var tasks = TaskManager.Instance!;
            tasks.TaskBtnOnclick();
            Assert.Equal(UIPanel.Task, MainManager.curUIPanel);
            // Loops over a copy, because a claim reorders taskDataList.
            foreach (var t in tasks.taskDataList.ToList())
            {
                t.curCount = t.requestCount;
                // SingleReward pays the task held in selectTaskData, so the task must be completed
                // and selected before the call.
                tasks.selectTaskData = t;
                tasks.SingleReward();
            }
            Assert.Null(TaskManager.Instance);
            Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
            // Instance is null here, so the hidden button is reached through the reference taken
            // earlier.
            Assert.False(tasks.taskBtn!.transform.parent!.gameObject.activeSelf);
        }
        using (var later = Start(store, ProgressionRig.Day1.AddHours(3))) Assert.Null(TaskManager.Instance);
        using var tomorrow = Start(store, ProgressionRig.Day1.AddDays(1));
        Assert.NotNull(TaskManager.Instance);
    }

    // A damaged saved list loads by the rules: the bad text kept aside and today's tasks made afresh, or the
    // counts brought into range.
    [Theory]
    [InlineData("[1,2", true, "afresh")]
    [InlineData("""[{"taskType":0,"curCount":1,"requestCount":500,"isAcquired":false}]""", true, "afresh")]
    [InlineData("""[{"taskType":0,"curCount":1,"requestCount":5,"isAcquired":false},{"taskType":0,"curCount":1,"requestCount":5,"isAcquired":false},{"taskType":2,"curCount":0,"requestCount":40,"isAcquired":false}]""", true, "afresh")]
    [InlineData("""[{"taskType":0,"curCount":900,"requestCount":1,"isAcquired":false},{"taskType":1,"curCount":-4,"requestCount":5,"isAcquired":false},{"taskType":2,"curCount":3,"requestCount":40,"isAcquired":true}]""", false, "Money:500/500,Video:0/5,Customer:3/40+")]
    public void ADamagedList_LoadsByTheRules(string saved, bool backup, string expected)
    {
        var store = new MemoryKeyValueStore();
        // One hour before the start is still the same date, so the saved list is taken as today's
        // and is not simply replaced by a new day's draw.
        store.SetString("Scene1/" + SaveKeys.Map.taskTime, SceneData.FormatDateTime(ProgressionRig.Day1.AddHours(-1)));
        store.SetString("Scene1/" + SaveKeys.Map.taskDataList, saved);
        using var rig = Start(store, ProgressionRig.Day1);
        var tasks = TaskManager.Instance!;
        Assert.Equal(backup, store.HasKey("Scene1/" + SaveKeys.Map.taskDataList + RecordStore.BackupSuffix));
        // Cut-off text, a list of one task and a list with a repeated kind are backed up and drawn
        // afresh. The last case is repaired in place: 900/1 becomes 500/500 because the request
        // comes from the table, -4 becomes 0, and the claimed 3/40 is kept as it is.
        if (expected == "afresh") Assert.All(tasks.taskDataList, t => Assert.Equal(0, t.curCount));
        else Assert.Equal(expected, Describe(tasks));
        Assert.Equal(3, tasks.taskDataList.Select(t => t.taskType).Distinct().Count());
    }

    /// <summary>
    /// Returns the first rig, from seeds 1 to 199, whose draw holds the kind. The caller owns that
    /// rig and must dispose it; the rejected ones are disposed here before the next is built.
    /// </summary>
    private static ProgressionRig StartWith(TaskType kind)
    {
        for (int seed = 1; seed < 200; seed++)
        {
            var rig = Start(new MemoryKeyValueStore(), ProgressionRig.Day1, seed);
            if (TaskManager.Instance!.taskDataList.Any(t => t.taskType == kind)) return rig;
            rig.Dispose();
        }
        throw new InvalidOperationException("no seed draws " + kind);
    }
}
