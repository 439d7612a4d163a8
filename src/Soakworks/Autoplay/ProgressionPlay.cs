using Soakworks.Engine.Core;
using Soakworks.Game.Ads;
using Soakworks.Game.Progression.Quests;
using Soakworks.Game.Progression.SignIn;
using Soakworks.Game.Shell;
using TaskManager = Soakworks.Game.Progression.Tasks.Task;

namespace Soakworks.Autoplay;

/// <summary>
/// How the bot uses the quests, the daily tasks and the sign-in: it claims what is claimable through the side
/// buttons and the panels' own buttons, looks up the next quest's target with the go button, skips open tasks
/// by watching an advertisement when the ad network is on, and closes a panel that has nothing more for it.
/// </summary>
internal sealed class ProgressionPlay
{
    private const double SkipVisitEvery = 90;

    private int _goneToQuest = -1;
    private double _nextSkipVisit;

    /// <summary>Queues this moment's taps on <paramref name="taps"/>; false when there is nothing to do.</summary>
    public bool Plan(AutoplayTaps taps)
    {
        switch (MainManager.curUIPanel)
        {
            case UIPanel.SignIn:
                if (SignIn.Instance is { } s)
                {
                    // Today's free claim first; then a missed day, caught up by watching an advertisement.
                    var day = s.dayBtnList.Find(static d => d.signInType == SignInState.SignIn)
                        ?? s.dayBtnList.Find(static d => d.signInType == SignInState.Replenish && d.GetComponent<Engine.UI.Button>()?.interactable == true);
                    taps.Tap(day != null ? Button(day) : CloseOf(s.signInPanel));
                    return true;
                }
                return false;
            case UIPanel.MainQuests:
                if (MainQuests.Instance is { } q && q.MainQuestsGridList.Count > 0)
                {
                    var top = q.MainQuestsGridList[0];
                    if (top.isShow && top.isComplete) taps.Tap(top.acquireBtn);
                    else if (top.isShow && _goneToQuest != top.questsNum)
                    {
                        _goneToQuest = top.questsNum;
                        taps.Tap(top.goBtn);
                    }
                    else taps.Tap(CloseOf(q.questsPanel));
                    return true;
                }
                return false;
            case UIPanel.Task:
                if (TaskManager.Instance is { } t)
                {
                    var row = t.taskGrids.Find(static g => g.taskData is { isAcquired: false, isComplete: true });
                    // With the ad network on, an open task is skipped by watching an advertisement.
                    var skip = row == null && AdsOn(t.world) ? t.taskGrids.Find(static g => g.taskData is { isAcquired: false, isComplete: false } && g.skipBtn is { interactable: true }) : null;
                    taps.Tap(row != null ? row.acquireBtn : skip != null ? skip.skipBtn : CloseOf(t.taskPanel));
                    return true;
                }
                return false;
            case UIPanel.Main:
                if (SignIn.Instance is { } sign && sign.dayBtnList.Exists(d => d.signInType == SignInState.SignIn
                        || (d.signInType == SignInState.Replenish && UIState.ReadyNow(sign.world))))
                {
                    taps.Tap(sign.signInBtn);
                    return true;
                }
                if (MainQuests.Instance is { } quests && quests.MainQuestsGridList.Count > 0)
                {
                    var top = quests.MainQuestsGridList[0];
                    if (top.isShow && (top.isComplete || _goneToQuest != top.questsNum))
                    {
                        taps.Tap(quests.questsBtn);
                        return true;
                    }
                }
                if (TaskManager.Instance is { } tasks && tasks.taskDataList.Exists(static d => !d.isAcquired && d.isComplete))
                {
                    taps.Tap(tasks.taskBtn);
                    return true;
                }
                // A skip by advertisement now and then, once the tutorial is over and while the tasks' button shows.
                if (TaskManager.Instance is { } open && AdsOn(open.world) && Game.Seam.MetaStart.Of(open.world).started
                    && open.world.Clock.time >= _nextSkipVisit
                    && open.taskBtn is { interactable: true } taskBtn && taskBtn.gameObject.activeInHierarchy
                    && open.taskDataList.Exists(static d => !d.isAcquired && !d.isComplete))
                {
                    _nextSkipVisit = open.world.Clock.time + SkipVisitEvery;
                    taps.Tap(taskBtn);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    // A rewarded advertisement is ready on the simulated network (with ads off a skip would be free).
    private static bool AdsOn(World world) => world.Instances.Get<AdsManager>() is { isNotAd: false } && UIState.ReadyNow(world);

    private static Engine.UI.Button? Button(Component c) => c.GetComponent<Engine.UI.Button>();

    private static Engine.UI.Button? CloseOf(GameObject? panel) =>
        panel?.transform.Find("CloseBtn")?.gameObject.GetComponent<Engine.UI.Button>();
}
