using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression.Quests;

/// <summary>One row of the quest panel: the quest's text, its progress bar and count, its reward, and the claim
/// button (when complete) or the go button (when not). Only the top row acts; the others show a tip.</summary>
public sealed class MainQuestsGrid : Component
{
    /// <summary>The row's place in the panel (0 = top).</summary>
    public int num;

    public int questsNum;
    public int processCount;
    public int requestCount;
    public bool isComplete;
    public bool isShow;

    public LocalizedText? descriptionText;
    public Text? processText;
    public Text? rewardText;
    public Slider? slider;
    public Button? acquireBtn;
    public Button? goBtn;

    /// <summary>The quests this row belongs to (the panel's owner).</summary>
    public MainQuests? owner;

    public void Init(int questNum)
    {
        isShow = true;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        questsNum = questNum;
        requestCount = MainQuests.questsContentList[questNum].request;
        if (slider != null)
        {
            slider.minValue = 0;
            slider.maxValue = requestCount;
        }
        if (rewardText != null) rewardText.text = "x" + CommonUnit.IntegerFormat(MainQuests.CalcultateReward(questNum));
        descriptionText?.Set("StrQuests" + MainQuests.Decimal(questNum));
    }

    public void Hide()
    {
        isShow = false;
        isComplete = false;
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    public void UpdateGrid()
    {
        if (!isShow || owner == null) return;
        var kind = MainQuests.questsContentList[questsNum].kind;
        descriptionText?.Set("StrMainQuests" + kind, ("QuestsRequestCount", MainQuests.Decimal(requestCount)));
        processCount = Math.Min(owner.GetQuestsProcess(kind), requestCount);
        if (processText != null) processText.text = MainQuests.Decimal(processCount) + "/" + MainQuests.Decimal(requestCount);
        if (slider != null) slider.value = processCount;
        isComplete = processCount >= requestCount;
        if (acquireBtn != null) acquireBtn.gameObject.SetActive(isComplete);
        if (goBtn != null) goBtn.gameObject.SetActive(!isComplete);
    }

    public void AcquireBtnOnclick()
    {
        AudioManager.PlayClickSound();
        if (num != 0)
        {
            Tip.ShowTip(TipType.PreviousQuests);
            return;
        }
        // A claim needs the quest to be complete now (a press that raced a refresh does not pay early).
        if (!isShow || !isComplete) return;
        owner?.GetReward(questsNum);
    }

    public void GoBtnOnclick()
    {
        AudioManager.PlayClickSound();
        if (num != 0)
        {
            Tip.ShowTip(TipType.PreviousQuests);
            return;
        }
        owner?.Go(questsNum);
    }
}
