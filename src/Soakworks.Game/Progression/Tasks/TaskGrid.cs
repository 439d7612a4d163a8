/*
 * Shows one daily task and passes its button presses to the owning Task. The owner assigns
 * taskData and then calls UpdateTaskGrid, so the row holds no state of its own beyond that
 * reference. A press first records the row's task in the owner, then starts the claim or the
 * rewarded ad; the refresh comes back from the owner.
 */
using System.Globalization;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression.Tasks;

/// <summary>One task row: text, progress, the reward, and the claim button (complete) or the skip-by-ad button.</summary>
public sealed class TaskGrid : Component
{
    /// <summary>
    /// May be replaced at each refresh, as the owner sorts its tasks; null hides the row.
    /// </summary>
    public TaskData? taskData;
    public LocalizedText? descriptionText;
    public Text? processText;
    public Text? rewardText;
    public Slider? slider;
    public Button? skipBtn;
    public GameObject? ADWaitImg;
    public Button? acquireBtn;
    public GameObject? acquiredImg;
    public Task? owner;

    public void UpdateTaskGrid()
    {
        var t = taskData;
        if (t == null || t.isAcquired)
        {
            SetActive(acquiredImg, true);
            SetActive(gameObject, false);
            return;
        }
        SetActive(gameObject, true);
        // An open task shows the skip button and a complete one the claim button, never both.
        SetActive(skipBtn?.gameObject, !t.isComplete);
        SetActive(acquireBtn?.gameObject, t.isComplete);
        SetActive(acquiredImg, false);
        if (rewardText != null) rewardText.text = "x" + Task.taskRewardCount.ToString(CultureInfo.InvariantCulture);
        // The text key is built from the kind, for example StrTaskMoney, so each kind needs an
        // entry under that name.
        descriptionText?.Set("StrTask" + t.taskType, ("TaskRequestCount", t.requestCount.ToString(CultureInfo.InvariantCulture)));
        if (slider != null)
        {
            slider.minValue = 0;
            slider.maxValue = t.requestCount;
            slider.value = t.curCount;
        }
        if (processText != null)
            processText.text = t.curCount.ToString(CultureInfo.InvariantCulture) + " / " + t.requestCount.ToString(CultureInfo.InvariantCulture);
    }

    public void AcquireBtnOnclick()
    {
        if (owner == null) return;
        // Must be set before SingleReward, which takes no argument and pays whatever is selected.
        owner.selectTaskData = taskData;
        owner.SingleReward();
        AudioManager.PlayClickSound();
    }

    public void SkipBtnOnclick()
    {
        if (owner == null || taskData == null) return;
        owner.selectTaskData = taskData;
        // Kept apart from the selection, which another press may change while the ad is running.
        owner.skipTaskData = taskData;
        AudioManager.PlayClickSound();
        RewardedAds.Show(RewardADType.SkipTask);
    }

    public void OnADLoaded()
    {
        if (skipBtn != null) skipBtn.interactable = true;
        SetActive(ADWaitImg, false);
    }

    public void OnADLoading()
    {
        // Blocks the press while no ad is ready; the waiting icon shows why.
        if (skipBtn != null) skipBtn.interactable = false;
        SetActive(ADWaitImg, true);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed && go.activeSelf != active) go.SetActive(active);
    }
}
